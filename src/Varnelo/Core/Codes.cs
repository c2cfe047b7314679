namespace Varnelo;

/// <summary>Which state list of its behaviour holds a record. <see cref="DefaultState"/> doubles as "no state".</summary>
public enum StateID
{
    DefaultState = 0,
    Free = 1,
    MoveToTarget = 2,
    Wander = 3,
    Act = 4,
    ActIdle = 5,
}

/// <summary>Transition codes; their numbers differ from <see cref="StateID"/> and map to states only through a state's table.</summary>
public enum Transition
{
    NullTransition = 0,
    Wander = 1,
    Free = 2,
    MoveToTarget = 3,
    Act = 4,
    ActIdle = 5,
}

/// <summary>Life state of a record (stored as a plain int).</summary>
public static class EntityState
{
    public const int Default = 0;
    public const int Active = 1;
    public const int RemoveChild = 2;
    public const int Hide = -1;
    public const int Dead = -2;
}

/// <summary>Category bits (one per record) and the masks built from them.</summary>
public static class EntityType
{
    public const int Default = 1;
    public const int CharacterBuilding = 2;
    public const int EnemyBuilding = 4;
    public const int Character = 8;
    public const int Environment = 16;
    public const int StaticEnvironment = 32;
    public const int bullet = 64;
    public const int Enemy = 128;
    public const int Weapon = 256;
    public const int NPC = 512;
    public const int Coin = 1024;

    /// <summary>Records not kept alive by their pixel count.</summary>
    public const int ignoreCheck = Default | bullet;
    public const int EntityBuilding = CharacterBuilding | EnemyBuilding;
    /// <summary>Number of category bits an enemy search walks (bits 0 to 9).</summary>
    public const int EntityTypeLen = 10;
    public const int CharacterCheck = EnemyBuilding | Enemy;
    public const int CharacterBulletCheck = EnemyBuilding | Environment | Enemy;
    public const int EnemyCheck = CharacterBuilding | Character;
    public const int EnemyBulletCheck = CharacterBuilding | Character;
    public const int Interoperable = CharacterBuilding;
    public const int FallingCoin = Environment | StaticEnvironment | Enemy;
}

/// <summary>Movement codes read by the movement kernel. 14 is unused.</summary>
public static class MoveMethod
{
    public const int Building = 1;
    public const int Role = 2;
    public const int Grenade = 3;
    public const int BulletShotGun = 4;
    public const int BulletRifle = 5;
    public const int BulletLaserRifle = 6;
    public const int BulletGrenadeWandering = 7;
    public const int BulletSniperRifle = 8;
    public const int WeaponMelee = 9;
    public const int BulletFlyingSword = 10;
    public const int Environment = 11;
    public const int EnvironmentButterfly = 12;
    public const int EnvironmentLove = 13;
    public const int EnvironmentRose = 15;
    public const int EnvironmentLituus = 16;
    public const int EnvironmentLotus = 17;
    public const int EnvironmentStar = 18;
    public const int EnvironmentTrap = 19;
    public const int Hide = 98;
    public const int Rank = 99;
    public const int Finish = 100;
    public const int WeatherSpring = 101;
}

/// <summary>Hit-test sizes set by projectile behaviours.</summary>
public static class CheckSize
{
    public const int Size16 = 16;
    public const int Size32 = 32;
    public const int Size64 = 64;
    public const int Size128 = 128;
    public const int Size256 = 256;
    public const int Size512 = 512;
    public const int Size1024 = 1024;
}

/// <summary>Puts a pooled object back to its empty state.</summary>
public interface IRecover
{
    void Recover();
}

/// <summary>A holder of saved state that writes its file on <see cref="SaveDataEventData"/>.</summary>
public interface ISaveData
{
    void SaveData(SaveDataEventData e);
}

/// <summary>A holder of saved state that restores its file on <see cref="LoadDataEventData"/>.</summary>
public interface ILoadData
{
    void LoadData(LoadDataEventData e);
}
