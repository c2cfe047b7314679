using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Jobs;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// Draws instanced groups in the Raylib window straight from their GPU buffers (the batch layout is
/// bound as vertex attributes: three vec4 per packed matrix, colour, animation vector): one GL point
/// per instance, or the group's mesh drawn instanced; on software GL also the CPU raster layer
/// (<see cref="PixelRaster"/>), which reads a CPU copy of the same buffer. Must be created and used on
/// the thread that owns the window's GL context, after the window is open.
/// </summary>
public sealed unsafe class RaylibInstancingBackend : IInstancingBackend, IDisposable
{
    private sealed class Program
    {
        public uint id;
        public int o2w0, o2w1, o2w2, color, anim, view, tint, pointScale;
    }

    private sealed class GroupState
    {
        public uint vao;
        public uint[] meshVbo = Array.Empty<uint>();
        public int[] meshVertexCount = Array.Empty<int>();
        public float[] meshSide = Array.Empty<float>();
    }

    private readonly BatchBufferTarget _target;
    private readonly Dictionary<string, Program> _programs = new();
    private readonly HashSet<string> _failed = new();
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

    /// <summary>Orphan each buffer before its first upload of a frame, so the GPU never waits on last frame's draw.</summary>
    public bool OrphanBuffers = Environment.GetEnvironmentVariable("VARNELO_ORPHAN") != "0";

    /// <summary>Folder of the GLSL files (Pixel.fs, PixelPoints.vs, PixelQuads.vs).</summary>
    public string ShaderDirectory;

    private int _frame;
    private readonly Dictionary<uint, int> _orphanedFrame = new();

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

    // After a drawn frame: composite the raster layer, let the next uploads orphan their buffers once,
    // and (automatic choice) pick the path the next uploads take.
    public void EndFrame()
    {
        _frame++;
        if (_layerUsed) CompositeLayer();
        _layerUsed = false;
        // Takes effect with the next uploads; each group draws from wherever its last upload went. The
        // time to hand in is the last whole frame's (this one is still being drawn), drawn on the path before.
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

    private PixelRaster _raster;
    private bool _layerUsed, _warnedShape;
    private uint _layerTexture, _layerVao, _layerVbo;
    private int _layerTexW, _layerTexH;
    private Program _layerProgram;

    private void DrawRaster(BatchRendererGroup group, in BatchCullingContext view, in BatchCullingOutputDrawCommands output)
    {
        _raster ??= new PixelRaster();
        int w = Math.Max(1, view.viewportWidth), h = Math.Max(1, view.viewportHeight);
        if (!_layerUsed)
        {
            _raster.Resize(w, h);
            _raster.Clear();
            _layerUsed = true;
        }
        float pixelsPerUnit = h / (2f * view.viewHalfSize.Y);
        var light = new Vector4(view.lightColor.X, view.lightColor.Y, view.lightColor.Z, 1f);
        var sides = State(group).meshSide;
        for (int c = 0; c < output.drawCommandCount; c++)
        {
            var cmd = output.drawCommands[c];
            if (cmd.visibleCount <= 0 || (uint)cmd.batchID.value >= (uint)group.BatchCount) continue;
            ref var batch = ref group.Batches[cmd.batchID.value];
            if (!batch.live || batch.buffer == null || batch.buffer.Shadow == null || !batch.hasObjectToWorld) continue;
            int mesh = cmd.meshID.value;
            if ((uint)mesh >= (uint)sides.Length) continue;
            if (sides[mesh] <= 0)
            {
                if (!_warnedShape) Log.Warning("instanced drawing: the raster path draws square meshes only; a group with another mesh is skipped");
                _warnedShape = true;
                continue;
            }
            var mat = (uint)cmd.materialID.value < (uint)group.Materials.Count ? group.Materials[cmd.materialID.value] : null;
            var tint = (mat?.color ?? Vector4.One) * light;
            int first = output.visibleInstances != null ? output.visibleInstances[cmd.visibleOffset] : cmd.visibleOffset;
            long size = batch.buffer.SizeBytes;
            long o2w = batch.offset + batch.objectToWorld + (long)first * 48;
            long col = batch.offset + batch.color + (long)first * 16;
            int count = cmd.visibleCount;
            // Never read past the buffer, whatever the commands say.
            count = (int)Math.Min(count, Math.Max(0, (size - o2w) / 48));
            if (batch.hasColor) count = (int)Math.Min(count, Math.Max(0, (size - col) / 16));
            if (count <= 0) continue;
            _raster.Draw(batch.buffer.Shadow + o2w, batch.hasColor ? batch.buffer.Shadow + col : null, count,
                view.viewCenter, view.viewHalfSize, sides[mesh] * pixelsPerUnit, tint);
            DrawCalls++;
            DrawnInstances += count;
        }
    }

    private void CompositeLayer()
    {
        if (_layerProgram == null)
        {
            _layerProgram = Load("Layer", false, "Layer.vs", "Layer.fs");
            if (_layerProgram == null) return;
            _layerVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_layerVao);
            var quad = stackalloc Vector2[6] { new(-1, -1), new(1, -1), new(1, 1), new(-1, -1), new(1, 1), new(-1, 1) };
            _layerVbo = Rlgl.LoadVertexBuffer(quad, 6 * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(0, 2, (int)GlNative.GL_FLOAT, false, 8, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.DisableVertexArray();
        }
        if (_layerTexture == 0 || _layerTexW != _raster.Width || _layerTexH != _raster.Height)
        {
            if (_layerTexture != 0) Rlgl.UnloadTexture(_layerTexture);
            _layerTexture = Rlgl.LoadTexture(null, _raster.Width, _raster.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.TextureParameters(_layerTexture, 0x2800 /* mag filter */, 0x2600 /* nearest */);
            Rlgl.TextureParameters(_layerTexture, 0x2801 /* min filter */, 0x2600);
            _layerTexW = _raster.Width;
            _layerTexH = _raster.Height;
        }
        Rlgl.DrawRenderBatchActive();
        // Only the rows that hold pixels are uploaded and drawn; the rest of the texture is never sampled.
        int from = _raster.DirtyFrom, to = _raster.DirtyTo;
        if (to <= from) return;
        Rlgl.UpdateTexture(_layerTexture, 0, from, _raster.Width, to - from, PixelFormat.UncompressedR8G8B8A8, _raster.Pixels + (long)from * _raster.Width);
        var rows = new Vector2(from / (float)_raster.Height, to / (float)_raster.Height);
        // The layer is premultiplied: source × 1, destination × (1 − source alpha). Changing the blend
        // mode flushes Raylib's own batch (which unbinds programs), so it goes before our bindings.
        Rlgl.SetBlendFactors(1, 0x0303, 0x8006);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.EnableShader(_layerProgram.id);
        Rlgl.SetUniform(_layerProgram.view, &rows, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_layerTexture);
        Rlgl.EnableVertexArray(_layerVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private struct CopyJob : IJobParallelForBatch
    {
        public byte* src, dst;
        public void Execute(int start, int count)
        {
            long a = (long)start << 16, n = (long)count << 16;
            Buffer.MemoryCopy(src + a, dst + a, n, n);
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
                var job = new CopyJob { src = (byte*)source, dst = buffer.Shadow + dst };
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

    public void ReleaseGroup(BatchRendererGroup group)
    {
        if (group.BackendState is GroupState s)
        {
            foreach (var v in s.meshVbo) if (v != 0) Rlgl.UnloadVertexBuffer(v);
            if (s.vao != 0) Rlgl.UnloadVertexArray(s.vao);
        }
        group.BackendState = null;
    }

    private GroupState State(BatchRendererGroup g)
    {
        if (g.BackendState is GroupState s && s.meshVbo.Length == g.Meshes.Count) return s;
        if (g.BackendState is GroupState) ReleaseGroup(g);
        s = new GroupState { vao = Rlgl.LoadVertexArray() };
        int n = g.Meshes.Count;
        s.meshVbo = new uint[n];
        s.meshVertexCount = new int[n];
        s.meshSide = new float[n];
        for (int i = 0; i < n; i++)
        {
            var m = g.Meshes[i];
            s.meshSide[i] = m.SquareSide();
            Vector2[] pos;
            int vc;
            if (s.meshSide[i] > 0 && GlNative.DrawArraysInstanced != null)
            {
                // A square is one four-vertex strip: a third fewer vertices per instance than two triangles.
                float h = s.meshSide[i] * 0.5f;
                pos = new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(-h, h), new Vector2(h, h) };
                vc = -4;
            }
            else
            {
                // Triangles expanded to a flat vertex list: no index buffer for a handful of triangles.
                vc = m.triangles.Length;
                pos = new Vector2[Math.Max(1, vc)];
                for (int k = 0; k < vc; k++)
                {
                    int idx = m.triangles[k];
                    if ((uint)idx < (uint)m.vertices.Length) pos[k] = new Vector2(m.vertices[idx].X, m.vertices[idx].Y);
                }
            }
            fixed (Vector2* p = pos) s.meshVbo[i] = Rlgl.LoadVertexBuffer(p, pos.Length * sizeof(Vector2), false);
            s.meshVertexCount[i] = vc;
        }
        g.BackendState = s;
        return s;
    }

    // Programs by material shader name, one table per path, so a draw never builds a key string.
    private readonly Dictionary<string, Program> _pointPrograms = new(), _quadPrograms = new();

    private Program Load(string shader, bool points)
    {
        var table = points ? _pointPrograms : _quadPrograms;
        if (table.TryGetValue(shader, out var p)) return p;
        p = Load(shader, points, null, null);
        if (p != null) table[shader] = p;
        return p;
    }

    private Program Load(string shader, bool points, string vsFile, string fsFile)
    {
        string key = vsFile != null ? shader : shader + (points ? "Points" : "Quads");
        if (_programs.TryGetValue(key, out var p)) return p;
        if (_failed.Contains(key)) return null;
        string vsPath = System.IO.Path.Combine(ShaderDirectory, vsFile ?? key + ".vs");
        string fsPath = System.IO.Path.Combine(ShaderDirectory, fsFile ?? shader + ".fs");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Error($"instanced drawing: shader \"{key}\" not found in {ShaderDirectory}");
            _failed.Add(key);
            return null;
        }
        var s = Raylib.LoadShaderFromMemory(File.ReadAllText(vsPath), File.ReadAllText(fsPath));
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"instanced drawing: shader \"{key}\" failed to compile");
            _failed.Add(key);
            return null;
        }
        p = new Program
        {
            id = s.Id,
            o2w0 = Attrib(s.Id, "o2w0"), o2w1 = Attrib(s.Id, "o2w1"), o2w2 = Attrib(s.Id, "o2w2"),
            color = Attrib(s.Id, "_BaseColor"), anim = Attrib(s.Id, "_AnimData"),
            view = Raylib.GetShaderLocation(s, vsFile != null ? "uRows" : "uView"), tint = Raylib.GetShaderLocation(s, "uTint"),
            pointScale = Raylib.GetShaderLocation(s, "uPointScale"),
        };
        _programs[key] = p;
        return p;
    }

    private static int Attrib(uint program, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Rlgl.GetLocationAttrib(program, (sbyte*)b);
    }

    public void Draw(BatchRendererGroup group, in BatchCullingContext view, in BatchCullingOutputDrawCommands output)
    {
        if (view.viewHalfSize.X <= 0 || view.viewHalfSize.Y <= 0) return;
        for (int c = 0; c < output.drawCommandCount; c++) _frameInstances += Math.Max(0, output.drawCommands[c].visibleCount);
        // A group's batches share one buffer: draw it the way its data was last uploaded.
        var data = group.BatchCount > 0 ? group.Batches[0].buffer : null;
        if (data != null && data.InShadow && data.Shadow != null && data.Owner == this)
        {
            DrawRaster(group, view, output);
            return;
        }
        // Whatever Raylib has batched so far (background) goes first.
        Rlgl.DrawRenderBatchActive();
        var st = State(group);
        var uView = new Vector4(1f / view.viewHalfSize.X, 1f / view.viewHalfSize.Y,
            -view.viewCenter.X / view.viewHalfSize.X, -view.viewCenter.Y / view.viewHalfSize.Y);
        float pixelsPerUnit = view.viewportHeight / (2f * view.viewHalfSize.Y);

        Rlgl.EnableVertexArray(st.vao);
        int* vp = stackalloc int[4];
        for (int c = 0; c < output.drawCommandCount; c++)
        {
            var cmd = output.drawCommands[c];
            if (cmd.visibleCount <= 0) continue;
            if ((uint)cmd.batchID.value >= (uint)group.BatchCount) continue;
            ref var batch = ref group.Batches[cmd.batchID.value];
            if (!batch.live || batch.buffer == null || batch.buffer.NativeId == 0 || !batch.hasObjectToWorld) continue;
            int mesh = cmd.meshID.value;
            if ((uint)mesh >= (uint)group.Meshes.Count) continue;
            var mat = (uint)cmd.materialID.value < (uint)group.Materials.Count ? group.Materials[cmd.materialID.value] : null;
            string shader = mat?.shader ?? "Pixel";
            Vector4 tint = (mat?.color ?? Vector4.One) * new Vector4(view.lightColor.X, view.lightColor.Y, view.lightColor.Z, 1f);

            float side = st.meshSide[mesh];
            // Points stand in for the mesh only when it is a centred square and the largest pixel fits a point.
            bool points = Path == InstancedDrawPath.Points && _pointsOk && side > 0 && side * pixelsPerUnit * 8f <= _maxPointSize;
            var prog = Load(shader, points);
            if (prog == null) continue;

            int first = output.visibleInstances != null ? output.visibleInstances[cmd.visibleOffset] : cmd.visibleOffset;
            int count = cmd.visibleCount;
            int capacity = (int)Math.Min(int.MaxValue, batch.buffer.SizeBytes / 48);
            if (first < 0 || first >= capacity) continue;

            Rlgl.EnableShader(prog.id);
            Rlgl.SetUniform(prog.view, &uView, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(prog.tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
            int divisor = points ? 0 : 1;

            Rlgl.EnableVertexBuffer(batch.buffer.NativeId);
            long o2w = batch.offset + batch.objectToWorld + (long)first * 48;
            Attribute(prog.o2w0, o2w, 48, divisor);
            Attribute(prog.o2w1, o2w + 16, 48, divisor);
            Attribute(prog.o2w2, o2w + 32, 48, divisor);
            if (batch.hasColor) Attribute(prog.color, batch.offset + batch.color + (long)first * 16, 16, divisor);
            else Constant(prog.color, Vector4.One);
            if (batch.hasAnimData) Attribute(prog.anim, batch.offset + batch.animData + (long)first * 16, 16, divisor);
            else Constant(prog.anim, Vector4.Zero);

            if (points)
            {
                // GL may drop a wide point whose centre leaves the viewport, so a pixel at the screen edge
                // would pop out whole. Widen the viewport by half the largest point (fragments outside the
                // target are discarded anyway) and shrink the projection to match.
                vp[0] = 0; vp[1] = 0; vp[2] = view.viewportWidth; vp[3] = view.viewportHeight;
                if (GlNative.GetIntegerv != null) GlNative.GetIntegerv(GlNative.GL_VIEWPORT, vp);
                int w = Math.Max(1, vp[2]), h = Math.Max(1, vp[3]);
                // Point sizes are in framebuffer pixels, which a high-density screen may have more of than the view says.
                float scale = side * h / (2f * view.viewHalfSize.Y);
                Rlgl.SetUniform(prog.pointScale, &scale, (int)ShaderUniformDataType.Float, 1);
                int m = (int)MathF.Ceiling(Math.Min(_maxPointSize, scale * 8f) * 0.5f);
                var wide = new Vector4(uView.X * w / (w + 2f * m), uView.Y * h / (h + 2f * m), uView.Z * w / (w + 2f * m), uView.W * h / (h + 2f * m));
                Rlgl.SetUniform(prog.view, &wide, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.Viewport(vp[0] - m, vp[1] - m, w + 2 * m, h + 2 * m);
                // Cheap, and the size comes from the shader even if something else turned the state off.
                GlNative.Enable(GlNative.GL_PROGRAM_POINT_SIZE);
                GlNative.DrawArrays(GlNative.GL_POINTS, 0, count);
                Rlgl.Viewport(vp[0], vp[1], vp[2], vp[3]);
            }
            else
            {
                Rlgl.EnableVertexBuffer(st.meshVbo[mesh]);
                Rlgl.SetVertexAttribute(0, 2, (int)GlNative.GL_FLOAT, false, 8, 0);
                Rlgl.SetVertexAttributeDivisor(0, 0);
                Rlgl.EnableVertexAttribute(0);
                int vc = st.meshVertexCount[mesh];
                if (vc < 0) GlNative.DrawArraysInstanced(GlNative.GL_TRIANGLE_STRIP, 0, -vc, count);
                else Rlgl.DrawVertexArrayInstanced(0, vc, count);
                Rlgl.DisableVertexAttribute(0);
            }
            DisableAttribute(prog.o2w0); DisableAttribute(prog.o2w1); DisableAttribute(prog.o2w2);
            DisableAttribute(prog.color); DisableAttribute(prog.anim);
            DrawCalls++;
            DrawnInstances += count;
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void Attribute(int loc, long offset, int stride, int divisor)
    {
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, 4, (int)GlNative.GL_FLOAT, false, stride, (int)offset);
        Rlgl.SetVertexAttributeDivisor((uint)loc, divisor);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    private static void DisableAttribute(int loc)
    {
        if (loc >= 0) Rlgl.DisableVertexAttribute((uint)loc);
    }

    private static void Constant(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Rlgl.DisableVertexAttribute((uint)loc);
        Rlgl.SetVertexAttributeDefault(loc, &v, (int)ShaderAttributeDataType.Vec4, 1);
    }

    /// <summary>Frees the layer, its texture and quad, and the shader programs (groups free their own buffers).</summary>
    public void Dispose()
    {
        _raster?.Dispose();
        _raster = null;
        if (_layerTexture != 0) Rlgl.UnloadTexture(_layerTexture);
        if (_layerVbo != 0) Rlgl.UnloadVertexBuffer(_layerVbo);
        if (_layerVao != 0) Rlgl.UnloadVertexArray(_layerVao);
        _layerTexture = _layerVbo = _layerVao = 0;
        _layerProgram = null;
        foreach (var p in _programs.Values) Rlgl.UnloadShaderProgram(p.id);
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
