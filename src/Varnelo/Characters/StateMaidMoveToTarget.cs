namespace Varnelo;

/// <summary>A maid walking to her order; she starts work within 5 units of it.</summary>
public unsafe class StateMaidMoveToTarget : StateCharacterMoveToTarget
{
    public StateMaidMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        var p = (PackPixelData*)handle;
        var order = QuestManager.Instance.GetQuestLookUpByID(p->ID);
        if (order != null) p->animIndex = order.animIndexMoveToTarget;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime <= 0 || MathF.Abs(p->pos.c0.X - p->pos.c1.X) > 5) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }
}
