using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>Four columns of three floats: position (angle in z), target, portal entry, portal exit.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Float3x4
{
    public Vector3 c0, c1, c2, c3;
}

/// <summary>Two columns of three floats: a start and an end point.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Float3x2
{
    public Vector3 c0, c1;
}

/// <summary>A pixel's index in the pixel lists and its cell index in the map grid.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct KeyValueData
{
    public int posIndex;
    public int keyIndex;

    public KeyValueData(int posIndex, int keyIndex)
    {
        this.posIndex = posIndex;
        this.keyIndex = keyIndex;
    }
}

/// <summary>
/// The entity record. Lives in unmanaged memory and never moves while the entity lives; its address
/// is the handle. Field order and names are those of the entity save file.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct PackPixelData
{
    public uint ID;
    public int type;
    public int fromType;
    public int toType;
    public int hp;
    public int level;
    public int depth;
    public int isWeapon;
    public int weaponPoint;
    public uint parentID;
    public uint focusID;
    public StateID stateID;
    public int entityState;
    public int animIndex;
    public int renderQueueIndex;
    public float animTimeOffset;
    public int visIndex;
    public int entityType;
    public int moveMethod;
    public int curPixelIndex;
    public int curTime;
    public int renderTime;
    public int showTime;
    public int collisionCheck;
    public int checkSize;
    public int fallingCoin;
    public int addToFalling;
    public Vector2 dir;
    public int pixelType;
    public int targetPixelType;
    public int isPixelMap;
    public int beHit;
    public int attacking;
    public Float3x4 pos;
    public NativeList<Vector3> bezierPoints;
    public NativeList<int> map;
    public NativeList<int> gridPtrs;
    public NativeList<KeyValueData> PosKeyValueDatas;
    public int shotTime;
    public NativeList<Float3x2> parentPos;
}
