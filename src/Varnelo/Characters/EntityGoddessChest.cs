using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The goddess as the reward chest: a tap changes the offered reward (crystals, coins or a
/// speed-up), a long press asks for a rewarded video and the confirmed video grants the reward.
/// At daybreak she sets the day's income rate and now and then brings rain.
/// </summary>
public class EntityGoddessChest : EntityDynamic
{
    public const string HolderName = "RoleGoddess(Clone)";
    public static readonly string[] IconNames = { "水晶", "金币", "加速" };
    public const float SpeedUpScale = 1.5f;

    public int rewardIndex;
    /// <summary>The three reward icons: crystal, coin, speed-up.</summary>
    public readonly List<SceneObject> renderList = new();
    private readonly ADManager _adManager = new();
    private bool _iconsHeld;

    /// <summary>The chest's rewarded-video manager.</summary>
    public ADManager AdManager => _adManager;

    public EntityGoddessChest()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
        EventManager.AddListener<Daybreak>(OnDaybreak);
        EventManager.AddListener<OnRewardVerifyEventData>(OnRewardVerify);
    }

    /// <summary>
    /// Takes the chest's icons while the realm comes up, not when the goddess first stops as a chest in play
    /// (10 KB in that step). They are the chest's from then on: icons left in the shared store were taken
    /// by the realm's crystals, whose picture is the crystal icon, and made again in play after a load.
    /// </summary>
    public static void PrepareIcons()
    {
        if (PixelContainer.Instance.GetEntityByKey(PixelType.GoddessChest) is EntityGoddessChest chest) chest.TakeIcons();
    }

    private void TakeIcons()
    {
        if (renderList.Count != 0) return;
        for (int i = 0; i < IconNames.Length; i++)
        {
            var icon = ResourcesManager.Instance.GetObject<SceneObject>(IconNames[i]);
            if (icon == null) continue;
            icon.SetActive(false);
            icon.localScale = i < 2 ? new Vector3(0.75f, 0.75f, 1) : Vector3.One;
            renderList.Add(icon);
        }
    }

    public override void MakeFSM()
    {
        var free = new StateGoddessChestFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        free.AddTransition(Transition.Act, StateID.Act);
        var wander = new StateGoddessChestWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(new StateGoddessChestAct(fsm) { entity = this });
    }

    /// <summary>Whatever state was asked, a chest starts waiting in its first state, icons up.</summary>
    public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        InitData(handle);
        fsm.DoBeforeEntering(packFsmData, handle);
        return handle;
    }

    public override void LoadDataExtra(IntPtr handle) => InitData(handle);

    private void InitData(IntPtr handle)
    {
        TakeIcons();
        if (!_iconsHeld)
        {
            // The goddess's holder, where there is one when the chest first stands, carries the icons.
            _iconsHeld = true;
            var holder = Scene.Active?.Find(HolderName);
            if (holder != null) foreach (var icon in renderList) icon.SetParent(holder);
        }
        PlaceIcons(handle);
        SetSpriteRenderer();
    }

    /// <summary>
    /// Puts the icons over the chest where it now stands: she wanders off as the goddess and comes back
    /// as a chest somewhere else, and the icons must come with her.
    /// </summary>
    public void PlaceIcons(IntPtr handle)
    {
        if (handle == IntPtr.Zero) return;
        ref var p = ref Records.Of(handle);
        foreach (var icon in renderList) icon.localPosition = new Vector3(p.pos.c0.X + p.dir.X * 14.5f, 30, 0);
    }

    /// <summary>Shows the icon of the offered reward only.</summary>
    public void SetSpriteRenderer()
    {
        for (int i = 0; i < renderList.Count; i++) renderList[i].SetActive(i == rewardIndex % 3);
    }

    public void Leaving()
    {
        foreach (var icon in renderList) icon.SetActive(false);
    }

    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        rewardIndex++;
        SetSpriteRenderer();
    }

    public void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        p.stateID = StateID.Act;
        _adManager.LoadRewardAD(OfferText());
    }

    /// <summary>The player watched the video: grant the offered reward.</summary>
    public void OnRewardVerify(OnRewardVerifyEventData e)
    {
        switch (rewardIndex % 3)
        {
            case 0: GrantCrystals(); break;
            case 1: GrantCoins(); break;
            default:
                EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SpeedUpEventData>());
                Time.timeScale = SpeedUpScale;
                break;
        }
    }

    /// <summary>What the offered reward is, for the player watching the video.</summary>
    public string OfferText()
    {
        var data = DataManager.Instance.BuildingData;
        return (rewardIndex % 3) switch
        {
            0 => $"{CrystalReward(data.incomeRate)} crystals",
            1 => $"{CoinReward(data.MajorCityLevel)} coins",
            _ => $"the day at {SpeedUpScale}x speed",
        };
    }

    public static int CrystalReward(int incomeRate) => 15 * Math.Max(incomeRate - 1, 1);

    public static int CoinReward(int level)
    {
        float ePower = MathF.Pow(level, 2.7182817459106445f);
        return Math.Min((int)(10 * Math.Pow(1.4, level) + ePower) + 100 * level, 10000);
    }

    private void GrantCrystals()
    {
        var crystals = PixelContainer.Instance.GetEntityByKey(PixelType.Crystal) as EntityCrystal;
        int n = CrystalReward(DataManager.Instance.BuildingData.incomeRate);
        for (int i = 0; i < n; i++) crystals?.SpawnWithOrder(_random.NextInt(-500, 500));
    }

    private void GrantCoins()
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Item32;
        r.pixelType = PixelType.Item32;
        r.pos = new Vector3(0, -50, 0);
        r.depth = DefineValue.DepthWeapon;
        r.entityType = EntityType.StaticEnvironment;
        r.isPixelMap = 1;
        r.moveThod = MoveMethod.Environment;
        r.dir = new Vector2(1, 1);
        r.fallingCoin = CoinReward(DataManager.Instance.BuildingData.MajorCityLevel);
        IntPtr item = PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        // Dead at once: its coins fall straight away.
        if (item != IntPtr.Zero) Records.Of(item).entityState = EntityState.Dead;
    }

    private void OnDaybreak(Daybreak e)
    {
        var data = DataManager.Instance.BuildingData;
        data.incomeRate = data.day / 10 + 1;
        if (_random.NextInt(0, 6) != 0) return;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.WeatherSpring;
        r.pixelType = PixelType.WeatherSpring;
        r.moveThod = MoveMethod.WeatherSpring;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.bullet;
        r.pos = new Vector3(0, 350, 0);
        r.dir = new Vector2(1, 0);
        PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
        EventManager.RemoveListener<OnRewardVerifyEventData>(OnRewardVerify);
        _adManager.Dispose();
    }
}
