namespace Varnelo;

/// <summary>
/// What the autoplayer sees of the realm when it decides: the live records it may walk to, the purse
/// and the clock. Read only; it is refreshed before each decision, not every frame.
/// </summary>
public sealed unsafe class RealmView
{
    /// <summary>One live record as the player sees it.</summary>
    public readonly struct Seen
    {
        public readonly uint id;
        public readonly int type, pixelType, level, entityType;
        public readonly float x;
        /// <summary>A building waiting for its maid takes no further upgrade.</summary>
        public readonly bool busy;

        public Seen(PackPixelData* r)
        {
            id = r->ID;
            type = r->type;
            pixelType = r->pixelType;
            level = r->level;
            entityType = r->entityType;
            x = r->pos.c0.X;
            busy = r->attacking != 0;
        }
    }

    private readonly List<Seen> _records = new(512);
    public IReadOnlyList<Seen> records => _records;

    public int coin, crystal, flagLevel, day, phase, cuteRoles, guns, tools, toolIndex, cats, incomeRate;
    /// <summary>The reward the goddess chest offers (its icon), −1 when there is no chest behaviour.</summary>
    public int goddessReward;
    /// <summary>The weapon the statue offers and what a level of it costs (kind, amount); 0 when none.</summary>
    public int offeredWeapon;
    public (int kind, int amount) offeredPrice;
    /// <summary>The weapon the gun shop makes for soldiers (the stand's choice) and its level; 0 when none.</summary>
    public int soldierWeapon, soldierWeaponLevel;

    /// <summary>The level of a weapon in the statue's catalogue (0 locked or unknown).</summary>
    public int CatalogueLevel(int weapon)
    {
        if (_statue == null) return 0;
        foreach (var w in _statue.gunData.weaponDataList)
            if (w != null && w.pixelType == weapon) return w.level;
        return 0;
    }

    private EntityBuildingSunGod _statue;

    /// <summary>Hired guardians (any form) of one fighter look.</summary>
    public int Guardians(int look)
    {
        int n = 0;
        foreach (var r in _records)
            if (r.pixelType == look && r.type != PixelType.FreeRole && r.entityType == EntityType.Character) n++;
        return n;
    }
    public int openWeaponOrders, openToolOrders;
    public bool night;

    public void Refresh(BackGround clock)
    {
        _records.Clear();
        if (PixelContainer.HasInstance)
        {
            var map = PixelContainer.Instance.GetRoleDicIntPtr();
            if (map != null && map->IsCreated)
                foreach (var kv in *map)
                {
                    var r = (PackPixelData*)kv.Value;
                    if (r != null && r->entityState != EntityState.Dead) _records.Add(new Seen(r));
                }
        }
        var d = DataManager.Instance.BuildingData;
        coin = d.coin;
        crystal = d.crystal;
        flagLevel = d.MajorCityLevel;
        day = d.day;
        cuteRoles = d.CuteRoleCount;
        guns = d.GunCount;
        tools = d.toolCount;
        toolIndex = d.toolIndex;
        cats = d.CatCount;
        incomeRate = d.incomeRate;
        goddessReward = PixelContainer.HasInstance && PixelContainer.Instance.GetEntityByKey(PixelType.GoddessChest) is EntityGoddessChest chest
            ? ((chest.rewardIndex % 3) + 3) % 3 : -1;
        var statue = PixelContainer.HasInstance ? PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod) as EntityBuildingSunGod : null;
        _statue = statue;
        offeredWeapon = statue?.weaponData?.pixelType ?? 0;
        offeredPrice = statue != null ? statue.CurWeaponDataCost : (Currency.Coin, 0);
        var stand = PixelContainer.HasInstance ? PixelContainer.Instance.GetEntityByKey(PixelType.BuildingGunShowStand) as EntityBuildingGunShowStand : null;
        var chosen = stand?.Chosen;
        soldierWeapon = chosen?.pixelType ?? 0;
        soldierWeaponLevel = chosen?.level ?? 0;
        phase = clock != null ? clock.Phase : 0;
        night = phase >= DayClock.PhaseDusk;
        openWeaponOrders = OpenOrders(QuestType.GetWeapon);
        openToolOrders = OpenOrders(QuestType.GetTool);
    }

    private static int OpenOrders(QuestType kind)
    {
        if (!QuestManager.Instance.QuestDataPackDic.questDic.TryGetValue(kind, out var byPriority)) return 0;
        int n = 0;
        foreach (var list in byPriority.Values) n += list.Count;
        return n;
    }

    /// <summary>The first live record of a behaviour type, if any.</summary>
    public bool TryFirst(int type, out Seen seen)
    {
        foreach (var r in _records)
            if (r.type == type)
            {
                seen = r;
                return true;
            }
        seen = default;
        return false;
    }

    public int Count(int type)
    {
        int n = 0;
        foreach (var r in _records)
            if (r.type == type) n++;
        return n;
    }

    /// <summary>The record with this ID as it is now (a walking target moves), or false when it is gone.</summary>
    public static bool TryNow(uint id, out Seen seen)
    {
        seen = default;
        if (id == 0 || !PixelContainer.HasInstance) return false;
        var r = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(id);
        if (r == null || r->ID != id || r->entityState == EntityState.Dead) return false;
        seen = new Seen(r);
        return true;
    }
}
