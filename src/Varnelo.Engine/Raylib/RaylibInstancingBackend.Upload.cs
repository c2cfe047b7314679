using Raylib_cs;
using Varnelo.Engine.Jobs;

namespace Varnelo.Engine.Instancing;

public sealed unsafe partial class RaylibInstancingBackend
{
    /// <summary>Orphan each buffer before its first upload of a frame, so the GPU never waits on last frame's draw.</summary>
    public bool OrphanBuffers = Environment.GetEnvironmentVariable("VARNELO_ORPHAN") != "0";
    private readonly Dictionary<uint, int> _orphanedFrame = new();

    private struct CopyJob : IJobParallelForBatch
    {
        public byte* Src, Dst;
        public void Execute(int start, int count)
        {
            long a = (long)start << 16, n = (long)count << 16;
            Buffer.MemoryCopy(Src + a, Dst + a, n, n);
        }
    }

    public void Upload(GraphicsBuffer buffer, void* source, long dst, long bytes)
    {
        if (Path == InstancedDrawPath.Raster)
        {
            if (buffer.Shadow == null || buffer.Owner != this)
            {
                if (buffer.Shadow == null) buffer.Shadow = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)buffer.SizeBytes);
                buffer.Owner = this;
            }
            // Big uploads are bandwidth-bound: split them over the workers in 64 KiB pieces.
            long whole = bytes >> 16;
            if (whole >= 8)
            {
                var job = new CopyJob { Src = (byte*)source, Dst = buffer.Shadow + dst };
                JobSystem.ParallelForBatch(ref job, (int)whole, Math.Max(1, (int)whole / (JobSystem.ProcessorCount * 2)));
            }
            else whole = 0;
            long done = whole << 16;
            if (bytes > done) Buffer.MemoryCopy((byte*)source + done, buffer.Shadow + dst + done, bytes - done, bytes - done);
            buffer.InShadow = true;
            return;
        }
        buffer.InShadow = false;
        if (buffer.NativeId == 0 || buffer.Owner != this)
        {
            // A buffer made under another back end gives its GL object back before getting ours.
            if (buffer.Owner != this) buffer.Owner?.Release(buffer);
            if (buffer.SizeBytes > int.MaxValue) return;
            buffer.NativeId = Rlgl.LoadVertexBuffer(null, (int)buffer.SizeBytes, true);
            buffer.Owner = this;
            if (buffer.NativeId == 0) return;
        }
        if (OrphanBuffers && GlNative.BufferData != null && GlNative.BindBuffer != null)
        {
            if (!_orphanedFrame.TryGetValue(buffer.NativeId, out int f) || f != _frame)
            {
                _orphanedFrame[buffer.NativeId] = _frame;
                GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, buffer.NativeId);
                GlNative.BufferData(GlNative.GL_ARRAY_BUFFER, (nint)buffer.SizeBytes, null, GlNative.GL_STREAM_DRAW);
                GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
            }
        }
        if (GlNative.BufferSubData != null && GlNative.BindBuffer != null)
        {
            GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, buffer.NativeId);
            GlNative.BufferSubData(GlNative.GL_ARRAY_BUFFER, (nint)dst, (nint)bytes, source);
            GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
        }
        else Rlgl.UpdateVertexBuffer(buffer.NativeId, source, (int)bytes, (int)dst);
    }

    public void Release(GraphicsBuffer buffer)
    {
        if (buffer.NativeId != 0)
        {
            _orphanedFrame.Remove(buffer.NativeId);
            Rlgl.UnloadVertexBuffer(buffer.NativeId);
        }
        buffer.NativeId = 0;
    }
}
