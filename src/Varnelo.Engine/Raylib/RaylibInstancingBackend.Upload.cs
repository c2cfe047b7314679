using Raylib_cs;

namespace Varnelo.Engine.Instancing;

// Uploads are read where they lie. A group uploads its live instances from its own arrays in its
// culling callback, right before it is drawn, so nothing is copied when it uploads: the raster layer
// reads the arrays straight away, and the GL paths copy only the ranges a draw reads (not the
// animation vectors no shader uses) into one stream buffer.
//
// The stream is a ring of three frame-sized parts. A frame writes its own part, each range mapped
// unsynchronised, after waiting on the fence the GL signalled once it had drawn from that part three
// frames before (long signalled, so the wait costs nothing). The storage is allocated once, not per
// frame: orphaning it every frame made software GL fault in fresh pages for every copy, and on a GPU
// it churns the driver's buffer pool. Without fences, each frame orphans the buffer instead.
public sealed unsafe partial class RaylibInstancingBackend
{
    private const uint GlMapWrite = 0x0002, GlMapInvalidateRange = 0x0004, GlMapUnsynchronized = 0x0020;
    private const int StreamParts = 3;

    private uint _stream;
    private long _partSize, _partUsed;
    private int _part, _streamFrame = -1;
    private readonly nint[] _fences = new nint[StreamParts];

    /// <summary>Bytes the GL paths copied into the stream buffer (benchmarks report it per frame).</summary>
    public long StreamedBytes;

    public void Upload(GraphicsBuffer buffer, void* source, long dst, long bytes)
    {
        buffer.Owner = this;
        buffer.Remember(source, dst, bytes, _frame);
    }

    public void Release(GraphicsBuffer buffer) => buffer.ForgetRanges();

    /// <summary>Copies <paramref name="bytes"/> into this frame's part of the stream; returns the offset (-1 on failure).</summary>
    private long Stream(byte* source, long bytes)
    {
        if (source == null || bytes <= 0) return -1;
        byte* map = Map(bytes, out long offset);
        if (map != null)
        {
            Buffer.MemoryCopy(source, map, bytes, bytes);
            Unmap();
        }
        else if (offset >= 0 && GlNative.BufferSubData != null)
        {
            GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, _stream);
            GlNative.BufferSubData(GlNative.GL_ARRAY_BUFFER, (nint)offset, (nint)bytes, source);
            GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
        }
        else return -1;
        StreamedBytes += bytes;
        return offset;
    }

    /// <summary>
    /// Reserves <paramref name="bytes"/> in this frame's part of the stream and maps them for writing
    /// (null when GL cannot map: then <paramref name="offset"/> still names the range, -1 on failure).
    /// </summary>
    private byte* Map(long bytes, out long offset)
    {
        offset = -1;
        if (bytes <= 0 || GlNative.BindBuffer == null || GlNative.BufferData == null) return null;
        bool fenced = GlNative.FenceSync != null;
        bool orphan = false;
        if (_streamFrame != _frame)
        {
            _streamFrame = _frame;
            _part = (_part + 1) % StreamParts;
            _partUsed = 0;
            if (fenced) WaitFence(_part);
            else orphan = true;
        }
        long at = (_partUsed + 15) & ~15L;
        if (_stream == 0 || at + bytes > _partSize)
        {
            // Grown by doubling to hold the frame so far; the new storage leaves the draws already
            // issued with the old, so the frame goes on from the start of its part.
            long size = Math.Max(1L << 20, _partSize);
            while (size < at + bytes) size *= 2;
            if (size * StreamParts > int.MaxValue) return null;
            if (_stream == 0) _stream = Rlgl.LoadVertexBuffer(null, (int)(size * StreamParts), true);
            if (_stream == 0) return null;
            _partSize = size;
            orphan = true;
            at = 0;
            for (int i = 0; i < StreamParts; i++) DeleteFence(i);
        }
        GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, _stream);
        if (orphan) GlNative.BufferData(GlNative.GL_ARRAY_BUFFER, (nint)(_partSize * StreamParts), null, GlNative.GL_STREAM_DRAW);
        offset = _part * _partSize + at;
        _partUsed = at + bytes;
        void* map = GlNative.MapBufferRange != null
            ? GlNative.MapBufferRange(GlNative.GL_ARRAY_BUFFER, (nint)offset, (nint)bytes, GlMapWrite | GlMapInvalidateRange | GlMapUnsynchronized)
            : null;
        if (map == null) GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
        return (byte*)map;
    }

    private static void Unmap()
    {
        GlNative.UnmapBuffer(GlNative.GL_ARRAY_BUFFER);
        GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
    }

    /// <summary>At the end of a frame that streamed: the fence its part is reused after.</summary>
    private void FenceStream()
    {
        if (_streamFrame != _frame || GlNative.FenceSync == null || _stream == 0) return;
        DeleteFence(_part);
        _fences[_part] = GlNative.FenceSync(GlNative.GL_SYNC_GPU_COMMANDS_COMPLETE, 0);
    }

    private void WaitFence(int part)
    {
        if (_fences[part] == 0) return;
        // A second at most: a GL that has not drawn a frame three frames back in that time has hung.
        GlNative.ClientWaitSync(_fences[part], GlNative.GL_SYNC_FLUSH_COMMANDS_BIT, 1_000_000_000UL);
        DeleteFence(part);
    }

    private void DeleteFence(int part)
    {
        if (_fences[part] != 0 && GlNative.DeleteSync != null) GlNative.DeleteSync(_fences[part]);
        _fences[part] = 0;
    }

    private void ReleaseStream()
    {
        for (int i = 0; i < StreamParts; i++) DeleteFence(i);
        if (_stream != 0) Rlgl.UnloadVertexBuffer(_stream);
        _stream = 0;
        _partSize = _partUsed = 0;
        _streamFrame = -1;
    }
}
