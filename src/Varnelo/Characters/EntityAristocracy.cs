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
        LoadSeatedPictures();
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

    // The seated pictures there are, loaded with the behaviour (once per world): a visitor sits down
    // every few hundred steps, and looking one up then would build a path, ask the disk and load it.
    private static readonly Dictionary<int, Varnelo.Engine.Graphics.Sprite> Seated = new();

    private static void LoadSeatedPictures()
    {
        Seated.Clear();
        string folder = Path.Combine(Varnelo.Engine.Assets.Resources.root, Path.GetDirectoryName(SeatedPicture) ?? "");
        string prefix = Path.GetFileName(SeatedPicture);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            if (Array.IndexOf(Varnelo.Engine.Assets.Resources.PictureExtensions, Path.GetExtension(file)) < 0) continue;
            string look = Path.GetFileNameWithoutExtension(file)[prefix.Length..];
            foreach (var (name, code) in PixelType.All)
                if (name == look && !Seated.ContainsKey(code))
                {
                    var sprite = Varnelo.Engine.Assets.Resources.LoadSprite(SeatedPicture + look);
                    if (sprite != null) Seated[code] = sprite;
                }
        }
    }

    private static Varnelo.Engine.Graphics.Sprite SeatedSprite(int look) => Seated.TryGetValue(look, out var sprite) ? sprite : null;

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
