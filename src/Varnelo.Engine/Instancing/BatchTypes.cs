using System.Numerics;
using System.Runtime.InteropServices;

namespace Varnelo.Engine.Instancing;

/// <summary>How batch data is bound: through fixed-size windows, or as one raw buffer read by byte address.</summary>
public enum BatchBufferTarget
{
    Raw = 0,
    Constant = 1,
}

/// <summary>How a pixel instance reaches the screen.</summary>
public enum InstancedDrawPath
{
    /// <summary>One GL point per instance, point size from zoom × instance scale. Needs axis-aligned square meshes.</summary>
    Points = 0,
    /// <summary>The group's mesh drawn once per instance (instanced triangles).</summary>
    Quads = 1,
    /// <summary>
    /// Squares filled on the CPU in parallel and composited as one texture: for software GL, where every
    /// primitive costs a fixed time on one thread.
    /// </summary>
    Raster = 2,
    /// <summary>Raster on software GL, points on a GPU.</summary>
    Auto = 3,
}

[StructLayout(LayoutKind.Sequential)]
public readonly struct BatchID : IEquatable<BatchID>
{
    public readonly int value;
    public BatchID(int value) => this.value = value;
    public bool Equals(BatchID o) => value == o.value;
    public override bool Equals(object obj) => obj is BatchID o && Equals(o);
    public override int GetHashCode() => value;
    public static readonly BatchID Null = new(-1);
}

[StructLayout(LayoutKind.Sequential)]
public readonly struct BatchMeshID
{
    public readonly int value;
    public BatchMeshID(int value) => this.value = value;
}

[StructLayout(LayoutKind.Sequential)]
public readonly struct BatchMaterialID
{
    public readonly int value;
    public BatchMaterialID(int value) => this.value = value;
}

/// <summary>One batch metadata entry: shader property id and its byte offset (top bit = once per instance).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MetadataValue
{
    public int NameID;
    public uint Value;

    public const uint PerInstanceBit = 0x80000000u;
}

/// <summary>Property ids the instanced shaders understand.</summary>
public static class ShaderProperty
{
    public const int ObjectToWorld = 1;
    public const int WorldToObject = 2;
    public const int BaseColor = 3;
    public const int AnimData = 4;

    /// <summary>Id of a property name; 0 for names no instanced shader reads.</summary>
    public static int PropertyToID(string name) => name switch
    {
        "unity_ObjectToWorld" or "ObjectToWorld" => ObjectToWorld,
        "unity_WorldToObject" or "WorldToObject" => WorldToObject,
        "_BaseColor" => BaseColor,
        "_AnimData" => AnimData,
        _ => 0,
    };
}

[StructLayout(LayoutKind.Sequential)]
public struct BatchFilterSettings
{
    public uint renderingLayerMask;
    public byte layer;
    public bool motionVectors;
    public bool castShadows;
    public bool receiveShadows;
    public bool staticShadowCaster;
}

[StructLayout(LayoutKind.Sequential)]
public struct BatchDrawRange
{
    public int drawCommandsBegin;
    public int drawCommandsCount;
    public BatchFilterSettings filterSettings;
}

[StructLayout(LayoutKind.Sequential)]
public struct BatchDrawCommand
{
    public int visibleOffset;
    public int visibleCount;
    public BatchID batchID;
    public BatchMaterialID materialID;
    public BatchMeshID meshID;
    public ushort submeshIndex;
    public uint splitVisibilityMask;
    public int flags;
    public int sortingPosition;
}

/// <summary>What a culling callback hands back; every array lives in frame memory.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct BatchCullingOutputDrawCommands
{
    public BatchDrawCommand* drawCommands;
    public int* visibleInstances;
    public BatchDrawRange* drawRanges;
    public float* instanceSortingPositions;
    public int* drawCommandPickingInstanceIDs;
    public int drawCommandCount;
    public int visibleInstanceCount;
    public int drawRangeCount;
    public int instanceSortingPositionFloatCount;
}

/// <summary>The view the culling pass is run for (orthographic, world y up).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BatchCullingContext
{
    public Vector2 viewCenter;
    public Vector2 viewHalfSize;
    public int viewportWidth;
    public int viewportHeight;
    /// <summary>Light colour the world is multiplied by.</summary>
    public Vector4 lightColor;
}

public delegate void BatchCullingCallback(BatchRendererGroup rendererGroup, ref BatchCullingContext context,
    ref BatchCullingOutputDrawCommands output, IntPtr userContext);
