/*
 * Runs the returning carriages, which wait and then drive off, and handles the boarding of their
 * aristocrats. CarriageLeave is registered by name with QuestActions and works on the aristocrat's
 * handle, not the carriage's; the order links the two.
 */
namespace Varnelo;

/// <summary>Returning carriages: they take their aristocrats home.</summary>
public class EntityCarriageBack : EntityDynamic
{
    public readonly Func<IntPtr, bool> CarriageLeaveAction;

    public EntityCarriageBack()
    {
        depth = DefineValue.DepthRole;
        CarriageLeaveAction = CarriageLeave;
        QuestActions.Register(this, "CarriageLeave", CarriageLeaveAction);
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var wait = new StateCarriageBackFree(fsm) { entity = this };
        wait.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        fsm.AddState(wait);
        fsm.AddState(new StateCarriageBackMoveToTarget(fsm) { entity = this });
    }

    /// <summary>An aristocrat has reached the carriage and boards it.</summary>
    public bool CarriageLeave(IntPtr handle)
    {
        ref var aristocrat = ref Records.Of(handle);
        var board = QuestManager.Instance;
        var order = board.GetQuestLookUpByID(aristocrat.ID);
        // Without an order there is no carriage to look up, so the aristocrat is left unchanged.
        if (order == null) return false;
        IntPtr carriage = PixelContainer.Instance.GetIntPtrByKey(order.focursID);
        board.FinishQuestLookUp(aristocrat.ID);
        // A carriage that is gone only skips this count of boardings; the aristocrat still leaves.
        if (carriage != IntPtr.Zero) Records.Of(carriage).renderTime++;
        NPCContainer.Instance.GetGameObject(ItemType.AristocracyLeave);
        aristocrat.entityState = EntityState.Dead;
        return true;
    }

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
    }
}
