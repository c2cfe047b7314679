using System.Numerics;

namespace Varnelo;

/// <summary>
/// A spawn request: what the store copies into a new record. Taken from the pool, so every field is
/// zero when a caller gets it; callers fill only what they need.
/// </summary>
public sealed class PackEntityData : IRecover
{
    public int hp;
    public int level;
    public int type;
    public int isWeapon;
    public uint parentID;
    public int depth;
    public int entityType;
    public int pixelType;
    public int toType;
    public int targetPixelType;
    /// <summary>The movement code (<see cref="MoveMethod"/>).</summary>
    public int moveThod;
    public int fallingCoin;
    public int collisionCheck;
    public Vector3 pos;
    public Vector2 dir;
    public int isPixelMap;

    public void Recover()
    {
        hp = 0;
        level = 0;
        type = 0;
        isWeapon = 0;
        parentID = 0;
        depth = 0;
        entityType = 0;
        pixelType = 0;
        toType = 0;
        targetPixelType = 0;
        moveThod = 0;
        fallingCoin = 0;
        collisionCheck = 0;
        pos = default;
        dir = default;
        isPixelMap = 0;
    }
}

/// <summary>What a type change with a clothing change asks for.</summary>
public struct ChangePixelType
{
    public StateID stateID;
    public int toPixelType;
    public int toEntityType;

    public ChangePixelType(StateID stateID, int toPixelType, int toEntityType)
    {
        this.stateID = stateID;
        this.toPixelType = toPixelType;
        this.toEntityType = toEntityType;
    }
}

/// <summary>A weapon entry of the statue's and the show stand's lists; level 0 means locked.</summary>
[Serializable]
public sealed class WeaponData
{
    public int pixelType;
    public int level;

    public WeaponData() { }
    public WeaponData(int pixelType, int level)
    {
        this.pixelType = pixelType;
        this.level = level;
    }
}

/// <summary>A weapon list and the chosen entry (taken modulo the list length).</summary>
[Serializable]
public sealed class GunData
{
    public int gunIndex;
    public List<WeaponData> weaponDataList = new();
}
