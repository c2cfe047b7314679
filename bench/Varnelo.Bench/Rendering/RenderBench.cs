using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;

namespace Varnelo.Bench.Rendering;

/// <summary>
/// Opens a window and draws N pixel instances through our batch renderer (the automatic choice, the
/// raster layer, GL points and instanced quads; the upload included every frame) and through Raylib's
/// DrawMeshInstanced with the same transforms, all in one run. The variants take turns in rounds and
/// each figure is the median over the rounds, so a neighbour's burst of load lands on all of them.
/// The renderer's cost is the frame less an empty frame (clear and swap) of the same round: that is
/// what a renderer adds to a frame. Two scenes: the crowd, laid out as the game's nights draw their
/// pixels (figures along the ground, falling pixels above, a third of the window holding pixels), and
/// pixels spread over every part of the window and beyond it (no scene of the game; the raster layer's
/// worst case, as it composites the whole window). The automatic choice is the game's: one back end kept over the rounds, warmed up until
/// its chooser has switched or timed the other path twice. Target: in the crowd, at 13 k instances and more, the automatic choice costs
/// at most a fifth of DrawMeshInstanced (exit code 1 otherwise).
/// Options: --counts 13000,50000  --scene crowd,spread  --frames 30  --rounds 5  --shots DIR  --zoom HALFHEIGHT
/// </summary>
public static unsafe class RenderBench
{
    private const int Width = 1280, Height = 720;
    private const double Target = 5;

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

    private static readonly string[] Variants = { "empty", "DMI", "auto", "raster", "points", "quads" };

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--check") return Check();
        if (args.Length > 0 && args[0] == "--kernels") return InstanceKernelBench.Run();
        int[] counts = { 13_000, 50_000 };
        var countText = BenchArgs.Text(args, "--counts");
        if (countText != null) counts = countText.Split(',').Select(int.Parse).ToArray();
        int frames = BenchArgs.Positive(args, "--frames", 30);
        int rounds = BenchArgs.Positive(args, "--rounds", 5);
        string shots = BenchArgs.Text(args, "--shots");
        float halfHeight = float.TryParse(BenchArgs.Text(args, "--zoom"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var z) ? z : 180f;
        if (shots != null) Directory.CreateDirectory(shots);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Varnelo render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render bench: no window (is DISPLAY set?)"); return 1; }
        Raylib.SetTargetFPS(0);

        var view = new Vector2(halfHeight * Width / Height, halfHeight);
        var center = new Vector2(0, halfHeight * 0.5f);
        Console.WriteLine($"render bench: {Width}x{Height}, view half-size {view.X:0}x{view.Y:0} units, pixel = 2 units = {2 * Height / (2 * halfHeight):0.#} screen px; {rounds} rounds of {frames} frames per variant; load average {FrameBench.LoadAverage()}");
        using (var probe = new RaylibInstancingBackend(InstancedDrawPath.Auto))
            Console.WriteLine($"GL {Rlgl.GetVersion()} on \"{RaylibInstancingBackend.RendererName}\", max point size {probe.MaxPointSize}, {JobSystem.ProcessorCount} processors; automatic path: {(probe.Automatic ? $"{probe.Path} first, then timed against {probe.Chooser.second}" : probe.Path.ToString())}");

        var dmiShader = Raylib.LoadShaderFromMemory(DmiVs, DmiFs);
        dmiShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(dmiShader, "mvp");
        dmiShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(dmiShader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = dmiShader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(230, 180, 90, 255);
        var mesh = QuadMesh();

        bool met = true;
        string[] scenes = (BenchArgs.Text(args, "--scene") ?? "crowd,spread").Split(',');
        foreach (string sceneName in scenes)
        foreach (int n in counts)
        {
            bool crowd = sceneName != "spread";
            var container = BRGRenderContainerAnimFactory.Fill(n, crowd, center, view, out int group, out Matrix4x4* rayTransforms);
            var backends = new RaylibInstancingBackend[Variants.Length];
            for (int v = 2; v < Variants.Length; v++)
                backends[v] = new RaylibInstancingBackend(v switch { 2 => InstancedDrawPath.Auto, 3 => InstancedDrawPath.Raster, 4 => InstancedDrawPath.Points, _ => InstancedDrawPath.Quads });
            // The automatic choice as the game makes it once a scene has settled: until its chooser has
            // switched, or tried the other path twice (a first trial can lose to frames still settling),
            // and its next trial lies beyond the measured frames. A trial in them would weigh its frames on
            // the other path far more than the game's long runs do, where a losing path is tried less and less often.
            var auto = backends[2];
            InstancingDevice.Use(auto);
            int measured = rounds * (frames + 3);
            for (int i = 0; i < 6000 && auto.Chooser != null && (TrialRunning(auto) || auto.Chooser.switches == 0 && auto.Chooser.trials < 2 || auto.Chooser.framesToNextTrial < measured); i++)
                OursFrame(container, group, center, view);
            int trialFrames = 0;

            var ms = new double[Variants.Length][];
            for (int v = 0; v < Variants.Length; v++) ms[v] = new double[rounds];
            var streamed = new long[Variants.Length];
            long allocated = 0;
            for (int r = 0; r < rounds; r++)
                for (int v = 0; v < Variants.Length; v++)
                {
                    if (backends[v] != null) InstancingDevice.Use(backends[v]);
                    for (int i = 0; i < 3; i++) Frame(v);
                    RaylibInstancingBackend.Finish();
                    long s0 = backends[v]?.StreamedBytes ?? 0, a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < frames; i++)
                    {
                        Frame(v);
                        if (v == 2 && auto.Chooser != null && TrialRunning(auto)) trialFrames++;
                    }
                    RaylibInstancingBackend.Finish();
                    ms[v][r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
                    if (v >= 2) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    streamed[v] += (backends[v]?.StreamedBytes ?? 0) - s0;
                }

            if (shots != null)
                for (int v = 1; v < Variants.Length; v++)
                {
                    if (backends[v] != null) InstancingDevice.Use(backends[v]);
                    for (int i = 0; i < 3; i++) Frame(v);
                    Shot(Path.Combine(shots, $"{Variants[v]}-{sceneName}-{n}.png"));
                }

            // Per round: each variant's cost net of that round's empty frame, and DMI's over it.
            var frame = new double[Variants.Length];
            var net = new double[Variants.Length];
            var ratio = new double[Variants.Length];
            var wholeRatio = new double[Variants.Length];
            for (int v = 0; v < Variants.Length; v++)
            {
                frame[v] = Median(ms[v]);
                net[v] = Median(ms[v].Select((x, r) => x - ms[0][r]).ToArray());
                ratio[v] = Median(ms[v].Select((x, r) => (ms[1][r] - ms[0][r]) / Math.Max(1e-3, x - ms[0][r])).ToArray());
                wholeRatio[v] = Median(ms[v].Select((x, r) => ms[1][r] / x).ToArray());
            }
            string chosen = auto.Chooser == null ? auto.Path.ToString()
                : $"{auto.Path}: {auto.Chooser.trials} trials, {auto.Chooser.switches} switches, last trial {auto.Chooser.lastOtherMs:0.00} ms a frame against {auto.Chooser.lastCurrentMs:0.00}";
            Console.WriteLine($"{n} instances, {(crowd ? "crowd (as the game draws them)" : "spread (every part of the window)")} (auto = {chosen}); ms per frame, median of {rounds} rounds");
            Console.WriteLine($"  {"",-22}{string.Join("", Variants.Select(x => $"{x,9}"))}");
            Console.WriteLine($"  {"frame",-22}{string.Join("", frame.Select(x => $"{x,9:0.00}"))}");
            Console.WriteLine($"  {"renderer (frame-empty)",-22}{"",9}{string.Join("", net.Skip(1).Select(x => $"{x,9:0.00}"))}");
            Console.WriteLine($"  {"DMI / renderer",-22}{"",9}{string.Join("", ratio.Skip(1).Select(x => $"{x,8:0.0}x"))}");
            Console.WriteLine($"  {"DMI / frame",-22}{"",9}{string.Join("", wholeRatio.Skip(1).Select(x => $"{x,8:0.0}x"))}");
            if (trialFrames > 0) Console.WriteLine($"  the automatic choice drew {trialFrames} of its {rounds * frames} measured frames on the path it was trying");
            Console.WriteLine($"  raster layer composited over {100 * backends[3].LayerCoverage:0} % of the window, {100 * backends[3].LayerUploaded:0} % uploaded");
            Console.WriteLine($"  {"GL stream MB/frame",-22}{"",18}{string.Join("", streamed.Skip(2).Select(x => $"{x / 1e6 / (rounds * frames),9:0.00}"))}");
            if (allocated > 0) Console.WriteLine($"  our paths allocated {allocated} bytes on the main thread in {rounds * frames * 4} frames");
            if (n >= 13_000 && crowd)
            {
                bool ok = ratio[2] >= Target;
                met &= ok;
                // The middle half of the rounds: a round whose renderer cost comes out near zero gives a ratio without meaning.
                var perRound = ms[2].Select((x, r) => (ms[1][r] - ms[0][r]) / Math.Max(1e-3, x - ms[0][r])).OrderBy(x => x).ToArray();
                Console.WriteLine($"  target: the automatic choice at least {Target:0}x DrawMeshInstanced at {n}: {ratio[2]:0.0}x (middle half of the rounds {perRound[perRound.Length / 4]:0.0}x to {perRound[(3 * perRound.Length - 1) / 4]:0.0}x), {(ok ? "met" : "NOT met")}");
            }
            else if (!crowd) Console.WriteLine($"  (the spread scene is the raster layer's worst case, not a scene of the game: no target)");

            foreach (var b in backends) b?.Dispose();
            NativeMemory.Free(rayTransforms);
            container.Dispose();
            InstancingDevice.Use(null);

            void Frame(int v)
            {
                if (v == 0) EmptyFrame();
                else if (v == 1) DmiFrame(mesh, material, rayTransforms, n, center, view);
                else OursFrame(container, group, center, view);
            }
        }

        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        Console.WriteLine($"render bench: load average {FrameBench.LoadAverage()}");
        return met ? 0 : 1;
    }

    private static bool TrialRunning(RaylibInstancingBackend b) => b.Path != b.Chooser.current;

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : 0.5 * (s[s.Length / 2 - 1] + s[s.Length / 2]);
    }

    // The frame as the game draws it: refreshed groups upload in their culling callbacks, then draw;
    // the drawing time goes to the chooser as the window's frame would give it.
    private static void OursFrame(BRGRenderContainerAnim container, int group, Vector2 center, Vector2 view)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 60, 90, 255));
        container.RefreshData(group);
        InstancingDevice.DrawWorld(center, view, Width, Height);
        Raylib.EndDrawing();
        Varnelo.Engine.Graphics.FrameStats.lastDrawTicks = Stopwatch.GetTimestamp() - t0;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 60, 90, 255));
        Raylib.EndDrawing();
    }

    private static void DmiFrame(Mesh mesh, Material material, Matrix4x4* transforms, int n, Vector2 center, Vector2 view)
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

    /// <summary>
    /// Draws one small scene through every path and compares the screens pixel by pixel: squares on
    /// distinct cells, pairs drawn on the same cell (the later must win), sub-pixel offsets, hidden
    /// (scale 0) instances and translucent ones, after two frames that looked at other parts of it.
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
                // The frames before the compared one look elsewhere: what they left in a path's buffers must not show.
                InstancingDevice.DrawWorld(f == 2 ? center : center + new Vector2(37 * (f + 1), -95), view, Width, Height);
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

/// <summary>
/// Builds a render group of n pixels. <c>spread</c>: scattered over 1.5× the view (less than half of
/// them on screen, every part of the window covered). <c>crowd</c>: what the game draws at night, a
/// crowd of figures (10 × 15 pixels each, overlapping, at fractional positions) along the ground
/// within the culling distance of the camera, and a tenth of the pixels knocked off and falling above it.
/// </summary>
internal static unsafe class BRGRenderContainerAnimFactory
{
    private struct FillJob : IJobParallelFor
    {
        public PackContainerData data;
        public int group, figures;
        public bool crowd;
        public Vector2 center, half;
        public Matrix4x4* ray;

        private static uint Hash(uint x)
        {
            x *= 2654435761u;
            x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
            return x;
        }

        public void Execute(int i)
        {
            uint h = Hash((uint)i);
            float fx = (h & 0xFFFF) / 65535f * 2 - 1, fy = (h >> 16) / 65535f * 2 - 1;
            Vector3 p;
            if (!crowd)
            {
                p = new Vector3(center.X + fx * half.X * 1.5f, center.Y + fy * half.Y * 1.5f, 0);
                // Snap to the pixel grid so neighbours tile like a pixel map's pixels.
                p.X = MathF.Round(p.X / 2) * 2;
                p.Y = MathF.Round(p.Y / 2) * 2;
            }
            else if (i < figures * 150)
            {
                int e = i / 150, k = i % 150;
                uint he = Hash((uint)e + 0x9E3779B9u);
                float ex = center.X + ((he & 0xFFFF) / 65535f * 2 - 1) * 285f;
                float ey = center.Y - half.Y + 40f + (he >> 28) * 0.75f;
                p = new Vector3(ex + (k % 10) * 2f, ey + (k / 10) * 2f, 0);
            }
            else p = new Vector3(center.X + fx * 285f, center.Y - half.Y + 40f + (fy + 1) * 0.3f * half.Y, 0);
            var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(p);
            int n = BRGRendererContainer.SetMatrixInCrement(data, group, m, data.visableListPtr[group].Ptr);
            uint c = h * 0x9E3779B1u; c ^= c >> 16;
            BRGRenderContainerAnim.SetColor(data, group, n, new Vector4(0.4f + 0.6f * (c & 7) / 7f, 0.3f + 0.7f * ((c >> 3) & 7) / 7f, 0.3f + 0.5f * ((c >> 6) & 3) / 3f, 1));
            ray[n] = Matrix4x4.Transpose(m);
        }
    }

    public static BRGRenderContainerAnim Fill(int n, bool crowd, Vector2 center, Vector2 half, out int group, out Matrix4x4* rayTransforms)
    {
        var c = BRGRenderContainerAnim.InstanceAnim;
        group = c.RegisterAnim(new Data { knumInstance = n });
        rayTransforms = (Matrix4x4*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(Matrix4x4));
        var job = new FillJob { data = c.ContainerData, group = group, crowd = crowd, figures = n * 9 / 10 / 150, center = center, half = half, ray = rayTransforms };
        JobSystem.ParallelFor(ref job, n, 4096);
        return c;
    }
}
