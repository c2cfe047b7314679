using System.Numerics;

namespace Varnelo;

/// <summary>
/// Visiting aristocrats: they stroll, take seats and are served by the bunny girl, fetch goods
/// from the display places, and go home by carriage.
/// </summary>
public class EntityAristocracy : EntityDynamic
{
    public readonly Func<IntPtr, bool> CreateItemAction, AttachItemAction;

    public EntityAristocracy()
    {
        depth = DefineValue.DepthRole;
        CreateItemAction = CreateItem;
        AttachItemAction = AttachItemToAristocracy;
        QuestActions.Register(this, "CreateItem", CreateItemAction);
        QuestActions.Register(this, "AttachItemToAristocracy", AttachItemAction);
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var walk = new StateAristocracyMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Act, StateID.Act);
        walk.AddTransition(Transition.Free, StateID.Free);
        var free = new StateAristocracyFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateCharacterWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        var act = new StateAristocracyAct(fsm) { entity = this };
        act.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(walk);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(act);
    }

    /// <summary>Where the seated picture of each aristocrat look is: this, then the look's name.</summary>
    public const string SeatedPicture = "Items/Seated";

    /// <summary>
    /// The figure of the aristocrat's seat takes the aristocrat's own look, so the visitor who sat
    /// down is the one seen at the table. A look without a seated picture leaves the seat's own.
    /// </summary>
    public static void DressSeat(in PackPixelData aristocrat)
    {
        var seat = NPCContainer.Instance.MajorObjectOf(aristocrat.ID);
        var drawer = seat != null && seat.childCount > 0 ? seat.GetChild(0).spriteDrawer : null;
        if (drawer == null) return;
        var sprite = SeatedSprite(aristocrat.pixelType);
        if (sprite != null) drawer.sprite = sprite;
    }

    // Looked up once per look: a visitor sits down every few hundred steps, and the lookup builds a
    // path and asks the disk. A world's reset forgets them (the resource folder may change between worlds).
    private static readonly Dictionary<int, Varnelo.Engine.Graphics.Sprite> Seated = new();

    static EntityAristocracy()
    {
        World.OnReset(Seated.Clear, permanent: true);
    }

    private static Varnelo.Engine.Graphics.Sprite SeatedSprite(int look)
    {
        if (Seated.TryGetValue(look, out var sprite)) return sprite;
        string path = SeatedPicture + PixelType.NameOf(look);
        sprite = Varnelo.Engine.Assets.Resources.Exists(path) ? Varnelo.Engine.Assets.Resources.LoadSprite(path) : null;
        Seated[look] = sprite;
        return sprite;
    }

    /// <summary>The bunny girl has fetched the order at the counter and carries it to the table.</summary>
    public bool CreateItem(IntPtr handle)
    {
        ref var girl = ref Records.Of(handle);
        var store = PixelContainer.Instance;
        var board = QuestManager.Instance;
        IntPtr visitor = store.GetIntPtrByKey(girl.focusID);
        if (visitor == IntPtr.Zero)
        {
            board.FinishQuestLookUp(girl.ID);
            return true;
        }
        ref var aristocrat = ref Records.Of(visitor);
        girl.pos.c1.X = aristocrat.pos.c0.X;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Item32;
        r.pixelType = PixelType.Item32;
        r.isWeapon = 2;
        r.parentID = girl.ID;
        r.pos = girl.pos.c0;
        r.depth = DefineValue.DepthWeapon;
        r.entityType = EntityType.StaticEnvironment;
        r.isPixelMap = 1;
        r.moveThod = MoveMethod.Environment;
        r.fallingCoin = DataManager.Instance.BuildingData.MajorCityLevel * 2;
        r.dir = new Vector2(1, 1);
        IntPtr served = store.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        if (served != IntPtr.Zero)
        {
            ref var item = ref Records.Of(served);
            girl.focusID = item.ID;
            item.animIndex = aristocrat.animIndex;
        }
        var order = board.GetQuestLookUpByID(girl.ID);
        if (order != null)
        {
            order.showTime = 0;
            order.action = AttachItemAction;
            order.methodName = "AttachItemToAristocracy";
        }
        return false;
    }

    /// <summary>The bunny girl sets the served item down at the aristocrat's table.</summary>
    public bool AttachItemToAristocracy(IntPtr handle)
    {
        ref var girl = ref Records.Of(handle);
        var store = PixelContainer.Instance;
        var board = QuestManager.Instance;
        IntPtr served = store.GetIntPtrByKey(girl.focusID);
        var order = board.GetQuestLookUpByID(girl.ID);
        IntPtr visitor = order == null ? IntPtr.Zero : store.GetIntPtrByKey(order.focursID);
        board.FinishQuestLookUp(girl.ID);
        if (served == IntPtr.Zero) return true;
        ref var item = ref Records.Of(served);
        if (visitor == IntPtr.Zero)
        {
            item.entityState = EntityState.Dead;
            return true;
        }
        ref var aristocrat = ref Records.Of(visitor);
        aristocrat.focusID = item.ID;
        ServiceTally.CountServed();
        item.stateID = StateID.Wander;
        item.parentID = aristocrat.ID;
        item.pos.c0 = aristocrat.pos.c1;
        return true;
    }

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
    }
}
