using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Jobs;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Play;

/// <summary>
/// The fixed step of a real night: the game scene loads a realm the autoplayer played to the night of
/// day 30 (the save fixture in bench/fixtures/day30-night, written by the game's own save; remade with
/// tools/bench-fixture.sh), warms up, then times its fixed steps on one thread and through the job
/// system, each from a fresh load, and counts the managed bytes the steps allocate on every thread.
/// Target: a step within a quarter of the 20 ms step budget, and no allocation.
/// Usage: nightstep [--fixture DIR] [--steps N] [--warmup N] [--trace]   (--trace names the components, behaviours and states that allocate on the main thread)
/// </summary>
public static class NightStepBench
{
    public const double BudgetMs = 20.0, TargetShare = 0.25;

    public static int Run(string[] args)
    {
        string fixture = BenchArgs.Text(args, "--fixture") ?? FindFixture();
        int steps = BenchArgs.Int(args, "--steps", 500);
        int warmup = BenchArgs.Int(args, "--warmup", 150);
        if (fixture == null || !Directory.Exists(fixture))
        {
            Console.Error.WriteLine($"nightstep: no fixture folder ({fixture ?? "bench/fixtures/day30-night not found"}); make one with tools/bench-fixture.sh");
            return 2;
        }
        var errors = new List<string>();
        Log.Console = false;
        Action<string> sink = l => { if (l.StartsWith("error", StringComparison.Ordinal)) lock (errors) errors.Add(l.Split('\n')[0]); };
        Log.AddSink(sink);
        try
        {
            Console.WriteLine($"nightstep: fixture {fixture}, {JobSystem.ProcessorCount} processors, {warmup} warm-up steps, {steps} timed");
            bool trace = BenchArgs.Flag(args, "--trace");
            var serial = Measure(fixture, 1, steps, warmup, trace);
            var jobs = Measure(fixture, JobSystem.ProcessorCount, steps, warmup, trace);
            Console.WriteLine($"  realm      : day {jobs.day}, phase {jobs.phase}, {jobs.entities} entities, {jobs.zombies} zombies, {jobs.pixels:N0} pixels drawn");
            Report("one thread", serial);
            Report("job system", jobs);
            Console.WriteLine($"  speed-up   : {serial.mean / jobs.mean:0.00}x");
            Console.WriteLine($"  allocated  : {jobs.bytesPerStep:0.0} bytes/step on all threads, {jobs.mainBytesPerStep:0.0} on the main thread (one thread: {serial.bytesPerStep:0.0}, {serial.mainBytesPerStep:0.0})");
            Console.WriteLine($"  errors     : {errors.Count}");
            foreach (var e in errors.Distinct().Take(5)) Console.WriteLine("    " + e);
            bool fast = jobs.mean <= BudgetMs * TargetShare;
            Console.WriteLine($"  target     : <= {BudgetMs * TargetShare:0.0} ms ({TargetShare:P0} of the budget) and 0 B/step: {(fast && jobs.bytesPerStep == 0 ? "met" : "NOT met")}");
            return fast && jobs.bytesPerStep == 0 && errors.Count == 0 ? 0 : 1;
        }
        finally
        {
            Log.RemoveSink(sink);
            JobSystem.Configure(JobSystem.ProcessorCount);
        }
    }

    private static void Report(string name, Result r) =>
        Console.WriteLine($"  {name} : {r.mean,7:0.000} ms/step mean, {r.median:0.000} median, {r.p95:0.000} p95, {r.max:0.000} max = {r.mean / BudgetMs:P1} of the {BudgetMs:0} ms budget");

    private readonly record struct Result(double mean, double median, double p95, double max, double bytesPerStep, double mainBytesPerStep,
        int day, int phase, int entities, int zombies, int pixels);

    private static Result Measure(string fixture, int threads, int steps, int warmup, bool trace)
    {
        JobSystem.Configure(threads);
        string folder = Path.Combine(Path.GetTempPath(), $"varnelo-nightstep-{Environment.ProcessId}-{threads}");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Copy(fixture, folder);
        Application.SetDataPath(folder);
        Application.seed = 1;           // the same night every run and for both thread counts
        SaveFiles.DataFolder = folder;
        var scene = new Scene("Game");
        try
        {
            var loop = new GameLoop(new NullBackend(), scene);
            GameScene.Build(scene);
            loop.RunSteps(warmup);       // loads the realm on the first frames, then lets the JIT and the pools settle

            var ms = new double[steps];
            for (int i = 0; i < steps; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                scene.FixedUpdate();
                ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                scene.Update();          // the frame's pass between steps, as the loop runs it; not timed
            }
            // Allocation in a pass of its own: the precise counter is too slow to sit inside the timing.
            long bytes = 0, main = 0;
            using (var probe = trace ? new Varnelo.Bench.Engine.AllocProbe(() => true) : null)
            {
                for (int i = 0; i < steps; i++)
                {
                    long m0 = GC.GetAllocatedBytesForCurrentThread(), b0 = GC.GetTotalAllocatedBytes(precise: true);
                    scene.FixedUpdate();
                    bytes += GC.GetTotalAllocatedBytes(precise: true) - b0;
                    main += GC.GetAllocatedBytesForCurrentThread() - m0;
                    scene.Update();
                }
                if (probe != null)
                {
                    Console.WriteLine($"  allocating on the main thread, {threads} thread(s):");
                    probe.Print();
                }
            }
            var d = DataManager.Instance.BuildingData;
            int zombies = 0;
            foreach (var r in PixelContainer.Instance.SnapshotRecords())
                if (r.type == PixelType.Zombie && r.entityState != EntityState.Dead) zombies++;
            var sorted = ms.OrderBy(v => v).ToArray();
            return new Result(ms.Average(), sorted[steps / 2], sorted[(int)(steps * 0.95)], sorted[^1], bytes / (double)steps, main / (double)steps,
                d.day, scene.Find("BackGround")?.GetComponent<BackGround>()?.Phase ?? -1, PixelContainer.Instance.Count, zombies,
                BRGRenderContainerAnim.InstanceAnim.GetVisableCountTotal());
        }
        finally
        {
            scene.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    internal static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    internal static string FindFixture()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "fixtures", "day30-night");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
