using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// A worker doing her order's work for the order's time, then running its action: done (back to
/// rest) or sent on to the new target the action has set.
/// </summary>
public class StateMaidAct : FSMState
{
    /// <summary>Whether entering sets the order's act animation (the pet keeps its own).</summary>
    protected bool useOrderAnimation = true;

    public StateMaidAct(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthBuildingTree;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        var order = QuestManager.Instance.GetQuestLookUpByID(p.ID);
        p.showTime = order?.showTime ?? 0;
        p.curTime = 0;
        if (useOrderAnimation && order != null) p.animIndex = order.animIndexAct;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (p.curTime++ <= p.showTime) continue;
            var order = board.GetQuestLookUpByID(p.ID);
            Transition next;
            if (order == null) next = Transition.Free;
            else if (order.action == null)
            {
                // An order whose action could not be bound (e.g. from an old save) can never finish: let it go.
                Log.Warning("work order " + order.typeName + "." + order.methodName + " has no action; worker " + p.ID + " drops it");
                board.FinishQuestLookUp(p.ID);
                next = Transition.Free;
            }
            else next = order.action(handle) ? Transition.Free : Transition.MoveToTarget;
            fsm.PerformTransition(this, next, lists, i);
            i--;
        }
    }
}
