/*
 * Runs the fighters for hire, who idle and wander until the player acts on them. A tap marks the
 * visitor dead and spawns the next look in its place; a paid press marks it dead and spawns a
 * guardian instead. Both handlers first check that the event's handle belongs to one of this
 * entity's states.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>
/// Fighters for hire: a tap shows the next of the four fighters, a paid upgrade press (in crystals)
/// hires the one shown as a guardian.
/// </summary>
public class EntityFreeRole : EntityDynamic
{
    public static readonly int[] listPixels = { PixelType.Samurai, PixelType.RoleEnchanter, PixelType.Wizard, PixelType.RoleAstarte };
    /// <summary>
    /// Counts taps for all visitors together; the look comes from this count, not from the visitor
    /// tapped.
    /// </summary>
    public int curPixelType;

    public EntityFreeRole()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
    }

    public override void MakeFSM()
    {
        var free = new StateFreeRoleFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateCharacterWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
    }

    /// <summary>
    /// The type stays FreeRole whatever the look, so this entity keeps handling the visitor; toType
    /// carries the look on to Guard.Spawn.
    /// </summary>
    public static IntPtr Spawn(int look, Vector3 at, Vector2 dir)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.FreeRole;
        r.pixelType = look;
        r.toType = look;
        r.hp = 100;
        r.dir = dir;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.CharacterBuilding;
        r.pos = at;
        r.isPixelMap = 1;
        IntPtr p = PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        return p;
    }

    /// <summary>Another fighter steps forward in the visitor's place.</summary>
    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        curPixelType++;
        // From 0, the first tap gives index 1, the enchanter, and the fourth gives 4 % 4 = 0, the
        // samurai. The unsigned cast keeps the index within 0 to 3 even after the counter
        // overflows to a negative number.
        int look = listPixels[(int)((uint)curPixelType % (uint)listPixels.Length)];
        p.entityState = EntityState.Dead;
        Spawn(look, p.pos.c0, p.dir);
    }

    /// <summary>Hired: the visitor becomes a guardian in its day form.</summary>
    public void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        var data = DataManager.Instance.BuildingData;
        // The cost is taken in crystals, despite the name coinCost. An exact sum is enough: 100
        // crystals pay a cost of 100 and leave 0; with less, the visitor stays.
        if (data.crystal < e.coinCost) return;
        data.crystal -= e.coinCost;
        p.entityState = EntityState.Dead;
        Guard.Spawn(p.pixelType, p.toType, p.dir, p.pos.c0);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Pairs with the AddListener in the constructor; otherwise the event manager would go on
        // calling a disposed entity.
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
    }
}
