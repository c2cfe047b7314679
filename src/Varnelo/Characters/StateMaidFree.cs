/*
 * Rests a worker and asks the quest board for an order of its kind, copying the order's place into
 * the record before sending it walking. Without an order, the worker strolls off when its pause
 * ends.
 */
namespace Varnelo;

/// <summary>A maid at rest: claims the nearest maid order after a short pause, or strolls off.</summary>
public class StateMaidFree : StateCharacterFree
{
    private readonly QuestType questType;

    public StateMaidFree(FSMSystem fsm, QuestType questType = QuestType.Maid) : base(fsm)
    {
        this.questType = questType;
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.showTime = _random.NextInt(150, 300);
        p.animIndex = 4;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The board is asked again on each pass from curTime 10 on, until an order comes or
            // the pause of at least 150 runs out.
            if (p.curTime > 9)
            {
                var order = board.GetQuestData(p.pos.c0, questType, p.ID);
                if (order != null)
                {
                    // Set before the transition, because StateMaidMoveToTarget measures its
                    // distance against c1.
                    p.pos.c1 = order.pos;
                    p.focusID = order.focursID;
                    fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
                    i--;
                    continue;
                }
            }
            if (p.curTime > p.showTime)
            {
                fsm.PerformTransition(this, Transition.Wander, lists, i);
                i--;
            }
        }
    }
}
