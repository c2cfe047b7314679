using System.Numerics;

namespace Varnelo;

/// <summary>
/// Base of buildings and fixed scenery, with the shared paid level-up: a tap pays, posts a maid work
/// order and raises a build sign; the maid's finished work raises the level.
/// </summary>
public class EntityStatic : Entity
{
    /// <summary>Behaviour type code of this behaviour's records; focus events for other types are ignored.</summary>
    public int type;

    private readonly Func<IntPtr, bool> levelUpAction;

    public EntityStatic()
    {
        levelUpAction = LevelUp;
        // Saved work orders find this action again by name.
        QuestActions.Register(this, "LevelUp", levelUpAction);
        EventManager.AddListener<FocusEntityDown>(OnFocusDown);
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
    }

    public virtual void OnFocusDown(FocusEntityDown e) { }

    /// <summary>Starts a level-up: pay, mark busy, post the maid's order, raise the build sign.</summary>
    public virtual void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (p.type != type || p.attacking > 0) return;
        var data = DataManager.Instance.BuildingData;
        // No building grows past the imperial flag.
        if (p.level >= data.MajorCityLevel) return;
        BeginLevelUp(e.intPtr, e.coinCost);
    }

    /// <summary>The paid part of a level-up, once a subclass's own rules allow it.</summary>
    protected void BeginLevelUp(IntPtr handle, int coinCost)
    {
        ref var p = ref Records.Of(handle);
        DataManager.Instance.BuildingData.coin -= coinCost;
        p.attacking = 1;

        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.Maid;
        order.priority = DefineValue.QuestPriority1;
        order.toType = PixelType.Maid;
        order.animIndexMoveToTarget = 3;
        order.animIndexAct = 4;
        order.showTime = 200;
        order.focursID = p.ID;
        order.pos = p.pos.c0;
        order.type = p.type;
        order.typeName = GetType().Name;
        order.methodName = "LevelUp";
        order.action = levelUpAction;
        QuestManager.Instance.AddDataToQuestDic(order);

        AddBuildFlag(handle, PixelType.ImperialBuildingBuild);
    }

    /// <summary>A subclass's reaction to a finished level-up (new workers, more income…).</summary>
    public virtual void FocusUpExtra(IntPtr worker) { }

    /// <summary>
    /// Finishes a level-up with the worker's handle: the order is closed, the building (the worker's
    /// focus) gains a level, its sign comes down without falling pixels and the badge is redrawn.
    /// </summary>
    public virtual bool LevelUp(IntPtr worker)
    {
        if (worker == IntPtr.Zero) return true;
        ref var w = ref Records.Of(worker);
        QuestManager.Instance.FinishQuestLookUp(w.ID);
        var store = PixelContainer.Instance;
        IntPtr raised = store.GetIntPtrByKey(w.focusID);
        // A building gone meanwhile (e.g. a save that lost it) leaves nothing to raise.
        if (raised == IntPtr.Zero) return true;
        ref var building = ref Records.Of(raised);
        building.attacking = 0;
        building.level += 1;
        IntPtr sign = store.GetIntPtrByKey(building.focusID);
        if (sign != IntPtr.Zero)
        {
            ref var s = ref Records.Of(sign);
            s.entityState = EntityState.Dead;
            s.addToFalling = 1;
        }
        var rank = ObjectPool.Instance.PopObjectByType<ReShowRank>();
        rank.ptr = raised;
        EventManager.Broadcast(rank);
        FocusUpExtra(worker);
        return true;
    }

    /// <summary>A subclass's own press-down reaction; true when it handled the press.</summary>
    public virtual bool FocusDownFunc(IntPtr handle) => false;

    /// <summary>Raises a sign over the record and remembers the sign's ID in its <c>focusID</c>.</summary>
    public virtual void AddBuildFlag(IntPtr handle, int pixelType)
    {
        if (handle == IntPtr.Zero) return;
        ref var p = ref Records.Of(handle);
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        request.type = PixelType.BuildingDefault;
        request.entityType = EntityType.StaticEnvironment;
        request.pixelType = pixelType;
        request.pos = new Vector3(p.pos.c0.X, 0, 0);
        request.depth = DefineValue.DepthBuildingTree;
        request.moveThod = MoveMethod.Building;
        request.dir = p.dir;
        request.isPixelMap = 1;
        request.parentID = p.ID;
        p.focusID = Records.IdOf(PixelContainer.Instance.AddRoleDic(request));
        ObjectPool.Instance.PushObjectByType(request);
    }

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
        EventManager.RemoveListener<FocusEntityDown>(OnFocusDown);
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
    }
}
