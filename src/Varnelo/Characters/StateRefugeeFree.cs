namespace Varnelo;

/// <summary>A refugee waiting for work: after a short pause claims the nearest tool, else weapon, lying at a stand.</summary>
public class StateRefugeeFree : StateCharacterFree
{
    public StateRefugeeFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.curTime <= 9) continue;
            var order = board.GetQuestData(p.pos.c0, QuestType.GetTool, p.ID)
                        ?? board.GetQuestData(p.pos.c0, QuestType.GetWeapon, p.ID);
            if (order == null) continue;
            p.pos.c1 = order.pos;
            p.focusID = Records.IdOf(store.GetIntPtrByKey(order.focursID));
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }
}
