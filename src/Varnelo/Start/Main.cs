using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// Brings the world up: creates the long-lived managers, waits for the game-start event and then
/// restores the saved realm or seeds a new one.
/// </summary>
public sealed unsafe class Main : SceneComponent
{
    /// <summary>Editor aid only: draw the spatial grid.</summary>
    public bool ShowGizmo;
    /// <summary>The on-screen joystick; hidden until the world is ready.</summary>
    public SceneObject joystick;
    /// <summary>Name of the progress file whose presence means a saved game exists.</summary>
    public string savePath = SaveFiles.ProgressFile;
    private XorShift _random;
    public UIButton btnSave, btnLoad, btnInit, btnLogOut;
    /// <summary>Asks before a button throws the realm in play away.</summary>
    public ConfirmDialog confirm;

    /// <summary>Number of times the world has been seeded or loaded (a second game start stacks a second world).</summary>
    public int Starts { get; private set; }

    protected override void Awake()
    {
        // Order matters: the store's behaviours reach the others while they are constructed.
        _ = DataManager.Instance;
        _ = NPCContainer.Instance;
        _ = QuestManager.Instance;
        _ = PixelContainer.Instance;
    }

    protected override void OnEnable()
    {
        EventManager.AddListener<GameStartEventData>(GameStart);
        if (btnSave != null) btnSave.onClick += SaveData;
        // Loading or seeding over a live world would stack a second world on it: these buttons replace the realm instead.
        if (btnLoad != null) btnLoad.onClick += ReloadSaved;
        if (btnInit != null) btnInit.onClick += AskNewRealm;
        if (btnLogOut != null) btnLogOut.onClick += LogOut;
    }

    protected override void Start()
    {
        _random = XorShift.FromClock();
    }

    protected override void OnDisable()
    {
        if (btnSave != null) btnSave.onClick -= SaveData;
        if (btnLoad != null) btnLoad.onClick -= ReloadSaved;
        if (btnInit != null) btnInit.onClick -= AskNewRealm;
        if (btnLogOut != null) btnLogOut.onClick -= LogOut;
        EventManager.RemoveListener<GameStartEventData>(GameStart);
    }

    public void GameStart(GameStartEventData e)
    {
        // Bringing the realm up (reading it back or seeding it) is the save files' work, not a step's; the
        // step it happens in, with the world's first run, is the loading moment.
        using var start = Varnelo.Engine.StepStats.Exempt();
        Varnelo.Engine.StepStats.MarkStart();
        Starts++;
        if (SaveFiles.Exists(savePath))
        {
            Log.Info("LoadPlayerData");
            LoadData();
        }
        else
        {
            Log.Info("InitPlayerData");
            InitData();
        }
        // Now, not in the first autosave's step: the holders' writers are compiled by a save that writes nothing.
        SaveFiles.Rehearse();
        // And whatever play's first uses would compile or make inside a step.
        UtilityHelper.Warm();
        ObjectPool.Instance.Prime();
        SpriteObjects.Instance.TopUp(SpriteObjects.Headroom);
        EntityGoddessChest.PrepareIcons();
        // Everything the realm just built is young: left alone, the first collection in play (days later,
        // when the saves' large buffers run out the budget) copies all of it and pauses a step for 8-12 ms.
        // Promoted now, in the start's own pause, later collections find only the day's garbage (1-2 ms).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        joystick?.SetActive(true);
        foreach (var b in new[] { btnSave, btnLoad, btnInit, btnLogOut }) b?.sceneObject?.SetActive(true);
        Log.Info("true");
    }

    public void LoadData() => SaveFiles.LoadRealm();

    public void SaveData()
    {
        using (Varnelo.Engine.StepStats.Exempt()) SaveFiles.SaveInBackground();
    }

    /// <summary>Seeds a new world.</summary>
    public void InitData()
    {
        DataManager.Instance.BuildingData.gameStart = true;
        // A world seeded on purpose may replace the saved one.
        SaveGuard.NoteWorldSeeded();
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<InitDataEventData>());
        InitCharacterBuilding();
        InitEnemyBuilding();
        InitWorker();
    }

    /// <summary>Keeps the realm, logs the account out and goes back to the login screen (a fresh scene, no world).</summary>
    public void LogOut()
    {
        if (DataManager.Instance.BuildingData.gameStart)
        {
            SaveResult saved;
            using (Varnelo.Engine.StepStats.Exempt()) saved = SaveFiles.SaveNow();
            // Going would lose what was played since the last save that reached the disk.
            if (saved.Outcome == SaveOutcome.Failed)
            {
                Log.Warning("log out: the realm could not be saved, so the player stays in it");
                SaveFiles.Tell("The realm could not be saved, so you were not logged out.", bad: true);
                return;
            }
        }
        GameSDKManager.Instance.Sdk.Logout();
        Log.Info("logged out");
        Scene.Replace(GameScene.Build);
    }

    /// <summary>
    /// The Load button: the saved realm replaces the one in play. The world is rebuilt from nothing and
    /// loaded, since loading over the live world would put every entity in twice.
    /// </summary>
    public void ReloadSaved()
    {
        if (!SaveFiles.Exists(savePath))
        {
            Log.Info("Load: there is no saved realm to load");
            SaveFiles.Tell("There is no saved realm to load yet.", bad: false);
            return;
        }
        Log.Info("Load: the saved realm replaces the one in play");
        Scene.Replace(GameScene.Build);
    }

    /// <summary>The Init button: after a yes, the saved realm is deleted and a new realm is seeded in a fresh world.</summary>
    public void AskNewRealm()
    {
        if (confirm == null) return;
        confirm.Ask("Start a new realm? This realm and its save are lost.", "New realm", NewRealm);
    }

    private void NewRealm()
    {
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<NewGameEventData>());
        Log.Info("Init: a new realm replaces the one in play");
        Scene.Replace(GameScene.Build);
    }

    public void InitEnvironment() { }

    private static readonly Vector2 Right = new(1, 0);
    private static readonly Vector2 RightUp = new(1, 1);

    private static PackEntityData Request() => ObjectPool.Instance.PopObjectByType<PackEntityData>();

    private static PackPixelData* Spawn(PackEntityData request) => (PackPixelData*)PixelContainer.Instance.AddRoleDic(request);

    private static void Building(PackEntityData r, int type, int hp, int level, int moveThod, float x, int isPixelMap)
    {
        r.type = type;
        r.pixelType = type;
        r.hp = hp;
        r.level = level;
        r.depth = DefineValue.DepthBuilding;
        r.moveThod = moveThod;
        r.pos = new Vector3(x, 0, 0);
        r.dir = Right;
        r.isPixelMap = isPixelMap;
        r.entityType = EntityType.CharacterBuilding;
    }

    public void InitCharacterBuilding()
    {
        const int Solid = int.MaxValue;

        var flagRequest = Request();
        Building(flagRequest, PixelType.PlayerHouse, Solid, 1, MoveMethod.Building, 0, 1);
        var flag = Spawn(flagRequest);

        // The statue stands relative to the flag, which is always registered.
        var statue = Request();
        Building(statue, PixelType.BuildingSunGod, Solid, 0, MoveMethod.Role, 0, 1);
        statue.pos = flag == null ? new Vector3(250, 0, 0) : new Vector3(flag->pos.c0.X + 250, flag->pos.c0.Y, 0);
        Spawn(statue);

        // One request serves the tavern, the gun shop and the rampart.
        var shared = Request();
        Building(shared, PixelType.BuildingTavern, Solid, 1, MoveMethod.Building, 700, 1);
        Spawn(shared);

        var tower = Request();
        Building(tower, PixelType.BuiildingWindmillTower, Solid, 1, MoveMethod.Building, 1500, 1);
        Spawn(tower);

        shared.type = PixelType.BuildingGunShop;
        shared.pixelType = PixelType.BuildingGunShop;
        shared.level = 0;
        shared.moveThod = MoveMethod.Role;
        shared.pos.X = -750;
        Spawn(shared);

        // The rampart is a destructible pixel map with 3 hit points.
        shared.type = PixelType.BuildingRampart;
        shared.pixelType = PixelType.BuildingRampart;
        shared.hp = 3;
        shared.level = 1;
        shared.moveThod = MoveMethod.Building;
        shared.pos.X = -1000;
        shared.isPixelMap = 0;
        Spawn(shared);

        var deerHouse = Request();
        Building(deerHouse, PixelType.StaticEnvironmentDeerHouse, 0, 0, MoveMethod.Building, 2500, 1);
        Spawn(deerHouse);

        var stable = Request();
        Building(stable, PixelType.BuildingStable, Solid, 0, MoveMethod.Building, -500, 1);
        stable.entityType = EntityType.StaticEnvironment;
        Spawn(stable);

        var portal = Request();
        Building(portal, PixelType.BuildingPortal, 0, 0, MoveMethod.EnvironmentLituus, 1000, 0);
        portal.pos.Y = 35;
        portal.entityType = EntityType.Weapon;
        Spawn(portal);
        portal.pos.X = 0;
        portal.depth = DefineValue.DepthBuildingTree;
        Spawn(portal);

        var appleTree = Request();
        Building(appleTree, PixelType.EnvironmentCropAppleTree1, 100, 1, MoveMethod.Role, 1128, 1);
        appleTree.dir = RightUp;
        Spawn(appleTree);

        Recycle(flagRequest, statue, shared, tower, deerHouse, stable, portal, appleTree);
    }

    public void InitEnemyBuilding()
    {
        var city = Request();
        Building(city, PixelType.ZombieBuildingZombieMajorCity, 1, 1, MoveMethod.Building, -2000, 0);
        Spawn(city);
        Recycle(city);
    }

    public void InitWorker()
    {
        var data = DataManager.Instance.BuildingData;

        var maidRequest = Worker(PixelType.Maid, PixelType.RoleMaid1Black, 100, EntityType.Character, 0, RightUp);
        var maid = Spawn(maidRequest);
        data.CuteRoleCount++;

        var hoe = Worker(PixelType.ToolHoe, PixelType.ToolHoe, 0, EntityType.Weapon, 0, RightUp);
        if (maid != null)
        {
            hoe.pos = maid->pos.c0;
            hoe.dir = maid->dir;
            hoe.parentID = maid->ID;
        }
        hoe.isWeapon = 1;
        hoe.collisionCheck = EntityType.CharacterCheck;
        Spawn(hoe);
        data.toolCount++;

        var chest = Worker(PixelType.GoddessChest, PixelType.GoddessChest, int.MaxValue, EntityType.CharacterBuilding, 150, RightUp);
        chest.level = 0;
        Spawn(chest);

        var pet = Worker(PixelType.Animal, PixelType.AnimalDog1, 100, EntityType.NPC, 0, RightUp);
        Spawn(pet);

        var freeRole = Worker(PixelType.FreeRole, PixelType.Samurai, 100, EntityType.CharacterBuilding, -150, RightUp);
        freeRole.toType = PixelType.Samurai;
        Spawn(freeRole);

        var guardian = Worker(PixelType.AstarteDaybreak, PixelType.Samurai, 100, EntityType.Character, 0, new Vector2(-1, 1));
        guardian.toType = PixelType.Samurai;
        guardian.collisionCheck = -EntityType.CharacterCheck;
        Spawn(guardian);

        Recycle(maidRequest, hoe, chest, pet, freeRole, guardian);
    }

    private static PackEntityData Worker(int type, int pixelType, int hp, int entityType, float x, Vector2 dir)
    {
        var r = Request();
        r.type = type;
        r.pixelType = pixelType;
        r.hp = hp;
        r.entityType = entityType;
        r.pos = new Vector3(x, 0, 0);
        r.dir = dir;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthRole;
        r.isPixelMap = 1;
        return r;
    }

    private static void Recycle(params PackEntityData[] requests)
    {
        foreach (var r in requests) ObjectPool.Instance.PushObjectByType(r);
    }
}
