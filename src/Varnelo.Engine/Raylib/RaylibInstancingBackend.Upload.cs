using Raylib_cs;

namespace Varnelo.Engine.Instancing;

// Uploads are read where they lie. A group uploads its live instances from its own arrays in its
// culling callback, right before it is drawn, so nothing is copied when it uploads: the raster layer
// reads the arrays straight away, and the GL paths copy only the ranges a draw reads (not the
// animation vectors no shader uses) into one stream buffer, fresh each frame.
public sealed unsafe partial class RaylibInstancingBackend
{
    private const uint GlMapWrite = 0x0002, GlMapInvalidateRange = 0x0004, GlMapUnsynchronized = 0x0020;

    private uint _stream;
    private long _streamSize, _streamUsed;
    private int _streamFrame = -1;

    /// <summary>Bytes the GL paths copied into the stream buffer (benchmarks report it per frame).</summary>
    public long StreamedBytes;

    public void Upload(GraphicsBuffer buffer, void* source, long dst, long bytes)
    {
        buffer.Owner = this;
        buffer.Remember(source, dst, bytes, _frame);
    }

    public void Release(GraphicsBuffer buffer) => buffer.ForgetRanges();

    /// <summary>
    /// Copies <paramref name="bytes"/> into the stream buffer and returns where they went (-1 on failure).
    /// The buffer is orphaned at a frame's first copy and when it fills up, so a copy never lands where
    /// a draw already issued reads (the GPU never waits, nothing stalls); each copy is mapped
    /// unsynchronised over a range no draw has used since the orphaning.
    /// </summary>
    private long Stream(byte* source, long bytes)
    {
        if (source == null || bytes <= 0 || GlNative.BindBuffer == null || GlNative.BufferData == null) return -1;
        bool fresh = _streamFrame != _frame;
        long at = fresh ? 0 : (_streamUsed + 15) & ~15L;
        if (_stream == 0 || at + bytes > _streamSize)
        {
            // Grown by doubling to hold the frame so far; only the first frames of a bigger scene pay for it.
            long size = Math.Max(1L << 20, _streamSize);
            while (size < at + bytes) size *= 2;
            if (size > int.MaxValue) return -1;
            if (_stream == 0) _stream = Rlgl.LoadVertexBuffer(null, (int)size, true);
            if (_stream == 0) return -1;
            _streamSize = size;
            fresh = true;
            at = 0;
        }
        GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, _stream);
        if (fresh)
        {
            GlNative.BufferData(GlNative.GL_ARRAY_BUFFER, (nint)_streamSize, null, GlNative.GL_STREAM_DRAW);
            _streamFrame = _frame;
        }
        void* map = GlNative.MapBufferRange != null
            ? GlNative.MapBufferRange(GlNative.GL_ARRAY_BUFFER, (nint)at, (nint)bytes, GlMapWrite | GlMapInvalidateRange | GlMapUnsynchronized)
            : null;
        if (map != null)
        {
            Buffer.MemoryCopy(source, map, bytes, bytes);
            GlNative.UnmapBuffer(GlNative.GL_ARRAY_BUFFER);
        }
        else if (GlNative.BufferSubData != null) GlNative.BufferSubData(GlNative.GL_ARRAY_BUFFER, (nint)at, (nint)bytes, source);
        else
        {
            GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
            return -1;
        }
        GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
        _streamUsed = at + bytes;
        StreamedBytes += bytes;
        return at;
    }

    private void ReleaseStream()
    {
        if (_stream != 0) Rlgl.UnloadVertexBuffer(_stream);
        _stream = 0;
        _streamSize = _streamUsed = 0;
        _streamFrame = -1;
    }
}
