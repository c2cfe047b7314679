namespace Varnelo;

/// <summary>Produce dropped along the way: it vanishes, without falling pixels, after a while.</summary>
public class StateItemWander : StateItemAct
{
    public StateItemWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (p.showTime < p.curTime) RemoveSelf(handle, ref list, ref i, false);
        }
    }
}
