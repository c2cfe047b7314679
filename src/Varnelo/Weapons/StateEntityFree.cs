namespace Varnelo;

/// <summary>A fighter's idle: the shared pass, then <see cref="DoAction"/> (its walking).</summary>
public unsafe class StateEntityFree : FSMState
{
    public StateEntityFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ((PackPixelData*)handle)->curTime = 0;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAction(lists);
    }

    public virtual void DoMoveClose(PackFSMData lists) { }

    public virtual void DoMoveFar(PackFSMData lists) { }

    public virtual void DoAction(PackFSMData lists) { }
}
