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

    /// <summary>CPU copy kept by the Null back end when asked to (tests read the byte layout from it).</summary>
    internal byte* Shadow;
    internal IInstancingBackend Owner;

    /// <summary>One uploaded range: where it lies in the buffer and the memory it is read from.</summary>
    internal struct SourceRange
    {
        public long Dst, Bytes;
        public byte* Src;
    }

    // The window's back end reads uploads where they lie instead of copying them at once: an owner
    // uploads its live instances from its own arrays right before they are drawn.
    private SourceRange[] _ranges = new SourceRange[4];
    private int _rangeCount, _rangeFrame = -1;

    /// <summary>Bytes uploaded since the counter was last reset (benchmarks count upload cost).</summary>
    public static long UploadedBytes;

    public GraphicsBuffer(BatchBufferTarget target, int count, int stride)
    {
        Target = target;
        Count = Math.Max(0, count);
        Stride = Math.Max(1, stride);
    }

    /// <summary>
    /// New contents for <paramref name="byteCount"/> bytes at <paramref name="dstByteOffset"/>; ranges outside
    /// the buffer are cut off. The source must hold still until the buffer is next drawn (see <see cref="IInstancingBackend.Upload"/>).
    /// </summary>
    public void SetData(void* source, long dstByteOffset, long byteCount)
    {
        if (source == null || byteCount <= 0 || dstByteOffset < 0 || dstByteOffset >= SizeBytes) return;
        if (dstByteOffset + byteCount > SizeBytes) byteCount = SizeBytes - dstByteOffset;
        UploadedBytes += byteCount;
        InstancingDevice.Backend.Upload(this, source, dstByteOffset, byteCount);
    }

    /// <summary>
    /// Remembers that [dst, dst + bytes) is read from <paramref name="source"/>. The first range of a new
    /// frame forgets the ranges of the upload before; a range replaces any it overlaps.
    /// </summary>
    internal void Remember(void* source, long dst, long bytes, int frame)
    {
        if (_rangeFrame != frame)
        {
            _rangeCount = 0;
            _rangeFrame = frame;
        }
        long end = dst + bytes;
        int kept = 0;
        for (int i = 0; i < _rangeCount; i++)
        {
            var r = _ranges[i];
            if (r.Dst < end && dst < r.Dst + r.Bytes) continue;
            _ranges[kept++] = r;
        }
        _rangeCount = kept;
        if (_rangeCount == _ranges.Length) Array.Resize(ref _ranges, _ranges.Length * 2);
        _ranges[_rangeCount++] = new SourceRange { Dst = dst, Bytes = bytes, Src = (byte*)source };
    }

    /// <summary>The memory [at, at + bytes) is read from; null unless one remembered range holds all of it.</summary>
    internal byte* SourceOf(long at, long bytes)
    {
        for (int i = 0; i < _rangeCount; i++)
        {
            ref var r = ref _ranges[i];
            if (at >= r.Dst && at + bytes <= r.Dst + r.Bytes) return r.Src + (at - r.Dst);
        }
        return null;
    }

    internal void ForgetRanges() => _rangeCount = 0;

    /// <summary>The Null back end's copy of the buffer; empty when it keeps none.</summary>
    public ReadOnlySpan<byte> ShadowBytes => Shadow == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(Shadow, (int)Math.Min(int.MaxValue, SizeBytes));

    public void Dispose()
    {
        _rangeCount = 0;
        Owner?.Release(this);
        Owner = null;
        if (Shadow != null) NativeMemory.Free(Shadow);
        Shadow = null;
    }
}
