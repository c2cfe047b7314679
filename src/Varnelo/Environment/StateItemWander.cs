namespace Varnelo;

/// <summary>Produce dropped along the way: it vanishes, without falling pixels, after a while.</summary>
public unsafe class StateItemWander : StateItemAct
{
    public StateItemWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->showTime < p->curTime) RemoveSelf((IntPtr)p, list, ref i, false);
        }
    }
}
