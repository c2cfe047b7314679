/*
 * Maps numeric look codes to the extension-less paths their art is loaded from. Table holds the
 * pairs, and Fill pushes them one by one into a callback the caller supplies, so this class reads
 * no files and keeps no state that changes. The paths have the form AssetFiles.LoadPicture takes,
 * which puts the resource root in front and tries .pxt before .png.
 */
namespace Varnelo;

/// <summary>
/// Asset path of the sprite or animation of each sprite-drawn look code, relative to the resource
/// folder. Filled in this order when the store is built.
/// </summary>
public static class AssetPaths
{
    /// <summary>
    /// Written by hand rather than taken from Table.Length, so adding or removing a row means
    /// changing this number too. The rows below come to 92.
    /// </summary>
    public const int Count = 92;

    /// <summary>Atlas of the building sprites, loaded when the store is built.</summary>
    public const string BuildingsAtlas = "图集/建筑图集";

    /// <summary>
    /// Each code appears in one row, but a path may serve several codes: 10011 and 10013 both name
    /// the same stand picture. Rows are not sorted by code (10004 comes after 90253), so look an
    /// entry up by its code and not by position. The paths are literal resource names, so renaming
    /// an asset means editing its row here.
    /// </summary>
    public static readonly (int code, string path)[] Table =
    {
        (30001, "动画/Role/Astarte"),
        (30002, "动画/Role/Enchanter"),
        (30050, "动画/Role/RoleNor0"),
        (30051, "动画/Role/RoleWarrior"),
        (30052, "动画/Role/RoleNor2"),
        (30053, "动画/Role/RoleNor3"),
        (30054, "动画/Role/RoleNor4"),
        (30055, "动画/Role/RoleNor5"),
        (30056, "动画/Role/RoleNor6"),
        (30061, "动画/Role/RoleNor11"),
        (30062, "动画/Role/RoleNor12"),
        (30063, "动画/Role/RoleNor13"),
        (30064, "动画/Role/RoleNor14"),
        (30065, "动画/Role/RoleNor15"),
        (30066, "动画/Role/RoleNor16"),
        (30067, "动画/Role/RoleNor17"),
        (30068, "动画/Role/RoleNor18"),
        (30069, "动画/Role/RoleNor19"),
        (30070, "动画/Role/RoleNor20"),
        (30021, "动画/Role/RoleMaid1Black"),
        (30022, "动画/Role/RoleMaid2Blue"),
        (30023, "动画/Role/RoleMaid3Brown"),
        (30024, "动画/Role/RoleMaid4FullBlack"),
        (30025, "动画/Role/RoleMaid5FullBlue"),
        (30026, "动画/Role/RoleMaid6FullBrown"),
        (30027, "动画/Role/RoleMaid7FullGreen"),
        (30028, "动画/Role/RoleMaid8FullPurple"),
        (30029, "动画/Role/RoleMaid9FullRed"),
        (30030, "动画/Role/RoleMaid10FullYellow"),
        (30031, "动画/Role/RoleMaid11Green"),
        (30032, "动画/Role/RoleMaid12Purple"),
        (30033, "动画/Role/RoleMaid13Red"),
        (30034, "动画/Role/RoleMaid14White"),
        (30035, "动画/Role/RoleMaid15Yellow"),
        (90001, "动画/环境/tree1"),
        (90002, "动画/环境/tree2"),
        (90003, "动画/环境/tree3"),
        (90004, "动画/环境/tree4"),
        (90005, "动画/环境/tree5"),
        (90006, "动画/环境/tree6"),
        (80001, "动画/Animal/Cat1"),
        (80002, "动画/Animal/Cat2"),
        (80003, "动画/Animal/Dog1"),
        (80004, "动画/Animal/Dog2"),
        (80101, "动画/Animal/Deer"),
        (80102, "动画/Animal/Rabbit"),
        (90201, "苹果树"),
        (10001, "Buildings/帝皇旗帜"),
        (10002, "Buildings/酒馆"),
        (10003, "Buildings/太阳神"),
        (10007, "Buildings/工作台"),
        (10009, "Buildings/农家"),
        (10010, "Buildings/扇叶"),
        (90253, "Buildings/肥沃土地"),
        (10004, "Buildings/枪店"),
        (10011, "Buildings/展示台"),
        (10013, "Buildings/展示台"),
        (10008, "Buildings/猫屋"),
        (10999, "Buildings/建标志"),
        (11000, "Buildings/拆标志"),
        (10012, "Buildings/剑标志"),
        (95001, "Buildings/鹿庙"),
        (20002, "Buildings/魔法门"),
        (90251, "Buildings/收集盘"),
        (10014, "Buildings/马厩"),
        (50201, "动画/Arrow"),
        (40003, "LaserRifle"),
        (40002, "ShotGun"),
        (40005, "SniperRifle"),
        (40004, "Rifle"),
        (40051, "锄头"),
        (40052, "耳朵"),
        (40053, "猎弓"),
        (96000, "Item32"),
        (31020, "水晶"),
        (31013, "RoleGoddess"),
        (31016, "Role/RoleSamurai"),
        (31017, "Role/RoleWizard"),
        (31014, "马车来"),
        (31015, "马车走"),
        (31018, "Role/NPC"),
        (40101, "武器/火剑"),
        (40103, "武器/火球杖"),
        (40102, "武器/爆破杖"),
        (40104, "武器/魔弓"),
        (40201, "武器/伺服颅骨"),
        (50101, "动画/Effect/火飞盘"),
        (50102, "动画/Effect/魔法飞弹"),
        (50103, "动画/Effect/爆破"),
        (50104, "动画/Effect/火球"),
        (50105, "动画/Effect/水龙卷"),
        (50106, "动画/Effect/魔法飞箭"),
    };

    /// <summary>Hands every entry, in table order, to <paramref name="add"/>.</summary>
    public static void Fill(Action<int, string> add)
    {
        // Nothing is checked or loaded here; a wrong path passes through unnoticed until something
        // tries to open it. An exception from the callback ends the loop, leaving the earlier rows
        // delivered and the later ones not.
        foreach (var (code, path) in Table) add(code, path);
    }
}
