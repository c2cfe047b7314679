namespace Varnelo;

/// <summary>A hunter at rest: off for a walk after 150 steps, or to the hunt when the bow asks.</summary>
public class StateHunterFree : StateCharacterFree
{
    public StateHunterFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.curTime > 150) fsm.PerformTransition(this, Transition.Wander, lists, i);
            else if (p.stateID == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }
}
