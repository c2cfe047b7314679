using System.Numerics;

namespace Varnelo;

/// <summary>
/// An aristocrat at its spot: seated, it orders from the service counter every 2000 steps; with an
/// order of its own (goods to fetch, a carriage to board) it runs that order's action when done.
/// </summary>
public class StateAristocracyAct : FSMState
{
    public const int OrderInterval = 2000;
    /// <summary>Where the bunny girl fetches what was ordered.</summary>
    public const float ServiceCounterX = 1000;

    public StateAristocracyAct(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.showTime = _random.NextInt(DefineValue.AristocracyActTime, 2 * DefineValue.AristocracyActTime);
        p.animIndex = 0;
        var order = QuestManager.Instance.GetQuestLookUpByID(p.ID);
        if (order != null)
        {
            p.showTime = order.showTime;
            p.animIndex = order.animIndexAct;
        }
        p.curTime = 0;
        p.stateID = StateID.Act;
    }

    /// <summary>A visitor loaded in its seat is seen there in its own look again.</summary>
    public override void LoadData(IntPtr handle) => EntityAristocracy.DressSeat(in Records.Of(handle));

    public override void DoBeforeLeaving(PackFSMData lists, IntPtr handle, int index)
    {
        base.DoBeforeLeaving(lists, handle, index);
        Records.Of(handle).depth = DefineValue.DepthRole;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            int before = p.curTime++;
            p.renderTime++;
            if (before % OrderInterval == 0)
            {
                var (found, anim, spot) = NPCContainer.Instance.GetAttachObj(p.ID);
                if (found)
                {
                    p.animIndex = anim;
                    p.pos.c1 = spot;
                    PostTableOrder(in p);
                }
                continue;
            }
            if (p.curTime <= p.showTime) continue;
            var order = board.GetQuestLookUpByID(p.ID);
            bool stay = false;
            if (order == null)
            {
                NPCContainer.Instance.SetGameObject(p.ID);
                // Its table order leaves with it: unserved, it would keep a bunny girl (or, with none
                // hired yet, the board and the save) busy with visitors long gone.
                board.WithdrawWaiting(p.ID, QuestType.BunnyGirl);
            }
            else stay = order.action != null && order.action(handle);
            if (LeftList(in list, i, handle))
            {
                // The action retyped the record out of this list.
                i--;
                continue;
            }
            if (stay) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    private void PostTableOrder(in PackPixelData p)
    {
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.BunnyGirl;
        order.priority = DefineValue.QuestPriority3;
        order.focursID = p.ID;
        order.animIndexMoveToTarget = 3;
        order.animIndexAct = 4;
        order.showTime = 100;
        order.pos = new Vector3(ServiceCounterX, 0, 0);
        order.type = PixelType.Aristocracy;
        order.typeName = nameof(EntityAristocracy);
        order.methodName = "CreateItem";
        order.action = (entity as EntityAristocracy)?.CreateItemAction;
        QuestManager.Instance.AddDataToQuestDic(order);
    }
}
