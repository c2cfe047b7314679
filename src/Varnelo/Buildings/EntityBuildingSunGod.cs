using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The sun-god statue: it offers one weapon of its catalogue at a time (the secondary press shows
/// the next), sells a level of it on the upgrade press, chooses each day's weather and keeps its
/// catalogue in "/SaveLockWeapons.json".
/// </summary>
public class EntityBuildingSunGod : EntityStatic, ISaveData, ILoadData
{
    public const int TenthDayWeather = 1;

    public readonly string path = SaveFiles.LockWeaponsFile;
    public int weatherIndex;
    public GunData gunData = GunDataFile.DefaultLockWeapons();
    /// <summary>The entry on offer.</summary>
    public WeaponData weaponData;
    /// <summary>The offered weapon's picture and lock over the statue (null without a scene).</summary>
    public WeaponShowcase showcase;
    public const float ShowcaseY = 110;

    /// <summary>Price of one level of the offered weapon.</summary>
    public (int kind, int amount) CurWeaponDataCost => UpgradePrice.Weapon(weaponData);

    public EntityBuildingSunGod()
    {
        type = PixelType.BuildingSunGod;
        depth = DefineValue.DepthBuilding;
        weaponData = Offered();
        MakeFSM();
        EventManager.AddListener<Daybreak>(OnDaybreak);
        EventManager.AddListener<SaveDataEventData>(SaveData);
        EventManager.AddListener<LoadDataEventData>(LoadData);
        EventManager.AddListener<NewGameEventData>(NewGame);
        EventManager.AddListener<ChangeWeather>(OnFirstWeather);
        // A new realm's first weather change comes on the tenth day; its event is made now.
        ObjectPool.Instance.PushObjectByType(new ChangeWeather());
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingSunGodFree(fsm) { entity = this });
    }

    private WeaponData Offered()
    {
        var list = gunData.weaponDataList;
        return list.Count == 0 ? null : list[(int)((uint)gunData.gunIndex % (uint)list.Count)];
    }

    public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        base.RegisterIntPtr(handle, stateID);
        InitData(handle);
        return handle;
    }

    public override void LoadDataExtra(IntPtr handle) => InitData(handle);

    private void InitData(IntPtr handle)
    {
        weaponData = Offered();
        var at = new System.Numerics.Vector3(handle == IntPtr.Zero ? 0 : Records.Of(handle).pos.c0.X, ShowcaseY, 0);
        if (showcase == null) showcase = WeaponShowcase.Create(at, true);
        else showcase.MoveTo(at);
        SetSpriteRenderer(weaponData);
    }

    /// <summary>Shows the offered weapon, locked until a level of it is bought.</summary>
    public void SetSpriteRenderer(WeaponData w) => showcase?.Show(w?.pixelType ?? 0, w == null || w.level <= 0);

    /// <summary>The next weapon of the catalogue goes on offer.</summary>
    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        p.curTime = 0;
        gunData.gunIndex++;
        weaponData = Offered();
        SetSpriteRenderer(weaponData);
        BroadcastRank(e.intPtr);
    }

    /// <summary>Buys a level of the weapon on offer, in coins or crystals; it takes effect at once.</summary>
    public override void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr) || gunData.gunIndex < 0) return;
        var offered = Offered();
        if (offered == null) return;
        var data = DataManager.Instance.BuildingData;
        if (e.type == 0) data.coin -= e.coinCost;
        else if (e.type == 1) data.crystal -= e.coinCost;
        offered.level++;
        var unlock = ObjectPool.Instance.PopObjectByType<UnLockWeapon>();
        unlock.weaponData = offered;
        EventManager.Broadcast(unlock);
        BroadcastRank(e.intPtr);
        weaponData = offered;
        SetSpriteRenderer(weaponData);
    }

    private static void BroadcastRank(IntPtr statue)
    {
        var rank = ObjectPool.Instance.PopObjectByType<ReShowRank>();
        rank.ptr = statue;
        EventManager.Broadcast(rank);
    }

    /// <summary>Every tenth day has the special weather; the day after it the weather returns.</summary>
    private void OnDaybreak(Daybreak e)
    {
        int day = DataManager.Instance.BuildingData.day;
        int want = day % 10 == 0 ? TenthDayWeather : 0;
        if (want == weatherIndex && want == 0) return;
        weatherIndex = want;
        var change = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
        change.index = want;
        EventManager.Broadcast(change);
    }

    /// <summary>The first weather announced (the saved one, restored with the progress record) is taken over.</summary>
    private void OnFirstWeather(ChangeWeather e)
    {
        // Stops listening by a flag: taking a listener off rebuilds the event's chain, on the tenth
        // day's first step for a new realm.
        if (_weatherTaken) return;
        _weatherTaken = true;
        weatherIndex = e.index;
        Log.Info(_weatherLine, e.index);
    }

    private bool _weatherTaken;
    // Parsed with the statue: a static field would be parsed at its first use, on the tenth day.
    private readonly System.Text.CompositeFormat _weatherLine = System.Text.CompositeFormat.Parse("weatherIndex {0}");

    public void SaveData(SaveDataEventData e) => GunDataFile.Save(path, gunData);

    public void LoadData(LoadDataEventData e)
    {
        if (GunDataFile.Load(path, out var loaded) != LoadOutcome.Loaded || loaded == null) return;
        gunData = loaded;
        if (gunData.weaponDataList.Count > 0)
        {
            weaponData = Offered();
            SetSpriteRenderer(weaponData);
        }
    }

    public void NewGame(NewGameEventData e) => GunDataFile.Delete(path);

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
        EventManager.RemoveListener<SaveDataEventData>(SaveData);
        EventManager.RemoveListener<LoadDataEventData>(LoadData);
        EventManager.RemoveListener<NewGameEventData>(NewGame);
        EventManager.RemoveListener<ChangeWeather>(OnFirstWeather);
    }
}
