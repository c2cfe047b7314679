using System.Numerics;

namespace Varnelo;

/// <summary>
/// The gun shop: a secondary press makes the weapon chosen on the show stand, for a soldier to fetch.
/// Its level sizes the realm's projectiles; it is not upgraded.
/// </summary>
public class EntityBuildingGunShop : EntityStatic
{
    public const float RestHeight = 100;

    private readonly WeaponContext _weaponContext = new();
    public GunData gunData;

    public EntityBuildingGunShop()
    {
        type = PixelType.BuildingGunShop;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
        EventManager.AddListener<ShowGunData>(OnShowGunData);
        EventManager.AddListener<DieEventData>(OnDie);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingGunShopFree(fsm) { entity = this });
    }

    /// <summary>A loaded shop announces itself again so the attack states know it.</summary>
    public override void LoadDataExtra(IntPtr handle) => StateBuildingDefaultFree.BroadcastLevel(handle);

    public override void OnFocusUp(FocusEntityUp e) { }

    private void OnShowGunData(ShowGunData e) => gunData = e.gunData;

    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var shop = ref Records.Of(e.intPtr);
        if (!CheckStateContains(shop.stateID, e.intPtr)) return;
        var data = DataManager.Instance.BuildingData;
        if (data.GunCount > data.MajorCityLevel / 2) return;
        var list = gunData?.weaponDataList;
        if (list == null || list.Count == 0) return;
        var entry = list[(int)((uint)gunData.gunIndex % (uint)list.Count)];
        data.GunCount++;

        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.moveThod = MoveMethod.Role;
        r.isWeapon = 1;
        r.level = entry.level;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.Weapon;
        r.pos = shop.pos.c0;
        r.collisionCheck = EntityType.CharacterCheck;
        r.isPixelMap = 1;
        r.dir = shop.dir;
        r.pixelType = entry.pixelType;
        var made = _weaponContext.GenerateWeapon(entry.pixelType, r, 1);
        ObjectPool.Instance.PushObjectByType(r);
        if (made == IntPtr.Zero)
        {
            data.GunCount--;
            return;
        }
        ref var weapon = ref Records.Of(made);
        weapon.pos.c1 = shop.pos.c0 + new Vector3(0, RestHeight, 0);

        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.GetWeapon;
        order.toType = PixelType.CharacterSoldier;
        order.animIndexMoveToTarget = 3;
        order.priority = DefineValue.QuestPriority1;
        order.focursID = weapon.ID;
        order.pos = shop.pos.c0;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    // Only the shop's own products free its quota: other records of the weapon category (portals,
    // seedlings, the sun) die too, and counting them would let the quota run away.
    private void OnDie(DieEventData e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (p.entityType != EntityType.Weapon || !WeaponContext.Makes(p.type)) return;
        var data = DataManager.Instance.BuildingData;
        if (data.GunCount > 0) data.GunCount--;
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<ShowGunData>(OnShowGunData);
        EventManager.RemoveListener<DieEventData>(OnDie);
    }
}
