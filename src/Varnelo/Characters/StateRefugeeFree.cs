namespace Varnelo;

/// <summary>A refugee waiting for work: after a short pause claims the nearest tool, else weapon, lying at a stand.</summary>
public unsafe class StateRefugeeFree : StateCharacterFree
{
    public StateRefugeeFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var board = QuestManager.Instance;
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime <= 9) continue;
            var order = board.GetQuestData(p->pos.c0, QuestType.GetTool, p->ID)
                        ?? board.GetQuestData(p->pos.c0, QuestType.GetWeapon, p->ID);
            if (order == null) continue;
            p->pos.c1 = order.pos;
            var item = (PackPixelData*)store.GetIntPtrByKey(order.focursID);
            p->focusID = item == null ? 0 : item->ID;
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }
}
