using System.Numerics;

namespace Varnelo;

/// <summary>
/// Tuning constants. Times are fixed steps, speeds world units per step, positions world units
/// (a pixel-map pixel is 2 × the map's size wide).
/// </summary>
public static class DefineValue
{
    public const int CarriageTime = 5000;
    public const int LeaveTime = 3500;
    public const int NPCTime = 1000;
    public const int CharacterWanderTime = 25;
    public const int CharacterFreeTime = 250;
    public const int GoddessFreeTime = 500;
    public const int ADTime = 15000;
    public const int ItemShowTime = 250;
    public const int RainTime = 11000;
    public const int MaidTime = 250;
    public const int AnimalDeerlBornTime = 2000;
    public const int AnimalRabbitBornTime = 500;
    public const int AnimalMaxCount = 30;
    public const int BuildingInterval = 250;
    public const int FreeTimeAristocracyMin = 500;
    public const int FreeTimeAristocracyMax = 1000;
    public const int ShowTimeSoldierFreeMin = 150;
    public const int ShowTimeSoldierFreeMax = 300;
    public const float AristocracyWalkSpeed = 0.75f;
    public const float AristocracyRunSpeed = 1.5f;
    public const int ViewFrustumCullingDistance = 285;
    public const float AstarteSpeed = 2.5f;
    public const float CharacterSpeed = 1.5f;
    public const float MaidWalkSpeed = 0.5f;
    public const float MaidRunSpeed = 1.5f;

    public const float CharacterWander = 1.5f;
    public const float CarriageRun = 3.0f;
    public const float MoveDirY = 0.1f;
    public const float MoveDropPotDirY = 0.2f;
    public const int WorkbenchOffset = 200;
    public const int FieldGridOffset = 120;
    public const int FamerFrame = 10;
    public const int FarmerAttack = 200;
    public const int AristocracyActTime = 1000;
    public const int EnvironmentCropTimeMin = 200;
    public const int EnvironmentCropTimeMax = 500;
    public const int EnemyZombieFreeMin = 100;
    public const int EnemyZombieFreeMax = 150;
    public const int PosAristoracyWander = 150;
    public const int PosFamerWander = 200;
    public const int PosRoleWander = 600;

    // Drawing depth: smaller is nearer the camera.
    public const int DepthUI = 0;
    public const int DepthEnvironmentFornt = 1000;
    public const int DepthWeapon = 5000;
    public const int DepthRole = 10000;
    public const int DepthBuildingTree = 20000;
    public const int DepthBuilding = 30000;
    public const int DepthTree = 50000;
    public const int DepthEnvironmentMoon = 80000;
    public const int DepthStaticEnvironment = 100000;
    public const int DepthHide = 1000000;

    // Work-order priority bits; the board keeps lists for bits 1 to 32 only.
    public const int QuestPriority1 = 1;
    public const int QuestPriority2 = 2;
    public const int QuestPriority3 = 4;
    public const int QuestPriority4 = 8;
    public const int QuestPriority5 = 16;
    public const int QuestPriority6 = 32;
    public const int QuestPriority7 = 64;
    public const int QuestWeapon = QuestPriority1 | QuestPriority2;
    public const int QuestOther = QuestPriority3 | QuestPriority4 | QuestPriority5;
}

/// <summary>Weapon attachment offsets relative to the owner; x is mirrored by the owner's facing.</summary>
public static class WeaponPoint
{
    public static readonly Vector2 Point1 = new(-16, 24);
    public static readonly Vector2 Point2 = new(16, 24);
    public static readonly Vector2 Point3 = new(-32, 32);
    public static readonly Vector2 Point4 = new(32, 32);
    /// <summary>Only its y is applied.</summary>
    public static readonly Vector2 Point5 = new(0, 64);

    /// <summary>The offset for an <c>isWeapon</c> value 1 to 5; zero for any other value.</summary>
    public static Vector2 Get(int isWeapon) => isWeapon switch
    {
        1 => Point1,
        2 => Point2,
        3 => Point3,
        4 => Point4,
        5 => Point5,
        _ => Vector2.Zero,
    };
}
