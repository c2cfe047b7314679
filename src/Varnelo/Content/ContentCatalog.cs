namespace Varnelo.Content;

/// <summary>
/// Everything the game asks the resource folder for: looks, sprite and object paths, atlases, HUD
/// pictures, data tables and sound keys. The asset check and the contact sheet walk this list.
/// </summary>
internal static class ContentCatalog
{
    public const string LooksFolder = "Looks/";

    // Declared before the tables built from it: static fields initialise in text order.
    private static readonly string[] MaidNames =
    {
        "Black", "Blue", "Brown", "FullBlack", "FullBlue", "FullBrown", "FullGreen", "FullPurple", "FullRed",
        "FullYellow", "Green", "Purple", "Red", "White", "Yellow",
    };

    /// <summary>Look codes that are spawned or shown and so need a pixel-map picture.</summary>
    public static readonly int[] Looks = Codes(
        (10000, 10015), (10999, 10999), (11000, 11000), (20001, 20002),
        (30001, 30008), (30010, 30010), (30021, 30035), (30050, 30058), (30061, 30070), (31011, 31021),
        (40001, 40005), (40051, 40053), (40101, 40104), (40201, 40201),
        (50000, 50013), (50101, 50107), (50201, 50201),
        (60000, 60010), (60101, 60105),
        (70001, 70002), (70011, 70040), (70101, 70110), (70201, 70210),
        (80001, 80004), (80101, 80103),
        (90000, 90006), (90012, 90015), (90031, 90032), (90041, 90042), (90045, 90045), (90050, 90075),
        (90201, 90204), (90251, 90253), (91000, 91000), (91006, 91010), (92001, 92001), (94010, 94012),
        (95001, 95001), (96000, 96000));

    /// <summary>Looks that fight or are carried into a fight and so need movement data.</summary>
    public static readonly int[] MovementLooks = Codes(
        (40001, 40005), (40051, 40053), (40101, 40104), (40201, 40201),
        (60000, 60010), (60101, 60101), (60103, 60103), (60105, 60105),
        (30001, 30008), (31016, 31017), (31021, 31021));

    /// <summary>Look code → sprite or animation path, as the game's path table gives them.</summary>
    public static readonly Dictionary<int, string> Paths = BuildPaths();

    /// <summary>Weapons below this code take their sprite from the weapon atlas by path name.</summary>
    public const int FirstMagicWeapon = 40101;
    public const string WeaponAtlas = "图集/武器";
    public const string BuildingsAtlas = "图集/建筑图集";
    public const string DigitAtlas = "图集/数字";

    /// <summary>Scene-object templates the frame drivers ask the asset cache for by name.</summary>
    public static readonly string[] ObjectTemplates =
    {
        "Role/RoleAstarte", "Role/RoleMaid", "Role/RoleNor", "Animal", "Animal2", "Tree",
        "Weapon", "Weapon2", "Tool", "ServerSkull", "Arrow", "特效",
    };

    /// <summary>Templates are engine prefab files: NAME.prefab.json.</summary>
    public const string TemplateSuffix = ".prefab.json";

    /// <summary>HUD, UI and sky pictures.</summary>
    public static readonly string[] Hud =
    {
        "数字", "金币", "水晶", "加速", "锁", "Buildings/保存",
        "UI/JoystickBase", "UI/JoystickKnob", "UI/Login", "UI/LogOut", "UI/Settings", "UI/Save", "UI/Load",
        "UI/Init", "UI/NewGame", "UI/Panel",
        "Background/bg1", "Background/bg2", "Background/bg3", "Background/bg4", "Background/bg5", "Background/bg6",
        "Background/ground", "Background/moon", "Background/sky",
        // named by data tables rather than code: the avatar (camera table), seat tables and luggage (carried items)
        "动画/Role/Avatar", "Items/Table", "Items/Luggage",
    };

    public static readonly string[] DataTables = { "Data/PixelMaps.json", "Data/Movement.json" };
    public const string SkyTable = "Data/Sky.json";
    public const string SceneItemsTable = "Data/SceneItems.json";
    public const string CameraTable = "Data/Camera.json";

    /// <summary>Sound keys: every projectile look an attack plays under, the thrown skull and bat, dusk and daybreak.</summary>
    public static readonly int[] SoundKeys = Codes((50000, 50013), (50101, 50107), (50201, 50201), (60102, 60102),
        (60104, 60104), (93001, 93002),
        // a weapon's shot may also be asked for under the weapon's own type
        (40001, 40005), (40053, 40053), (40101, 40104), (40201, 40201));

    public const string SoundsFolder = "Sounds/";

    private static int[] Codes(params (int from, int to)[] ranges)
    {
        var list = new List<int>();
        foreach (var (from, to) in ranges)
            for (int c = from; c <= to; c++) list.Add(c);
        return list.ToArray();
    }


    private static Dictionary<int, string> BuildPaths()
    {
        var p = new Dictionary<int, string>
        {
            [30001] = "动画/Role/Astarte", [30002] = "动画/Role/Enchanter", [30050] = "动画/Role/RoleNor0",
            [30051] = "动画/Role/RoleWarrior",
        };
        for (int c = 30052; c <= 30056; c++) p[c] = $"动画/Role/RoleNor{c - 30050}";
        for (int c = 30061; c <= 30070; c++) p[c] = $"动画/Role/RoleNor{c - 30050}";
        for (int i = 0; i < MaidNames.Length; i++) p[30021 + i] = $"动画/Role/RoleMaid{i + 1}{MaidNames[i]}";
        for (int i = 1; i <= 6; i++) p[90000 + i] = $"动画/环境/tree{i}";
        (int, string)[] rest =
        {
            (80001, "动画/Animal/Cat1"), (80002, "动画/Animal/Cat2"), (80003, "动画/Animal/Dog1"), (80004, "动画/Animal/Dog2"),
            (80101, "动画/Animal/Deer"), (80102, "动画/Animal/Rabbit"), (90201, "苹果树"),
            (10001, "Buildings/帝皇旗帜"), (10002, "Buildings/酒馆"), (10003, "Buildings/太阳神"), (10007, "Buildings/工作台"),
            (10009, "Buildings/农家"), (10010, "Buildings/扇叶"), (90253, "Buildings/肥沃土地"), (10004, "Buildings/枪店"),
            (10011, "Buildings/展示台"), (10013, "Buildings/展示台"), (10008, "Buildings/猫屋"), (10999, "Buildings/建标志"),
            (11000, "Buildings/拆标志"), (10012, "Buildings/剑标志"), (95001, "Buildings/鹿庙"), (20002, "Buildings/魔法门"),
            (90251, "Buildings/收集盘"), (10014, "Buildings/马厩"),
            (50201, "动画/Arrow"), (40003, "LaserRifle"), (40002, "ShotGun"), (40005, "SniperRifle"), (40004, "Rifle"),
            (40051, "锄头"), (40052, "耳朵"), (40053, "猎弓"), (96000, "Item32"), (31020, "水晶"),
            (31013, "RoleGoddess"), (31016, "Role/RoleSamurai"), (31017, "Role/RoleWizard"), (31014, "马车来"),
            (31015, "马车走"), (31018, "Role/NPC"),
            (40101, "武器/火剑"), (40103, "武器/火球杖"), (40102, "武器/爆破杖"), (40104, "武器/魔弓"), (40201, "武器/伺服颅骨"),
            (50101, "动画/Effect/火飞盘"), (50102, "动画/Effect/魔法飞弹"), (50103, "动画/Effect/爆破"),
            (50104, "动画/Effect/火球"), (50105, "动画/Effect/水龙卷"), (50106, "动画/Effect/魔法飞箭"),
        };
        foreach (var (code, path) in rest) p[code] = path;
        // The game's own table is the authority once it exists: anything it adds is required too.
        AssetPaths.Fill((code, path) => p[code] = path);
        return p;
    }
}
