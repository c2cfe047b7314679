namespace Varnelo;

/// <summary>A guardian catching its breath after a bout (about 50 steps).</summary>
public unsafe class StateAstarteOnAttackAttackIdle : FSMState
{
    public StateAstarteOnAttackAttackIdle(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.ActIdle;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->curTime = 0;
        p->animIndex = 3;
        p->stateID = StateID.ActIdle;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime++ <= 50) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }
}
