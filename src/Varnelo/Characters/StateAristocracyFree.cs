/*
 * Picks the next destination of each idling visitor. Reason tries a departure order first, then a
 * seat or a goods order, and falls back on a stroll. A destination goes into the record's pos.c1.X
 * before the MoveToTarget transition, because the walking state measures its arrival against it.
 */
namespace Varnelo;

/// <summary>
/// An aristocrat idling: after a while it looks for a seat or goods to fetch, and once it has
/// spent long enough in the realm it boards a waiting carriage.
/// </summary>
public class StateAristocracyFree : StateCharacterFree
{
    public const int StayPerLevel = 5000;

    public StateAristocracyFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        Records.Of(handle).showTime = _random.NextInt(DefineValue.FreeTimeAristocracyMin, DefineValue.FreeTimeAristocracyMax);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        // The stay grows with the city level: level 3 gives 15000 steps.
        int stay = DataManager.Instance.BuildingData.MajorCityLevel * StayPerLevel;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            int inRealm = p.renderTime++;
            QuestData order = null;
            // The board is asked for a carriage only once the stay is over. When it has none, the
            // visitor drops to the branches below and goes on looking for seats and goods.
            if (inRealm > stay && (order = board.GetQuestData(p.pos.c0, QuestType.AristocracyLeave, p.ID)) != null)
            {
                p.pos.c1.X = order.pos.X;
            }
            else if (p.renderTime > p.showTime)
            {
                bool seated = false;
                if (_random.NextSign() > 0)
                {
                    var (found, seat) = NPCContainer.Instance.GetGameObject(p.ID, ItemType.Female);
                    if (found)
                    {
                        p.pos.c1.X = seat.X;
                        seated = true;
                    }
                }
                // Reached after a lost coin toss as well as after a failed seat search, so goods
                // are the second choice in both cases.
                if (!seated)
                {
                    order = board.GetQuestData(p.pos.c0, QuestType.GetItem, p.ID);
                    if (order == null)
                    {
                        // Integer division: a showTime of 705 gives 70, so the stroll starts once
                        // curTime reaches 71.
                        if (p.curTime > p.showTime / 10) Wander(lists, ref i);
                        continue;
                    }
                    p.pos.c1.X = order.pos.X;
                }
            }
            else
            {
                if (p.curTime > p.showTime / 10) Wander(lists, ref i);
                continue;
            }
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }

    private void Wander(PackFSMData lists, ref int i)
    {
        // The transition takes the record out of this list, so the caller's index steps back to
        // visit the slot again.
        fsm.PerformTransition(this, Transition.Wander, lists, i);
        i--;
    }
}
