using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Jobs;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// Draws instanced groups in the Raylib window: one GL point per instance, or the group's mesh drawn
/// instanced (the batch layout bound as vertex attributes: three vec4 per packed matrix, colour,
/// animation vector, streamed each frame), or the CPU raster layer (<see cref="PixelRaster"/>), which
/// reads the uploaded arrays where they lie. Must be created and used on the thread that owns the
/// window's GL context, after the window is open.
/// </summary>
public sealed unsafe partial class RaylibInstancingBackend : IInstancingBackend, IDisposable
{
    private readonly BatchBufferTarget _target;
    private float _maxPointSize = 1;
    private bool _pointsOk;

    /// <summary>The path pixel groups take; quads are used anyway where points cannot stand in.</summary>
    public InstancedDrawPath Path;

    // Automatic choice: the GL paths and the raster layer draw the same picture, and which is faster
    // depends on the GL, the scene and the machine's load, so the running game times them (PathChooser).
    // Software GL starts on the layer (a fixed cost per primitive on one thread makes GL slow there), a GPU on points.
    private readonly PathChooser _chooser;
    private int _frameInstances;
    private InstancedDrawPath _lastFramePath;

    /// <summary>Folder of the GLSL files (Pixel.fs, PixelPoints.vs, PixelQuads.vs).</summary>
    public string ShaderDirectory;

    private int _frame;
    public int DrawCalls, DrawnInstances;

    /// <param name="target">Buffer mode; by default the one the groups were built with (VARNELO_BATCH_MODE).</param>
    public RaylibInstancingBackend(InstancedDrawPath path, BatchBufferTarget? target = null, string shaderDirectory = null)
    {
        Path = path;
        _target = target ?? InstancingDevice.BufferTarget;
        ShaderDirectory = shaderDirectory ?? FindShaderDirectory();
        if (GlNative.Load())
        {
            GlNative.Enable(GlNative.GL_PROGRAM_POINT_SIZE);
            float* range = stackalloc float[2];
            GlNative.GetFloatv(GlNative.GL_POINT_SIZE_RANGE, range);
            _maxPointSize = range[1];
            _pointsOk = _maxPointSize >= 8;
        }
        if (path == InstancedDrawPath.Auto)
        {
            bool software = GlNative.Loaded && GlNative.IsSoftware;
            Path = software ? InstancedDrawPath.Raster : InstancedDrawPath.Points;
            _chooser = new PathChooser(Path, software ? InstancedDrawPath.Points : InstancedDrawPath.Raster);
        }
        _lastFramePath = Path;
        if (Path == InstancedDrawPath.Points && !_pointsOk)
            Log.Warning($"instanced drawing: GL points unavailable (max size {_maxPointSize}); drawing quads");
    }

    /// <summary>GL's name for the renderer (to tell software GL from a GPU).</summary>
    public static string RendererName => GlNative.Load() ? GlNative.Renderer : "";

    public BatchBufferTarget BufferTarget => _target;
    public int ConstantBufferMaxWindowSize => 65536;
    public float MaxPointSize => _maxPointSize;

    /// <summary>The shader folder of the game's resources (assets/Resources/Shaders, or under VARNELO_ASSETS).</summary>
    public static string FindShaderDirectory() => System.IO.Path.Combine(Varnelo.Engine.Assets.Resources.root, "Shaders");

    // After a drawn frame: fence its part of the stream, composite the raster layer, and (automatic
    // choice) pick the path the next frame takes.
    public void EndFrame()
    {
        FenceStream();
        _frame++;
        if (_layerUsed) CompositeLayer();
        _layerUsed = false;
        // The time to hand in is the last whole frame's (this one is still being drawn), drawn on the path before.
        if (_chooser != null)
        {
            var drawnWith = _lastFramePath;
            _lastFramePath = Path;
            double ms = Varnelo.Engine.Graphics.FrameStats.lastDrawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            int switches = _chooser.switches;
            var was = _chooser.current;
            if (ms > 0) Path = _chooser.Next(drawnWith, ms, _frameInstances);
            if (_chooser.switches != switches)
                Log.Info($"instanced drawing: {_chooser.current} now ({_chooser.lastOtherMs:0.0} ms a frame against {_chooser.lastCurrentMs:0.0} on {was}, {_frameInstances} instances)");
        }
        _frameInstances = 0;
    }

    /// <summary>Whether the path is chosen by timing (VARNELO_PIXEL_PATH=auto, the default).</summary>
    public bool Automatic => _chooser != null;

    /// <summary>The automatic chooser (null when a path was forced).</summary>
    public PathChooser Chooser => _chooser;


    /// <summary>Frees the stream buffer, the layer, its texture and quad, and the shader programs (groups free their own meshes).</summary>
    public void Dispose()
    {
        ReleaseStream();
        _raster?.Dispose();
        _raster = null;
        if (_layerTexture != 0) Rlgl.UnloadTexture(_layerTexture);
        if (_layerVbo != 0) Rlgl.UnloadVertexBuffer(_layerVbo);
        if (_layerVao != 0) Rlgl.UnloadVertexArray(_layerVao);
        _layerTexture = _layerVbo = _layerVao = 0;
        _layerProgram = null;
        foreach (var p in _programs.Values) Rlgl.UnloadShaderProgram(p.Id);
        _programs.Clear();
        _pointPrograms.Clear();
        _quadPrograms.Clear();
    }

    /// <summary>Waits until the GPU has finished every command so far (benchmarks time whole frames).</summary>
    public static void Finish()
    {
        if (GlNative.Finish != null) GlNative.Finish();
    }
}
