/*
 * Gives a record a direction on entry, then lets Reason end the walk after a fixed count or cut it
 * short when Act is written into its stateID.
 */
namespace Varnelo;

/// <summary>A hunter's walk: rightward through the hunting ground, back from beyond 2500.</summary>
public class StateHunterWander : StateCharacterWander
{
    public StateHunterWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.stateID = StateID.Wander;
        p.showTime = _random.NextInt(DefineValue.CharacterWanderTime, 2 * DefineValue.CharacterWanderTime);
        p.animIndex = 1;
        p.curTime = 0;
        p.dir.X = 1;
        // Example: entering at 2600 gives -1, at 1500 or 700 it gives 1. This method looks at the
        // position only on entry.
        if (p.pos.c0.X > 2500) p.dir.X = -1;
        if (p.pos.c0.X < 800) p.dir.X = 1;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Time wins over a request: past 300 the hunter goes to rest even if Act is already
            // asked for.
            if (p.curTime > 300) fsm.PerformTransition(this, Transition.Free, lists, i);
            else if (p.stateID == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }
}
