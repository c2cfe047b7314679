namespace Varnelo;

/// <summary>
/// The gun show stand beside the gun shop: the weapons unlocked so far with their levels, and the one
/// chosen for production (the secondary press chooses the next). Kept in "/SaveGunData.json".
/// </summary>
public class EntityBuildingGunShowStand : EntityStatic, ISaveData, ILoadData
{
    public readonly string path = SaveFiles.GunDataFile;
    public GunData gunData = GunDataFile.DefaultGunData();
    /// <summary>The chosen weapon's picture over the stand (null without a scene).</summary>
    public WeaponShowcase showcase;
    public const float ShowcaseY = 65;

    public EntityBuildingGunShowStand()
    {
        type = PixelType.BuildingGunShowStand;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
        EventManager.AddListener<UnLockWeapon>(OnUnLockWeapon);
        EventManager.AddListener<SaveDataEventData>(SaveData);
        EventManager.AddListener<LoadDataEventData>(LoadData);
        EventManager.AddListener<NewGameEventData>(NewGame);
    }

    private StateBuildingGunShowStandFree State => fsm.FirstState as StateBuildingGunShowStandFree;

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingGunShowStandFree(fsm) { entity = this });
    }

    /// <summary>The weapon the gun shop makes next.</summary>
    public WeaponData Chosen
    {
        get
        {
            var list = gunData.weaponDataList;
            return list.Count == 0 ? null : list[(int)((uint)gunData.gunIndex % (uint)list.Count)];
        }
    }

    public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        base.RegisterIntPtr(handle, stateID);
        InitData(handle);
        BroadcastGunData();
        return handle;
    }

    /// <summary>
    /// A loaded stand tells the gun shop and the weapons its list as a born one does: without the
    /// weapon file nothing else would, and the shop would make nothing.
    /// </summary>
    public override void LoadDataExtra(IntPtr handle)
    {
        InitData(handle);
        BroadcastGunData();
    }

    private void InitData(IntPtr handle)
    {
        var state = State;
        if (state == null) return;
        state.InitData(handle, gunData);
        var at = new System.Numerics.Vector3(handle == IntPtr.Zero ? 0 : Records.Of(handle).pos.c0.X, ShowcaseY, 0);
        if (showcase == null) showcase = WeaponShowcase.Create(at, false);
        else showcase.MoveTo(at);
        SetSpriteRenderer();
    }

    /// <summary>Shows the weapon chosen for production.</summary>
    public void SetSpriteRenderer() => showcase?.Show(Chosen?.pixelType ?? 0, false);

    private void BroadcastGunData()
    {
        var e = ObjectPool.Instance.PopObjectByType<ShowGunData>();
        e.gunData = gunData;
        EventManager.Broadcast(e);
    }

    /// <summary>A weapon bought at the statue: its level here follows, or it joins the list.</summary>
    private void OnUnLockWeapon(UnLockWeapon e)
    {
        if (e.weaponData == null) return;
        foreach (var entry in gunData.weaponDataList)
        {
            if (entry.pixelType != e.weaponData.pixelType) continue;
            entry.level = e.weaponData.level;
            return;
        }
        gunData.weaponDataList.Add(e.weaponData);
    }

    // The upgrade press opens the ring (the state's); the stand has no level to buy, so the shared
    // maid level-up, which would otherwise start at price 0, is not run.
    public override void OnFocusUp(FocusEntityUp e) { }

    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        p.curTime = 0;
        gunData.gunIndex++;
        SetSpriteRenderer();
    }

    public void SaveData(SaveDataEventData e) => GunDataFile.Save(path, gunData);

    public void LoadData(LoadDataEventData e)
    {
        if (GunDataFile.Load(path, out var loaded) != LoadOutcome.Loaded || loaded == null) return;
        gunData = loaded;
        State?.SetGunData(gunData);
        SetSpriteRenderer();
        BroadcastGunData();
    }

    public void NewGame(NewGameEventData e) => GunDataFile.Delete(path);

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<UnLockWeapon>(OnUnLockWeapon);
        EventManager.RemoveListener<SaveDataEventData>(SaveData);
        EventManager.RemoveListener<LoadDataEventData>(LoadData);
        EventManager.RemoveListener<NewGameEventData>(NewGame);
    }
}
