using System.Runtime.InteropServices;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// GPU buffer of one render group. Uploads go through the current back end; a back end that is not
/// ready (no window yet) drops them, which is harmless because owners re-upload every live instance
/// each refresh.
/// </summary>
public sealed unsafe class GraphicsBuffer : IDisposable
{
    public readonly BatchBufferTarget Target;
    public readonly int Count;
    public readonly int Stride;
    public long SizeBytes => (long)Count * Stride;

    /// <summary>Back-end handle (GL buffer id on Raylib); 0 when none exists yet.</summary>
    internal uint NativeId;
    /// <summary>CPU copy kept by the Null back end when asked to (tests read the byte layout from it).</summary>
    internal byte* Shadow;
    internal IInstancingBackend Owner;
    /// <summary>Whether the last upload went to the CPU copy (raster path) rather than the GL buffer.</summary>
    internal bool InShadow;

    /// <summary>Bytes uploaded since the counter was last reset (benchmarks count upload cost).</summary>
    public static long UploadedBytes;

    public GraphicsBuffer(BatchBufferTarget target, int count, int stride)
    {
        Target = target;
        Count = Math.Max(0, count);
        Stride = Math.Max(1, stride);
    }

    /// <summary>Copies <paramref name="byteCount"/> bytes to <paramref name="dstByteOffset"/>; ranges outside the buffer are cut off.</summary>
    public void SetData(void* source, long dstByteOffset, long byteCount)
    {
        if (source == null || byteCount <= 0 || dstByteOffset < 0 || dstByteOffset >= SizeBytes) return;
        if (dstByteOffset + byteCount > SizeBytes) byteCount = SizeBytes - dstByteOffset;
        UploadedBytes += byteCount;
        InstancingDevice.Backend.Upload(this, source, dstByteOffset, byteCount);
    }

    /// <summary>The Null back end's copy of the buffer; empty when it keeps none.</summary>
    public ReadOnlySpan<byte> ShadowBytes => Shadow == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(Shadow, (int)Math.Min(int.MaxValue, SizeBytes));

    public void Dispose()
    {
        Owner?.Release(this);
        Owner = null;
        if (Shadow != null) NativeMemory.Free(Shadow);
        Shadow = null;
    }
}
