using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Rendering;

/// <summary>
/// The game scene in the window, frame by frame: noon of the first day (the first-day script) and a
/// night of day 30 at the rampart (the first day's realm with the clock set to day 30's dusk, the
/// avatar walked to the wall, which is kept standing, the night run on before measuring). For each: unpaced frame times
/// (p50, p99) with the glow on and off (taking turns) and the glow's share, the same frames with the whole background
/// painted (and a check that culling it leaves the picture as it was, exit 1 if not), a check of the glow against the
/// same glow worked out on the CPU (exit 1 if a pixel is off), paced frames per second, and the fixed
/// step in the window against the same steps without drawing or uploads (the headless cost), run back
/// to back and each after a pause as long as the window's time between steps.
/// Then the night of the autoplayed day-30 realm (the nightstep fixture) as it loads. The world is
/// fast-forwarded without drawing. Usage: frame [--frames N] [--night-steps N] [--scene noon|night|autoplayed] [--fixture DIR] [--shots DIR] [--components] [--steps-only] [--why]
/// [--check] (the two picture checks alone, no timing) [--size WxH] (the window's size; 1280x720).
/// </summary>
public static partial class FrameBench
{
    /// <summary>The window, or (fast-forward) the window's input with a virtual clock and no drawing.</summary>
    private sealed class Stepper : IBackend
    {
        public readonly RaylibBackend window;
        public bool fast;
        /// <summary>Drawn frames on the virtual clock, one fixed step each: the same pictures in every run.</summary>
        public bool steady;
        private double _virtual;
        public Stepper(RaylibBackend w) => window = w;
        public string name => window.name;
        public bool isHeadless => false;
        public int width => window.width;
        public int height => window.height;
        public bool closeRequested => window.closeRequested;
        public IAudioDevice audio => window.audio;
        public double Now() => fast || steady ? _virtual : window.Now();
        public void PollInput(ref InputFrame f) { if (!fast) window.PollInput(ref f); }
        public void Render(Scene s)
        {
            if (fast) _virtual += Time.FixedStep;
            else if (steady)
            {
                _virtual += Time.FixedStep;
                window.Render(s);
            }
            else
            {
                _virtual = window.Now();
                long j = Varnelo.Engine.Jobs.JobSystem.parallelCalls, w = Varnelo.Engine.Jobs.JobSystem.waitTicks;
                window.Render(s);
                drawJobs += Varnelo.Engine.Jobs.JobSystem.parallelCalls - j;
                drawWaitTicks += Varnelo.Engine.Jobs.JobSystem.waitTicks - w;
            }
        }
        /// <summary>Jobs the drawing ran, and its waits for workers (left out of the steps' figures).</summary>
        public static long drawJobs, drawWaitTicks;
        public bool Screenshot(string path) => window.Screenshot(path);
        public void SetTargetFrameRate(int fps) => window.SetTargetFrameRate(fps);
        public void Dispose() { }
    }

    public static int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, "--frames", 300);
        int nightSteps = BenchArgs.Int(args, "--night-steps", 2500);
        string only = BenchArgs.Text(args, "--scene");
        string shots = BenchArgs.Text(args, "--shots");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("frame: skipped (no DISPLAY)");
            return 0;
        }
        components = BenchArgs.Flag(args, "--components");
        stepsOnly = BenchArgs.Flag(args, "--steps-only");
        why = BenchArgs.Flag(args, "--why");
        checkOnly = BenchArgs.Flag(args, "--check");
        Log.Console = false;
        // Another size checks the glow where the window is no whole number of its cells and tiles.
        var size = (BenchArgs.Text(args, "--size") ?? "1280x720").Split('x');
        if (size.Length != 2 || !int.TryParse(size[0], out int ww) || !int.TryParse(size[1], out int wh) || ww < 320 || wh < 180)
        {
            Console.Error.WriteLine("frame: --size takes WIDTHxHEIGHT, at least 320x180");
            return 1;
        }
        using var window = RaylibBackend.Open(ww, wh, "Varnelo frame bench", out string err);
        if (window == null) { Console.Error.WriteLine("frame: " + err); return 1; }
        Console.WriteLine($"frame: {window.width}x{window.height}, GL \"{RaylibInstancingBackend.RendererName}\", {Varnelo.Engine.Jobs.JobSystem.ProcessorCount} processors, load average {LoadAverage()}");
        if (only is null or "noon") Measure(window, "noon of day 1", frames, shots, null);
        if (only is null or "night") Measure(window, "night of day 30 at the rampart", frames, shots, nightSteps);
        if (only is null or "autoplayed")
        {
            string fixture = BenchArgs.Text(args, "--fixture") ?? Play.NightStepBench.FindFixture();
            if (fixture != null && Directory.Exists(fixture)) Measure(window, "night of day 30, autoplayed realm (" + Path.GetFileName(fixture) + ")", frames, shots, null, fixture);
            else Console.WriteLine("autoplayed night: skipped (no fixture; make one with tools/bench-fixture.sh)");
        }
        Console.WriteLine($"frame: load average {LoadAverage()}");
        return failed ? 1 : 0;
    }

    private static bool components, stepsOnly, why, checkOnly, failed;

    /// <summary>
    /// The world drawn with the glow and without, the UI left off: the glow must be what <see cref="GlowReference"/>
    /// works out, with its cells made either way (by GL, as on a GPU, and on the CPU, as on software GL).
    /// </summary>
    private static bool GlowAsReference(RaylibBackend window, Bloom bloom, out string told)
    {
        string a = Path.Combine(Path.GetTempPath(), $"varnelo-frame-{Environment.ProcessId}-noglow.png"), b = a.Replace("-noglow", "-glow");
        bool glowWas = Glow.enabled, onCpuWas = window.GlowCellsOnCpu;
        try
        {
            window.DrawOverlay = false;
            Glow.enabled = false;
            window.Screenshot(a);
            var off = Varnelo.Engine.Assets.Png.Load(a);
            Glow.enabled = true;
            int wrongAll = 0;
            string each = "";
            foreach (bool onCpu in new[] { false, true })
            {
                window.GlowCellsOnCpu = onCpu;
                window.Screenshot(b);
                var (wrong, lit, worst) = GlowReference.Compare(off, Varnelo.Engine.Assets.Png.Load(b), bloom);
                wrongAll += wrong;
                each += $"{(onCpu ? "; cells made on the CPU" : "cells made by GL")}: {wrong} pixels off by more than {GlowReference.Tolerance} steps, worst {worst}, {lit} lit";
            }
            var t = GlowReference.TilesByLargestAddition(off, bloom);
            told = $"the glow {(wrongAll == 0 ? "is as worked out on the CPU" : "DIFFERS FROM THE CPU'S")} ({each})\n"
                + $"  its tiles by the largest step they add, share of the window: not drawn {100 * t[0]:0.0} %, under half a step {100 * t[1]:0.0} %, 1 step {100 * t[2]:0.0} %, 2-8 {100 * t[3]:0.0} %, more {100 * t[4]:0.0} %";
            return wrongAll == 0;
        }
        finally
        {
            window.DrawOverlay = true;
            Glow.enabled = glowWas;
            window.GlowCellsOnCpu = onCpuWas;
            File.Delete(a);
            File.Delete(b);
        }
    }

    /// <summary>The frame drawn again without culling the background: every pixel must be the same.</summary>
    private static bool SameWithAndWithoutCulling(RaylibBackend window)
    {
        string a = Path.Combine(Path.GetTempPath(), $"varnelo-frame-{Environment.ProcessId}-culled.png"), b = a.Replace("-culled", "-whole");
        try
        {
            Glow.enabled = false;
            window.Screenshot(a);
            window.CullHiddenBackground = false;
            window.Screenshot(b);
            window.CullHiddenBackground = true;
            var p = Varnelo.Engine.Assets.Png.Load(a);
            var q = Varnelo.Engine.Assets.Png.Load(b);
            return p != null && q != null && p.Rgba.AsSpan().SequenceEqual(q.Rgba);
        }
        finally
        {
            File.Delete(a);
            File.Delete(b);
        }
    }

    private static void Measure(RaylibBackend window, string label, int frames, string shots, int? nightSteps, string fixture = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "varnelo-frame-" + Environment.ProcessId);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        // A saved realm loads from the data folder on the first frames.
        if (fixture != null) Play.NightStepBench.Copy(fixture, data);
        Application.SetDataPath(data);
        string savesBefore = SaveFiles.DataFolder;
        SaveFiles.DataFolder = data;
        Application.seed = fixture != null ? 1u : 7u;
        var stepper = new Stepper(window) { fast = true };
        var scene = new Scene("Game");
        var loop = new GameLoop(stepper, scene) { profile = false };
        GameScene.Build(scene);
        loop.inputScript = InputScript.Load(Path.Combine(Varnelo.Engine.Assets.Resources.root, "Scripts", "first-day.txt"), out _);
        if (fixture != null)
        {
            loop.inputScript = null;
            loop.RunSteps(150);
        }
        else if (nightSteps == null) loop.RunSteps(3004 + 700);
        else
        {
            // The autoplayer does not reach day 30 (lost nights cost days), so the densest night we can
            // build: the first day's realm, the clock at the dusk of day 30, the avatar at the rampart,
            // and a wall that holds, so the night's zombies pile up against it.
            StageDusk(loop, 30);
            int f = Time.frameCount;
            loop.inputScript = InputScript.Parse($"{f} key LeftShift down\n{f} key A down\n{f + 330} key A up\n{f + 330} key LeftShift up\n", "walk", out _);
            for (int done = 0; done < nightSteps.Value; done += 50)
            {
                HoldTheWall();
                loop.RunSteps(50);
            }
        }
        stepper.fast = false;
        Application.targetFrameRate = 0;
        window.SetTargetFrameRate(0);
        if (shots != null)
        {
            // Before any frame on the real clock, so two builds show the same moment.
            Directory.CreateDirectory(shots);
            string tag = fixture != null ? "autoplayed" : nightSteps == null ? "noon" : "night";
            stepper.steady = true;
            loop.RunFrames(30);
            Glow.enabled = true;
            window.Screenshot(Path.Combine(shots, $"{tag}-glow.png"));
            Glow.enabled = false;
            window.Screenshot(Path.Combine(shots, $"{tag}-noglow.png"));
            stepper.steady = false;
        }
        loop.RunFrames(30); // buffers, textures, programs
        if (checkOnly)
        {
            bool same = SameWithAndWithoutCulling(window);
            bool glowRight = GlowAsReference(window, scene.bloom, out string glowTold);
            Console.WriteLine($"{label}: background culling: {(same ? "the same picture" : "THE PICTURE DIFFERS")}; {glowTold}");
            if (!same || !glowRight) failed = true;
            scene.Dispose();
            SaveFiles.DataFolder = savesBefore;
            try { Directory.Delete(data, true); } catch { }
            return;
        }

        if (stepsOnly) Console.WriteLine($"{label}: day {DataManager.Instance.BuildingData.day}");
        else
        {
            var (on, off) = OnAndOff(loop, frames);
            string stagesOn = Stages(loop, frames, true, out double glowOn);
            string stagesOff = Stages(loop, frames, false, out _);
            window.CullHiddenBackground = false;
            var whole = Frames(loop, frames, false);
            string stagesWhole = Stages(loop, frames, false, out _);
            window.CullHiddenBackground = true;
            bool same = SameWithAndWithoutCulling(window);
            bool glowRight = GlowAsReference(window, scene.bloom, out string glowTold);
            Glow.enabled = true;
            int drawn = BRGRenderContainerAnim.InstanceAnim.GetVisableCountTotal();
            var rb = InstancingDevice.Backend as RaylibInstancingBackend;
            var path = rb == null ? "?" : rb.Chooser == null ? rb.Path.ToString()
                : $"{rb.Path} (chosen by timing: {rb.Chooser.trials} trials, {rb.Chooser.switches} switches; last trial {rb.Chooser.lastOtherMs:0.0} ms against {rb.Chooser.lastCurrentMs:0.0})";
            Console.WriteLine($"{label}: {drawn} instances drawn, path {path}, day {DataManager.Instance.BuildingData.day}");
        if (rb != null) Console.WriteLine($"  raster layer composited over {100 * rb.LayerCoverage:0} % of the window, {100 * rb.LayerUploaded:0} % uploaded (last frame on that path)");
            double added = Pct(on, 0.5) - Pct(off, 0.5);
            Console.WriteLine($"  unpaced, glow on:  p50 {Pct(on, 0.5):0.00} ms, p99 {Pct(on, 0.99):0.00} ms; glow {glowOn:0.00} ms of the frame ({100 * glowOn / Pct(on, 0.5):0} % of p50, finished GL; on - off {added:0.00} ms, {100 * added / Pct(on, 0.5):0} %)");
            Console.WriteLine($"  unpaced, glow off: p50 {Pct(off, 0.5):0.00} ms, p99 {Pct(off, 0.99):0.00} ms (on and off take turns twice)");
            Console.WriteLine($"  stages, glow on (GL finished per stage):  {stagesOn}");
            Console.WriteLine($"  stages, glow off (GL finished per stage): {stagesOff}");
            Console.WriteLine($"  the whole background painted (nothing culled), glow off: p50 {Pct(whole, 0.5):0.00} ms, p99 {Pct(whole, 0.99):0.00} ms; stages {stagesWhole}");
            Console.WriteLine($"  background culling: {(same ? "the same picture" : "THE PICTURE DIFFERS")}");
            Console.WriteLine($"  {glowTold}");
            Console.WriteLine($"  {GlowPasses(window, loop, frames)}");
            if (!same || !glowRight) failed = true;

            // Paced at 60: frames per second over two seconds.
            Application.targetFrameRate = 60;
            window.SetTargetFrameRate(60);
            var sw = Stopwatch.StartNew();
            int n = 0;
            while (sw.Elapsed.TotalSeconds < 2) { loop.Frame(); n++; }
            Console.WriteLine($"  paced at 60, glow on: {n / sw.Elapsed.TotalSeconds:0.0} fps");
            Application.targetFrameRate = 0;
            window.SetTargetFrameRate(0);
        }

        // The fixed step with the window drawing, then the same world's steps with nothing drawn or uploaded.
        var perComponent = new Dictionary<string, (long window, long head)>();
        int phase = 0; // 0 window, 1 undrawn back to back, 2 the rest (not counted)
        if (components)
            Scene.probe = (c, which, ticks, bytes) =>
            {
                if (which != LifecycleCall.FixedUpdate) return;
                string k = c.GetType().Name;
                var v = perComponent.GetValueOrDefault(k);
                if (phase == 0) perComponent[k] = (v.window + ticks, v.head);
                else if (phase == 1) perComponent[k] = (v.window, v.head + ticks);
            };
        // The window's steps and the undrawn ones take turns over rounds, so a change in the shared
        // machine's load during the run falls on both sides alike.
        const int Rounds = 3;
        var gl = InstancingDevice.Backend;
        var nullGl = new NullInstancingBackend();
        int perRound = Math.Max(1, frames / Rounds), pausedPerRound = Math.Max(1, Math.Min(frames, 150) / Rounds);
        // The undrawn steps after a pause as long as the window's time between two steps: what a step
        // costs when it starts cold (caches, predictors and sleeping workers taken over by the rest of
        // the frame and the machine), with no window work in it.
        int pause = 20;
        void Paused(int n)
        {
            for (int k = 0; k < n; k++)
            {
                Thread.Sleep(pause);
                loop.RunSteps(1);
            }
        }
        Steps window1 = default, head = default, paused = default;
        for (int r = 0; r < Rounds; r++)
        {
            phase = 2;
            InstancingDevice.Use(gl);
            stepper.fast = false;
            loop.RunFrames(5); // the clock's jump back to real time runs a burst of steps: not the window's cadence
            phase = 0;
            var w = StepPhase(() => loop.RunFrames(perRound), out double windowMs);
            if (r == 0) pause = (int)Math.Round(windowMs / Math.Max(1, w.steps));
            window1 = window1.With(w);
            phase = 1;
            InstancingDevice.Use(nullGl);
            stepper.fast = true;
            head = head.With(StepPhase(() => loop.RunSteps(perRound), out _));
            phase = 2;
            paused = paused.With(StepPhase(() => Paused(pausedPerRound), out _));
        }
        long windowSteps = window1.steps;
        // Again on one thread, jobs run by the caller: what is left of the pause's cost is cold caches, the rest was waking workers.
        Varnelo.Engine.Jobs.JobSystem.Configure(1);
        var headOne = StepPhase(() => loop.RunSteps(frames), out _);
        var pausedOne = StepPhase(() => Paused(pausedPerRound * Rounds), out _);
        Varnelo.Engine.Jobs.JobSystem.Configure(Varnelo.Engine.Jobs.JobSystem.ProcessorCount);
        stepper.fast = false;
        InstancingDevice.Use(gl);
        Scene.probe = null;
        foreach (var (k, v) in perComponent.OrderByDescending(kv => kv.Value.window).Take(12))
            Console.WriteLine($"    {k,-32} window {v.window * 1000.0 / Stopwatch.Frequency / Math.Max(1, windowSteps):0.000} ms/step, without drawing {v.head * 1000.0 / Stopwatch.Frequency / Math.Max(1, head.steps):0.000}");
        Console.WriteLine($"  fixed step ({Rounds} rounds taking turns): window {window1}; without drawing {head}; ratio {window1.mean / head.mean:0.00}x");
        Console.WriteLine($"  fixed step without drawing, each after a {pause} ms pause: {paused}; window against it {window1.mean / paused.mean:0.00}x");
        Console.WriteLine($"  the same on one thread: back to back {headOne}, after a pause {pausedOne}");
        // A cold step is only the engine's to mend where the machine lets a waiting core keep its caches.
        if (!why)
        {
            Console.WriteLine("  this machine's caches while a thread waits (median of 25, taking turns):");
            CoresKeepCaches(pause, 512);
        }
        if (why) WhyCold(loop, stepper, gl, pause, 3, Math.Max(10, frames / 6));
        scene.Dispose();
        SaveFiles.DataFolder = savesBefore;
        try { Directory.Delete(data, true); } catch { }
    }

    /// <summary>What a run of fixed steps cost: mean and p99 per step, jobs handed to workers and the caller's wait for them.</summary>
    private readonly record struct Steps(long steps, double mean, double p99, double jobs, double waitMs)
    {
        public override string ToString() => $"{mean:0.000} ms (p99 {p99:0.00}; {jobs:0} jobs a step, {waitMs:0.000} ms of it waiting for workers)";

        /// <summary>This and another round together: means weighted by steps, the worse round's p99.</summary>
        public Steps With(Steps o)
        {
            long n = steps + o.steps;
            if (n == 0) return this;
            double a = steps / (double)n, b = o.steps / (double)n;
            return new Steps(n, mean * a + o.mean * b, Math.Max(p99, o.p99), jobs * a + o.jobs * b, waitMs * a + o.waitMs * b);
        }
    }

    private static Steps StepPhase(Action run, out double elapsedMs)
    {
        StepStats.Reset();
        long j0 = Varnelo.Engine.Jobs.JobSystem.parallelCalls - Stepper.drawJobs, w0 = Varnelo.Engine.Jobs.JobSystem.waitTicks - Stepper.drawWaitTicks, t0 = Stopwatch.GetTimestamp();
        run();
        j0 += Stepper.drawJobs;
        w0 += Stepper.drawWaitTicks;
        elapsedMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long n = Math.Max(1, StepStats.steps);
        return new Steps(StepStats.steps, StepStats.meanMs, StepStats.PercentileMs(0.99), (Varnelo.Engine.Jobs.JobSystem.parallelCalls - j0) / (double)n,
            (Varnelo.Engine.Jobs.JobSystem.waitTicks - w0) * 1000.0 / Stopwatch.Frequency / n);
    }

    /// <summary>
    /// Unpaced frame times in ms (sorted) with the glow on and off, in two rounds that take turns: the
    /// shared machine's load moves during a run, and this way both sides see the same. Not in shorter
    /// turns: the path chooser times whole frames, and a trial that straddles a turn would pick a path
    /// by the glow's cost.
    /// </summary>
    private static (double[] on, double[] off) OnAndOff(GameLoop loop, int frames)
    {
        var on = new double[frames];
        var off = new double[frames];
        int half = (frames + 1) / 2;
        for (int from = 0; from < frames; from += half)
            foreach (var t in new[] { on, off })
            {
                Glow.enabled = t == on;
                for (int i = 0; i < 10; i++) loop.Frame();
                for (int i = from; i < Math.Min(frames, from + half); i++) t[i] = Timed(loop);
            }
        Array.Sort(on);
        Array.Sort(off);
        return (on, off);
    }

    /// <summary>
    /// What each of the glow's passes adds to an ordinary frame (GL not finished per stage, so each pass
    /// carries the waits it brings on software GL): frames take turns without the glow, with the copy-down
    /// only, with the cut too and with the whole glow, a turn every two frames, the second one timed.
    /// </summary>
    private static string GlowPasses(RaylibBackend window, GameLoop loop, int frames)
    {
        var t = new double[4][];
        for (int k = 0; k < 4; k++) t[k] = new double[frames];
        for (int i = 0; i < 8 * frames; i++)
        {
            int k = i / 2 % 4;
            Glow.enabled = k > 0;
            window.GlowPasses = Math.Max(1, k);
            double ms = Timed(loop);
            if (i % 2 == 1) t[k][i / 8] = ms;
        }
        window.GlowPasses = 3;
        Glow.enabled = true;
        foreach (var a in t) Array.Sort(a);
        double p(int k) => Pct(t[k], 0.5);
        string cells = window.GlowCellsOnCpu ? $"the cells read back and cut on the CPU add {p(2) - p(0):0.00}" : $"the copy-down adds {p(1) - p(0):0.00}, the cut {p(2) - p(1):0.00}";
        return $"the glow's passes in ordinary frames (taking turns): p50 without it {p(0):0.00} ms; {cells}, the add {p(3) - p(2):0.00} (the whole glow {p(3):0.00} ms, {100 * (p(3) - p(0)) / p(3):0} % of it)";
    }

    /// <summary>Unpaced frame times in ms, sorted.</summary>
    private static double[] Frames(GameLoop loop, int frames, bool glow)
    {
        Glow.enabled = glow;
        for (int i = 0; i < 10; i++) loop.Frame();
        var t = new double[frames];
        for (int i = 0; i < frames; i++) t[i] = Timed(loop);
        Array.Sort(t);
        return t;
    }

    private static double Timed(GameLoop loop)
    {
        long s = Stopwatch.GetTimestamp();
        loop.Frame();
        return Stopwatch.GetElapsedTime(s).TotalMilliseconds;
    }

    /// <summary>Where the frame goes, in separate frames that finish GL per stage; <paramref name="glowMs"/> the glow's mean.</summary>
    private static string Stages(GameLoop loop, int frames, bool glow, out double glowMs)
    {
        Glow.enabled = glow;
        for (int i = 0; i < 3; i++) loop.Frame();
        FrameStats.finishStages = true;
        FrameStats.Clear();
        for (int i = 0; i < Math.Min(frames, 120); i++) loop.Frame();
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, FrameStats.frames);
        glowMs = ms(FrameStats.glowTicks);
        string stages = $"background {ms(FrameStats.backgroundTicks):0.00}, world {ms(FrameStats.worldTicks):0.00} (pixel groups {ms(FrameStats.instancedTicks):0.00}), "
            + (glow ? $"glow {glowMs:0.00} (copy-down and cut {ms(FrameStats.glowCutTicks):0.00}, add {glowMs - ms(FrameStats.glowCutTicks):0.00}), " : "")
            + $"overlay {ms(FrameStats.overlayTicks):0.00}, swap {ms(FrameStats.swapTicks):0.00} ms; "
            + $"background pictures cover {FrameStats.backgroundPixels / (double)Math.Max(1, FrameStats.frames) / ((double)Screen.width * Screen.height):0.00} windows";
        FrameStats.finishStages = false;
        return stages;
    }

    /// <summary>
    /// The first-day script's realm (the flag, the tavern and a newcomer, 900 steps in), then the clock
    /// set so that the dusk of day <paramref name="day"/> comes with the next step. The loop's input
    /// script is the first day's afterwards.
    /// </summary>
    public static void StageDusk(GameLoop loop, int day)
    {
        loop.inputScript = InputScript.Load(Path.Combine(Varnelo.Engine.Assets.Resources.root, "Scripts", "first-day.txt"), out _);
        loop.RunSteps(900);
        var d = DataManager.Instance.BuildingData;
        d.day = day;
        d.curColorIndex = 4;
        d.dayTime = 0;
    }

    /// <summary>
    /// Keeps the night going: the rampart's hit points topped up, and a wall that falls anyway does not
    /// lose the night (the measure needs the zombies of day 30's night, not a rewound clock).
    /// </summary>
    public static unsafe void HoldTheWall()
    {
        foreach (var kv in *PixelContainer.Instance.GetRoleDicIntPtr())
        {
            var r = (PackPixelData*)kv.Value;
            if (r->type == PixelType.BuildingRampart) r->hp = 1_000_000;
        }
        var wall = PixelContainer.Instance.GetEntityByKey(PixelType.BuildingRampart);
        if (wall?.fsm == null) return;
        foreach (var st in wall.fsm.States)
            if (st is StateBuildingRampartFree free) free.night = false;
    }

    private static double Pct(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    public static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch { return "?"; }
    }
}
