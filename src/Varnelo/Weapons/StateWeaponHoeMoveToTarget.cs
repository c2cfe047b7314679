namespace Varnelo;

/// <summary>A tool carried to the work; it comes to rest on the way.</summary>
public unsafe class StateWeaponHoeMoveToTarget : FSMState
{
    public StateWeaponHoeMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.MoveToTarget;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            var holder = (PackPixelData*)store.GetIntPtrByKey(((PackPixelData*)list->Ptr[i])->parentID);
            if (holder == null) continue;
            if (holder->stateID == StateID.Free) fsm.PerformTransition(this, Transition.Free, lists, i);
            else if (holder->stateID == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            var holder = (PackPixelData*)store.GetIntPtrByKey(p->parentID);
            if (holder == null) continue;
            p->pos.c0.X = holder->pos.c0.X;
            p->pos.c0.Y = holder->pos.c0.Y;
            GetPosByMoveMethod(handle);
            if (holder->stateID != StateID.MoveToTarget) continue;
            if (p->curTime < p->showTime && p->showTime > 0)
                p->pos.c0.Z = p->pos.c2.Z + (float)p->curTime / p->showTime * (StateWeaponAttack.RestAngle - p->pos.c2.Z);
            p->curTime++;
        }
    }
}
