/*
 * Walks an animal towards a target x and returns it to rest on arrival. Entering picks target and
 * heading, Act moves the animal by speed, and Reason tests range and arrival. A subclass can set
 * pace, stopping distance and animation restart in its constructor.
 */
using Varnelo.Engine;

namespace Varnelo;

/// <summary>
/// A deer wandering to a spot up to 300 either side; near the edges of the range it always turns
/// inward, and beyond 4000 it is gone.
/// </summary>
public class StateEnvironmentAnimalWander : FSMState
{
    public const float RangeEnd = 4000;

    protected float speed = DefineValue.CharacterWander;
    protected float arrival = 3;
    protected bool restartsAnimation = true;

    public StateEnvironmentAnimalWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        int k = _random.NextInt(0, 600);
        float x = p.pos.c0.X;
        // k runs from 0 to 599, so the target lies between 300 left and 299 right: x = 1000 with k
        // = 450 gives 1150, heading right.
        p.pos.c1.X = x + k - 300;
        p.dir.X = x < 500 ? 1 : x > RangeEnd || k <= 300 ? -1 : 1;
        p.animIndex = 1;
        p.curTime = 0;
        if (restartsAnimation) p.animTimeOffset = Time.time;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (MathF.Abs(p.pos.c0.X) > RangeEnd) p.entityState = EntityState.Dead;
            // Steps of speed can jump over the exact target, so any distance below arrival counts
            // as reached.
            if (MathF.Abs(p.pos.c0.X - p.pos.c1.X) >= arrival) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.pos.c0.X += p.dir.X * speed;
            p.curTime++;
        }
    }
}
