namespace Varnelo;

/// <summary>A hunting arrow stuck in the ground: harmless, gone after about 100 steps.</summary>
public unsafe class StateBulletHuntBowArrowFree : FSMState
{
    public StateBulletHuntBowArrowFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->curTime = 0;
        p->showTime = 200;
        p->collisionCheck = -Math.Abs(p->collisionCheck);
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->showTime < p->curTime++) RemoveSelf((IntPtr)p, list, ref i, false);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++) ((PackPixelData*)list->Ptr[i])->curTime++;
    }
}
