namespace Varnelo;

/// <summary>
/// A refugee walking to the stand. On arrival the tool or weapon is taken and the refugee becomes
/// the worker or soldier the order asks for, with a look that fits the item.
/// </summary>
public class StateRefugeeMoveToTarget : StateCharacterMoveToTarget
{
    public StateRefugeeMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (MathF.Abs(p.pos.c0.X - p.pos.c1.X) > 1) continue;
            IntPtr carried = store.GetIntPtrByKey(p.focusID);
            var order = board.GetQuestLookUpByID(p.ID);
            if (carried == IntPtr.Zero || order == null)
            {
                fsm.PerformTransition(this, Transition.Free, lists, i);
                i--;
                continue;
            }
            ref var item = ref Records.Of(carried);
            // The ears are worn, not carried.
            if (item.type == PixelType.BunnyGirlEar) item.entityState = EntityState.Dead;
            item.parentID = p.ID;
            var change = NewLook(item.pixelType, p.entityType);
            board.FinishQuestLookUp(p.ID);
            p.animTimeOffset = 0;
            p.entityState = EntityState.Active;
            ChangeType(ref list, ref i, handle, order.toType, true, change);
        }
    }

    /// <summary>The hired look: hunters, bunny girls and maids by their tool; anyone with a weapon becomes a warrior.</summary>
    public ChangePixelType NewLook(int itemPixelType, int entityType) => itemPixelType switch
    {
        PixelType.ToolHuntBow => new ChangePixelType(StateID.DefaultState, PixelType.RoleNor11 + _random.NextInt(0, 4), entityType),
        PixelType.BunnyGirlEar => new ChangePixelType(StateID.DefaultState, PixelType.RoleNor16 + _random.NextInt(0, 4), entityType),
        PixelType.ToolHoe => new ChangePixelType(StateID.DefaultState, PixelType.RoleMaid1Black + _random.NextInt(0, 14), entityType),
        _ => new ChangePixelType(StateID.DefaultState, PixelType.RoleWarrior, EntityType.Character),
    };
}
