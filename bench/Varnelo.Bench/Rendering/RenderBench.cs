using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;

namespace Varnelo.Bench.Rendering;

/// <summary>
/// Opens a window and draws N pixel instances through our batch renderer (GL points and instanced
/// quads, upload included every frame) and through Raylib's DrawMeshInstanced with the same
/// transforms, all in one run; prints frame times and ratios.
/// Options: --counts 100000,1000000  --frames 30  --shots DIR  --zoom HALFHEIGHT
/// </summary>
public static unsafe class RenderBench
{
    private const int Width = 1280, Height = 720;

    private const string DmiVs = @"#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 colDiffuse;
out vec4 c;
void main() { c = colDiffuse; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }";

    private const string DmiFs = @"#version 330
in vec4 c;
out vec4 o;
void main() { o = c; }";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--check") return Check();
        if (args.Length > 0 && args[0] == "--kernels") return InstanceKernelBench.Run();
        int[] counts = { 100_000, 1_000_000 };
        int frames = 30;
        string shots = null;
        float halfHeight = 180f;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--counts": counts = args[i + 1].Split(',').Select(int.Parse).ToArray(); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--shots": shots = args[i + 1]; break;
                case "--zoom": halfHeight = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"render bench: unknown option {args[i]}"); return 2;
            }
        }
        if (shots != null) Directory.CreateDirectory(shots);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Varnelo render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render bench: no window (is DISPLAY set?)"); return 1; }
        Raylib.SetTargetFPS(0);

        var view = new Vector2(halfHeight * Width / Height, halfHeight);
        var center = new Vector2(0, halfHeight * 0.5f);
        Console.WriteLine($"render bench: {Width}x{Height}, view half-size {view.X:0}x{view.Y:0} units, pixel = 2 units = {2 * Height / (2 * halfHeight):0.#} screen px, {frames} frames each");
        using (var probe = new RaylibInstancingBackend(InstancedDrawPath.Auto))
            Console.WriteLine($"GL {Rlgl.GetVersion()} on \"{RaylibInstancingBackend.RendererName}\", max point size {probe.MaxPointSize}, {JobSystem.ProcessorCount} processors; automatic path: {(probe.Automatic ? $"{probe.Path} first, then timed against {probe.Chooser.second}" : probe.Path.ToString())}");

        var dmiShader = Raylib.LoadShaderFromMemory(DmiVs, DmiFs);
        dmiShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(dmiShader, "mvp");
        dmiShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(dmiShader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = dmiShader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(230, 180, 90, 255);
        var mesh = QuadMesh();

        Console.WriteLine("ms per frame, upload included (DMI = Raylib DrawMeshInstanced of the same transforms)");
        Console.WriteLine($"{"instances",10} {"auto",8} {"raster",8} {"points",8} {"quads",8} {"DMI",8} {"upload MB",10} {"DMI/auto",9} {"DMI/raster",11} {"DMI/points",11} {"DMI/quads",10} {"quads/points",13}");
        double empty = TimeEmpty(frames);
        foreach (int n in counts)
        {
            var container = BRGRenderContainerAnimFactory.Fill(n, center, view, out int group, out Matrix4x4* rayTransforms);
            double auto = TimeOurs(container, group, InstancedDrawPath.Auto, center, view, frames, out _);
            double raster = TimeOurs(container, group, InstancedDrawPath.Raster, center, view, frames, out _);
            if (shots != null) Shot(Path.Combine(shots, $"raster-{n}.png"));
            double points = TimeOurs(container, group, InstancedDrawPath.Points, center, view, frames, out long upload);
            if (shots != null) Shot(Path.Combine(shots, $"points-{n}.png"));
            double quads = TimeOurs(container, group, InstancedDrawPath.Quads, center, view, frames, out _);
            if (shots != null) Shot(Path.Combine(shots, $"quads-{n}.png"));
            double dmi = TimeDmi(mesh, material, rayTransforms, n, center, view, frames);
            if (shots != null) Shot(Path.Combine(shots, $"dmi-{n}.png"));
            Console.WriteLine($"{n,10} {auto,8:0.00} {raster,8:0.00} {points,8:0.00} {quads,8:0.00} {dmi,8:0.00} {upload / 1e6,10:0.0} {dmi / auto,8:0.0}x {dmi / raster,10:0.0}x {dmi / points,10:0.0}x {dmi / quads,9:0.0}x {quads / points,12:0.00}x");
            double rasterDraw = TimeOurs(container, group, InstancedDrawPath.Raster, center, view, frames, out _, upload: false);
            double pointsDraw = TimeOurs(container, group, InstancedDrawPath.Points, center, view, frames, out _, upload: false);
            double pointsUpload = TimeOurs(container, group, InstancedDrawPath.Points, center, view, frames, out _, draw: false);
            Console.WriteLine($"{"",10} without upload: raster {rasterDraw:0.00}, points {pointsDraw:0.00}; GL upload alone {pointsUpload:0.00}; empty frame {empty:0.00}");
            NativeMemory.Free(rayTransforms);
            container.Dispose();
            InstancingDevice.Use(null);
        }

        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        return 0;
    }

    private static double TimeOurs(BRGRenderContainerAnim container, int group, InstancedDrawPath path, Vector2 center, Vector2 view, int frames, out long uploadPerFrame, bool upload = true, bool draw = true)
    {
        using var backend = new RaylibInstancingBackend(path);
        InstancingDevice.Use(backend);
        // The first frame creates the GPU buffer; it is not timed.
        int i;
        for (i = 0; i < 3; i++) Frame();
        RaylibInstancingBackend.Finish();
        long up0 = GraphicsBuffer.UploadedBytes;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (i = 1; i <= frames; i++) Frame();
        RaylibInstancingBackend.Finish();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        if (allocated > 0) Console.WriteLine($"  {path}: {allocated} bytes allocated on the main thread in {frames} frames");
        uploadPerFrame = (GraphicsBuffer.UploadedBytes - up0) / frames;
        InstancingDevice.Use(null);
        return sw.Elapsed.TotalMilliseconds / frames;

        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 60, 90, 255));
            if (upload || i == 0) container.RefreshData(group);
            if (draw) InstancingDevice.DrawWorld(center, view, Width, Height);
            else container.brgGroups[group].UploadIfDirty(); // drawing uploads a refreshed group; here nothing draws
            Raylib.EndDrawing();
        }
    }

    private static double TimeDmi(Mesh mesh, Material material, Matrix4x4* transforms, int n, Vector2 center, Vector2 view, int frames)
    {
        for (int i = 0; i < 3; i++) Frame();
        RaylibInstancingBackend.Finish();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        RaylibInstancingBackend.Finish();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds / frames;

        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 60, 90, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.Ortho(center.X - view.X, center.X + view.X, center.Y - view.Y, center.Y + view.Y, -1000, 1000);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Raylib.DrawMeshInstanced(mesh, material, transforms, n);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PopMatrix();
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Draws one small scene through every path and compares the screens pixel by pixel: squares on
    /// distinct cells, pairs drawn on the same cell (the later must win), sub-pixel offsets, hidden
    /// (scale 0) instances and translucent ones.
    /// </summary>
    private static int Check()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Varnelo render check");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render check: no window"); return 1; }
        var c = BRGRenderContainerAnim.InstanceAnim;
        int g = c.RegisterAnim(new Data { knumInstance = 4096 });
        var d = c.ContainerData;
        var center = new Vector2(0, 0);
        var view = new Vector2(180f * Width / Height, 180f);
        int n = 0;
        for (int i = 0; i < 1500; i++)
        {
            float x = -300 + (i % 60) * 10, y = -80 + (i / 60) * 10;
            // Off the pixel grid, but not by exactly half a screen pixel: drivers break such ties each their own way.
            if (i % 7 == 3) { x += 0.3f; y += 0.15f; }
            float scale = i % 11 == 5 ? 0 : 2 + (i % 3);
            var col = new Vector4((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f, i % 13 == 0 ? 0.5f : 1f);
            Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, 0), col);
            if (i % 5 == 0) Add(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(x, y, 0), new Vector4(1, 1, 1, 1));
        }
        // Squares cut by every edge of the screen, centres inside and outside it.
        for (int e = 0; e < 40; e++)
        {
            float t = -150 + e * 7.5f, off = e % 2 == 0 ? 1.2f : -1.6f;
            var col = new Vector4(1, 0.8f, 0.2f + e * 0.02f, 1);
            Add(Matrix4x4.CreateScale(6) * Matrix4x4.CreateTranslation(t * 2, view.Y + off, 0), col);
            Add(Matrix4x4.CreateScale(6) * Matrix4x4.CreateTranslation(t * 2, -view.Y - off, 0), col);
            Add(Matrix4x4.CreateScale(6) * Matrix4x4.CreateTranslation(view.X + off, t, 0), col);
            Add(Matrix4x4.CreateScale(6) * Matrix4x4.CreateTranslation(-view.X - off, t, 0), col);
        }
        *d.visableListPtr[g].Ptr = n;
        var shots = new List<(string, byte[])>();
        foreach (var path in new[] { InstancedDrawPath.Points, InstancedDrawPath.Quads, InstancedDrawPath.Raster })
        {
            using var backend = new RaylibInstancingBackend(path);
            InstancingDevice.Use(backend);
            for (int f = 0; f < 3; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 60, 90, 255));
                c.RefreshData(g);
                InstancingDevice.DrawWorld(center, view, Width, Height);
                if (f == 2)
                {
                    shots.Add((path.ToString(), Screen()));
                    var dir = Environment.GetEnvironmentVariable("VARNELO_CHECK_SHOTS");
                    if (!string.IsNullOrEmpty(dir)) Shot(Path.Combine(dir, $"check-{path}.png"));
                }
                Raylib.EndDrawing();
            }
        }
        int worst = 0;
        for (int k = 1; k < shots.Count; k++)
        {
            var (name, px) = shots[k];
            int bad = 0, maxDiff = 0;
            for (int i = 0; i < px.Length; i++)
            {
                int diff = Math.Abs(px[i] - shots[0].Item2[i]);
                if (diff > 2) bad++;
                maxDiff = Math.Max(maxDiff, diff);
            }
            Console.WriteLine($"{name} vs {shots[0].Item1}: {bad / 4} pixels differ by more than 2/255 (largest difference {maxDiff})");
            worst = Math.Max(worst, bad);
        }
        c.Dispose();
        InstancingDevice.Use(null);
        Raylib.CloseWindow();
        Console.WriteLine(worst == 0 ? "render check: every path draws the same picture" : "render check: paths disagree");
        return worst == 0 ? 0 : 1;

        void Add(Matrix4x4 m, Vector4 col)
        {
            BRGRendererContainer.SetMatrix(d, g, n, m);
            BRGRenderContainerAnim.SetColor(d, g, n, col);
            n++;
        }
    }

    private static byte[] Screen()
    {
        var img = Raylib.LoadImageFromScreen();
        var bytes = new byte[img.Width * img.Height * 4];
        Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
        Raylib.UnloadImage(img);
        return bytes;
    }

    private static double TimeEmpty(int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 60, 90, 255));
            Raylib.EndDrawing();
        }
        RaylibInstancingBackend.Finish();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static void Shot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    /// <summary>A unit quad in the XY plane for DrawMeshInstanced.</summary>
    private static Mesh QuadMesh()
    {
        var m = new Mesh(4, 2);
        m.AllocVertices();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        v[0] = new Vector3(-0.5f, -0.5f, 0); v[1] = new Vector3(0.5f, -0.5f, 0);
        v[2] = new Vector3(0.5f, 0.5f, 0); v[3] = new Vector3(-0.5f, 0.5f, 0);
        var idx = m.IndicesAs<ushort>();
        idx[0] = 0; idx[1] = 1; idx[2] = 2; idx[3] = 0; idx[4] = 2; idx[5] = 3;
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}

/// <summary>Builds a render group of n pixels scattered over 1.5× the view, colours varied.</summary>
internal static unsafe class BRGRenderContainerAnimFactory
{
    private struct FillJob : IJobParallelFor
    {
        public PackContainerData data;
        public int group;
        public Vector2 center, half;
        public Matrix4x4* ray;

        public void Execute(int i)
        {
            uint h = (uint)i * 2654435761u;
            h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
            float fx = (h & 0xFFFF) / 65535f * 2 - 1, fy = (h >> 16) / 65535f * 2 - 1;
            var p = new Vector3(center.X + fx * half.X * 1.5f, center.Y + fy * half.Y * 1.5f, 0);
            // Snap to the pixel grid so neighbours tile like a pixel map's pixels.
            p.X = MathF.Round(p.X / 2) * 2;
            p.Y = MathF.Round(p.Y / 2) * 2;
            var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(p);
            int n = BRGRendererContainer.SetMatrixInCrement(data, group, m, data.visableListPtr[group].Ptr);
            uint k = h * 0x9E3779B1u; k ^= k >> 16;
            BRGRenderContainerAnim.SetColor(data, group, n, new Vector4(0.4f + 0.6f * (k & 7) / 7f, 0.3f + 0.7f * ((k >> 3) & 7) / 7f, 0.3f + 0.5f * ((k >> 6) & 3) / 3f, 1));
            ray[n] = Matrix4x4.Transpose(m);
        }
    }

    public static BRGRenderContainerAnim Fill(int n, Vector2 center, Vector2 half, out int group, out Matrix4x4* rayTransforms)
    {
        var c = BRGRenderContainerAnim.InstanceAnim;
        group = c.RegisterAnim(new Data { knumInstance = n });
        rayTransforms = (Matrix4x4*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(Matrix4x4));
        var job = new FillJob { data = c.ContainerData, group = group, center = center, half = half, ray = rayTransforms };
        JobSystem.ParallelFor(ref job, n, 4096);
        return c;
    }
}
