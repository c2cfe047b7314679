using Varnelo.Engine.App;

namespace Varnelo.Engine.Instancing;

/// <summary>What a drawing back end does for instanced groups.</summary>
public unsafe interface IInstancingBackend
{
    BatchBufferTarget BufferTarget { get; }
    /// <summary>Largest window of a constant-buffer batch, in bytes.</summary>
    int ConstantBufferMaxWindowSize { get; }
    /// <summary>
    /// New contents for a range of the buffer. A back end may read <paramref name="source"/> as late as
    /// the next time the buffer is drawn, so it must stay valid and unchanged until then (owners upload
    /// from their own instance arrays right before drawing).
    /// </summary>
    void Upload(GraphicsBuffer buffer, void* source, long dstByteOffset, long byteCount);
    void Release(GraphicsBuffer buffer);
    void ReleaseGroup(BatchRendererGroup group);
    /// <summary>Draws the commands one group returned for this view.</summary>
    void Draw(BatchRendererGroup group, in BatchCullingContext view, in BatchCullingOutputDrawCommands output);
    /// <summary>Called after every group of a frame was drawn.</summary>
    void EndFrame();
}

/// <summary>
/// Entry point of instanced drawing. The engine installs its back end (Null by default) and calls
/// <see cref="DrawWorld"/> once per rendered frame between the background and the sprites.
/// </summary>
public static class InstancingDevice
{
    private static IInstancingBackend _backend = new NullInstancingBackend(false, TargetFromEnvironment());

    public static IInstancingBackend Backend => _backend;

    /// <summary>Installs a back end. Buffers made under the old one are re-created lazily by the new one.</summary>
    public static void Use(IInstancingBackend backend) => _backend = backend ?? new NullInstancingBackend(false, TargetFromEnvironment());

    /// <summary>The buffer mode now in force; asked anew at each use.</summary>
    public static BatchBufferTarget BufferTarget => _backend.BufferTarget;

    public static int ConstantBufferMaxWindowSize => _backend.ConstantBufferMaxWindowSize;

    /// <summary>Buffer mode picked from VARNELO_BATCH_MODE ("raw", the default, or "constant").</summary>
    public static BatchBufferTarget TargetFromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable("VARNELO_BATCH_MODE");
        return string.Equals(v, "constant", StringComparison.OrdinalIgnoreCase) ? BatchBufferTarget.Constant : BatchBufferTarget.Raw;
    }

    /// <summary>Draw path picked from VARNELO_PIXEL_PATH: "auto" (the default), "points", "quads" or "raster".</summary>
    public static InstancedDrawPath PathFromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable("VARNELO_PIXEL_PATH");
        if (string.IsNullOrEmpty(v) || v.Equals("auto", StringComparison.OrdinalIgnoreCase)) return InstancedDrawPath.Auto;
        if (v.Equals("points", StringComparison.OrdinalIgnoreCase)) return InstancedDrawPath.Points;
        if (v.Equals("quads", StringComparison.OrdinalIgnoreCase)) return InstancedDrawPath.Quads;
        if (v.Equals("raster", StringComparison.OrdinalIgnoreCase)) return InstancedDrawPath.Raster;
        Log.Warning($"VARNELO_PIXEL_PATH=\"{v}\" is not auto, points, quads or raster; choosing automatically");
        return InstancedDrawPath.Auto;
    }

    /// <summary>
    /// Culls and draws every live group for an orthographic view (world y up) centred on
    /// <paramref name="center"/> with half extents <paramref name="halfSize"/>, in a viewport of the given pixel size.
    /// </summary>
    public static void DrawWorld(System.Numerics.Vector2 center, System.Numerics.Vector2 halfSize, int viewportWidth, int viewportHeight)
        => DrawWorld(center, halfSize, viewportWidth, viewportHeight, System.Numerics.Vector4.One);

    public static void DrawWorld(System.Numerics.Vector2 center, System.Numerics.Vector2 halfSize, int viewportWidth, int viewportHeight, System.Numerics.Vector4 lightColor)
    {
        var ctx = new BatchCullingContext { viewCenter = center, viewHalfSize = halfSize, viewportWidth = viewportWidth, viewportHeight = viewportHeight, lightColor = lightColor };
        FrameMemory.Reset();
        var live = BatchRendererGroup.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            var output = g.Cull(ref ctx);
            if (output.drawCommandCount > 0) _backend.Draw(g, ctx, output);
        }
        _backend.EndFrame();
    }
}

/// <summary>
/// Headless back end: no GPU. Optionally keeps a CPU copy of every buffer so tests can read the bytes
/// the GPU would get; by default it keeps none (headless runs with big groups stay small).
/// </summary>
public sealed unsafe class NullInstancingBackend : IInstancingBackend
{
    private readonly bool _keepContents;
    private readonly BatchBufferTarget _target;
    private readonly int _window;

    public int DrawnInstances;
    public int DrawCalls;

    public NullInstancingBackend(bool keepContents = false, BatchBufferTarget target = BatchBufferTarget.Raw, int constantWindow = 65536)
    {
        _keepContents = keepContents;
        _target = target;
        _window = constantWindow;
    }

    public BatchBufferTarget BufferTarget => _target;
    public int ConstantBufferMaxWindowSize => _window;

    public void Upload(GraphicsBuffer buffer, void* source, long dst, long bytes)
    {
        if (!_keepContents) return;
        if (buffer.Shadow == null)
        {
            buffer.Shadow = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)buffer.SizeBytes);
            buffer.Owner = this;
        }
        Buffer.MemoryCopy(source, buffer.Shadow + dst, buffer.SizeBytes - dst, bytes);
    }

    public void Release(GraphicsBuffer buffer) { }
    public void ReleaseGroup(BatchRendererGroup group) { }
    public void EndFrame() { }

    public void Draw(BatchRendererGroup group, in BatchCullingContext view, in BatchCullingOutputDrawCommands output)
    {
        for (int i = 0; i < output.drawCommandCount; i++)
        {
            DrawnInstances += output.drawCommands[i].visibleCount;
            DrawCalls++;
        }
    }
}
