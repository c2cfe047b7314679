/*
 * Times each animal's rest, then hands it to the wander state. Entering draws the length into
 * showTime and zeroes curTime; Act adds one per call. Reason compares the two.
 */
using Varnelo.Engine;

namespace Varnelo;

/// <summary>A wild animal resting for 200 to 499 steps.</summary>
public class StateEnvironmentAnimalFree : FSMState
{
    public StateEnvironmentAnimalFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.showTime = 200 + _random.NextInt(0, 300);
        p.animTimeOffset = Time.time;
        p.animIndex = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The rest ends only when curTime has passed showTime: a draw of 200 ends at 201.
            if (p.showTime >= p.curTime) continue;
            fsm.PerformTransition(this, Transition.Wander, lists, i);
            // The transition takes this entry out of the list, so the same index must be looked at
            // again.
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
