using System.Numerics;

namespace Varnelo;

/// <summary>
/// The tavern: recruits newcomers (refugees) up to two per level, sends maids to do the laundry,
/// and builds the cat house when it reaches level 5.
/// </summary>
public class EntityBuildingHouse : EntityStatic
{
    public const int CatHouseLevel = 5;
    /// <summary>Where the washing is hung out.</summary>
    public const float LaundryX = 1100;

    private readonly Func<IntPtr, bool> washingClothes, finishWishingClothes;

    public EntityBuildingHouse()
    {
        type = PixelType.BuildingTavern;
        depth = DefineValue.DepthBuilding;
        washingClothes = WashingClothes;
        finishWishingClothes = FinishWishingClothes;
        QuestActions.Register(this, "WashingClothes", washingClothes);
        QuestActions.Register(this, "FinishWishingClothes", finishWishingClothes);
        MakeFSM();
        EventManager.AddListener<DieEventData>(OnDie);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingHouseFree(fsm) { entity = this });
    }

    /// <summary>Posts the laundry order for a tavern.</summary>
    public void PostLaundry(in PackPixelData tavern)
    {
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.Maid;
        order.priority = DefineValue.QuestPriority3;
        order.showTime = 50;
        order.animIndexMoveToTarget = 3;
        order.focursID = tavern.ID;
        order.type = tavern.type;
        order.pos = tavern.pos.c0;
        order.typeName = nameof(EntityBuildingHouse);
        order.methodName = "WashingClothes";
        order.action = washingClothes;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    /// <summary>At the tavern: the maid carries the washing to the line and works there.</summary>
    public bool WashingClothes(IntPtr worker)
    {
        ref var maid = ref Records.Of(worker);
        maid.pos.c1.X = LaundryX;
        var order = QuestManager.Instance.GetQuestLookUpByID(maid.ID);
        if (order == null) return true;
        order.questType = QuestType.Maid;
        order.showTime = 500;
        order.animIndexMoveToTarget = 2;
        order.animIndexAct = 13;
        order.focursID = maid.ID;
        order.pos = maid.pos.c0;
        order.methodName = "FinishWishingClothes";
        order.action = finishWishingClothes;
        return false;
    }

    public bool FinishWishingClothes(IntPtr worker)
    {
        QuestManager.Instance.FinishQuestLookUp(Records.Of(worker).ID);
        return true;
    }

    /// <summary>Recruiting: a newcomer arrives where the player stands while the quota allows.</summary>
    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var tavern = ref Records.Of(e.intPtr);
        if (tavern.type != type) return;
        var data = DataManager.Instance.BuildingData;
        if (data.CuteRoleCount >= 2 * tavern.level) return;
        data.CuteRoleCount++;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Refugee;
        r.pixelType = PixelType.RoleNor0;
        r.hp = 100;
        r.moveThod = MoveMethod.Role;
        r.pos = new Vector3(e.posX, 0, 0);
        r.dir = new Vector2(1, 1);
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.NPC;
        r.isPixelMap = 1;
        PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        tavern.pos.c2 = tavern.pos.c0;
    }

    // Each newcomer holds a place until it dies, whatever it has become since.
    private void OnDie(DieEventData e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!IsRecruit(p.pixelType)) return;
        var data = DataManager.Instance.BuildingData;
        if (data.CuteRoleCount > 0) data.CuteRoleCount--;
    }

    /// <summary>
    /// The looks a newcomer can wear: the refugee it arrives as and every worker or soldier it is
    /// hired as (the first maid holds a place too).
    /// </summary>
    public static bool IsRecruit(int pixelType) => pixelType switch
    {
        PixelType.RoleNor0 or PixelType.RoleWarrior => true,
        >= PixelType.RoleMaid1Black and <= PixelType.RoleMaid14White => true,
        >= PixelType.RoleNor11 and <= PixelType.RoleNor14 => true,
        >= PixelType.RoleNor16 and <= PixelType.RoleNor19 => true,
        _ => false,
    };

    public override void FocusUpExtra(IntPtr worker)
    {
        var tavernHandle = PixelContainer.Instance.GetIntPtrByKey(Records.Of(worker).focusID);
        if (tavernHandle == IntPtr.Zero) return;
        ref var tavern = ref Records.Of(tavernHandle);
        if (tavern.level != CatHouseLevel) return;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.BuildingCatHouse;
        r.pixelType = PixelType.BuildingCatHouse;
        r.level = 1;
        r.moveThod = MoveMethod.Building;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.CharacterBuilding;
        r.dir = new Vector2(1, 1);
        r.isPixelMap = 1;
        r.pos = new Vector3(tavern.pos.c0.X - 200, tavern.pos.c0.Y, tavern.pos.c0.Z);
        PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<DieEventData>(OnDie);
    }
}
