namespace Varnelo;

/// <summary>A guardian in fighting form with nothing in view: it goes back to the form it came from.</summary>
public unsafe class StateAstarteOnAttackFree : StateEntityFree
{
    public StateAstarteOnAttackFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->showTime = _random.NextInt(150, 300);
        p->animIndex = 0;
        p->stateID = StateID.Free;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            if (Guard.Sees(this, handle))
            {
                fsm.PerformTransition(this, Transition.Act, lists, i);
                i--;
            }
            else Guard.Retype(list, ref i, handle, p->fromType);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++) ((PackPixelData*)list->Ptr[i])->curTime++;
    }
}
