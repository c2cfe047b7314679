using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Engine;

/// <summary>
/// Whole autoplayed days of the game scene, headless: per day the slowest fixed step, the 99th
/// percentile, and the bytes the main thread allocated inside steps (saves and once-a-second texts
/// excepted). The first step brings the realm up behind the login screen and is reported on its own. After
/// it no step may take longer than 5 ms, and no step may allocate: from day 2 on for a new realm (its first
/// day warms up: pools, lists and code reach their size), from the start for a loaded one. Exit 1 when either fails.
/// A step that held a background collection's later pause is not counted: the runtime's per-thread counter
/// takes the thread's unused allocation area as allocated there (see StepStats.pauseCountedBytes); such
/// steps and what the counter moved in them have a column of their own. --gc-stress makes a thread allocate
/// large arrays so background collections come every few milliseconds, to show the check holds through them.
/// Usage: days [--days N] [--seed N] [--realm DIR] [--gc-stress] [--trace [--slow-ms N]] | days --dawn [--day N]   (--realm goes on from a saved realm's folder)
/// --trace names the components and behaviours that allocate where it is counted (--count-from N: from step N), and under each day its slowest
/// steps over N ms (2 by default): JIT time, collections, and the costliest components, behaviours (') and states ('').
/// </summary>
public static class DaysBench
{
    public const int StepsPerDay = 8 * 1502;
    public const double MaxStepMs = 5;

    public static int Run(string[] args)
    {
        if (BenchArgs.Flag(args, "--dawn")) return Dawn(BenchArgs.Int(args, "--day", 30));
        int days = BenchArgs.Int(args, "--days", 3);
        uint seed = (uint)BenchArgs.Int(args, "--seed", 1);
        bool trace = BenchArgs.Flag(args, "--trace");
        Log.Console = false;
        var data = Path.Combine(Path.GetTempPath(), "varnelo-days-" + Environment.ProcessId);
        // A saved realm to go on from (a copy: the run's own saves must not touch it).
        string realm = BenchArgs.Text(args, "--realm");
        if (realm != null) Varnelo.Bench.Play.NightStepBench.Copy(realm, data);
        Application.SetDataPath(data);
        Application.seed = seed;
        var scene = new Scene("Game");
        var loop = new GameLoop(new NullBackend(), scene);
        GameScene.Build(scene);
        loop.player = Autoplayer.Attach(scene).Feed;

        // A new realm's first day warms up (pools, lists and code reach their size), so it is counted from
        // day 2 on; a loaded realm starts at its size, so from its first step after the start.
        long countFrom = BenchArgs.Int(args, "--count-from", realm != null ? 1 : StepsPerDay);
        using var probe = trace ? new AllocProbe(() => Time.fixedStepCount >= countFrom, deep: !BenchArgs.Flag(args, "--shallow")) : null;
        using var types = BenchArgs.Flag(args, "--types") ? new AllocTrace() : null;
        // Traced, steps run one at a time so each slow one can say where its time went.
        using var slowSteps = trace ? new SlowSteps(BenchArgs.Int(args, "--slow-ms", 2)) : null;
        using var gcs = trace ? new GcReasons() : null;
        Console.WriteLine($"days: autoplayed{(realm != null ? " from " + realm : "")}, seed {seed}, {StepsPerDay} steps a day, load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}");
        Console.WriteLine($"{"day",4} {"max ms",8} {"no save",8} {"p99 ms",8} {"mean ms",8} {"allocated B",12} {"alloc steps",12} {"first at step",14} {"GCs 0/1/2",10} {"GC ms",6} {"pause-counted B/steps",22} {"slowest at (phase, step in phase)",34}");
        bool allocated = false, slow = false;
        using var stress = BenchArgs.Flag(args, "--gc-stress") ? new LargeAllocations() : null;
        // The first step brings the realm up (seeds it, or reads it back) as the login screen goes: a
        // loading moment, reported on its own. The first day's figures start after it.
        StepStats.Reset();
        slowSteps?.Begin();
        loop.RunSteps(1);
        slowSteps?.End(0);
        Console.WriteLine($"start {StepStats.startMs,8:0.00} {"",8} {"",8} {"",8} {StepStats.startBytes,12}   (the step that {(realm != null ? "reads the realm back" : "seeds the realm")} and first runs it: the loading moment, kept out of the days' figures)");
        slowSteps?.Print(s => "phase " + Phase(s));
        for (int d = 1; d <= days; d++)
        {
            int steps = d == 1 ? StepsPerDay - 1 : StepsPerDay;
            StepStats.Reset();
            long all0 = GC.GetTotalAllocatedBytes(), main0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            var pause0 = GC.GetTotalPauseDuration();
            if (slowSteps == null) loop.RunSteps(steps);
            else
                for (int i = 0; i < steps; i++)
                {
                    long step = Time.fixedStepCount;
                    slowSteps.Begin();
                    loop.RunSteps(1);
                    slowSteps.End(step);
                }
            int day = DataManager.Instance.BuildingData.day;
            Console.WriteLine($"{day,4} {StepStats.maxMs,8:0.00} {StepStats.maxOutsideExemptMs,8:0.00} {StepStats.PercentileMs(0.99),8:0.00} {StepStats.meanMs,8:0.000} {StepStats.allocatedBytes,12} {StepStats.allocatingSteps,12} {StepStats.firstAllocatingStep,14} {$"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}",10} {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds,6:0.0} {$"{StepStats.pauseCountedBytes}/{StepStats.pauseCountedSteps}",22} {Phase(StepStats.maxAtStep),34}");
            if (slowSteps != null)
            {
                // A collection pauses every thread, so what other threads (the save worker) and frames allocate reaches the steps too.
                Console.WriteLine($"      allocated by all threads {GC.GetTotalAllocatedBytes() - all0:N0} B, main thread {GC.GetAllocatedBytesForCurrentThread() - main0:N0} B; collections: {gcs.Take()}");
                slowSteps.Print(s => "phase " + Phase(s));
            }
            slow |= StepStats.maxMs > MaxStepMs;
            if (d > 1 || realm != null) allocated |= StepStats.allocatedBytes > 0;
        }
        slowSteps?.PrintCompiles();
        types?.Print();
        probe?.Print();
        probe?.Dispose();
        bool ok = !allocated && !slow;
        // Each check says its own verdict: the two fail for different reasons and are mended in different places.
        Console.WriteLine($"days: allocation {(realm != null ? "after the start" : "from day 2 on")}: {(allocated ? "FAILED (a step allocated)" : "met (no step allocated)")}; step time after the start: {(slow ? $"FAILED (a step took over {MaxStepMs} ms)" : $"met (none over {MaxStepMs} ms)")}");
        scene.Dispose();
        try { Directory.Delete(data, true); } catch { }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The densest night we can build without playing the days: the first-day script's realm, the clock
    /// set to the dusk of day N (--day, 30 by default), the whole night run with the wall kept standing
    /// (nobody defends: zombies pile up at it), then the daybreak that removes them all. Prints the
    /// slowest steps of that night and morning; exit 1 when one is over 5 ms.
    /// </summary>
    private static int Dawn(int nightOf)
    {
        Log.Console = false;
        var data = Path.Combine(Path.GetTempPath(), "varnelo-dawn-" + Environment.ProcessId);
        Application.SetDataPath(data);
        Application.seed = 7;
        var scene = new Scene("Game");
        var loop = new GameLoop(new NullBackend(), scene);
        GameScene.Build(scene);
        Varnelo.Bench.Rendering.FrameBench.StageDusk(loop, nightOf);
        var slow = new List<(double ms, string phase, int enemies)>();
        int steps = 4 * 1502 + 2 * 1502;
        // Each step's components, so the slowest steps can say where their time went.
        var parts = new List<(string name, double ms)>();
        Scene.probe = (c, which, ticks, bytes) =>
        {
            if (which == LifecycleCall.FixedUpdate) parts.Add((c.GetType().Name, ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
        };
        var worst = new List<(double ms, string parts)>();
        double saveStepMs = -1, saveMs = 0;
        var saveClock = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            if (i % 50 == 0) Varnelo.Bench.Rendering.FrameBench.HoldTheWall();
            int enemies = CountEnemies();
            parts.Clear();
            StepStats.Reset();
            bool saving = SaveFiles.SavePending;
            int gcs = GC.CollectionCount(0);
            loop.RunSteps(1);
            gcs = GC.CollectionCount(0) - gcs;
            slow.Add((StepStats.maxMs, Phase(StepStats.maxAtStep), enemies));
            // The morning autosave: the step that asked for it, and how long its worker took beside the game.
            if (!saving && SaveFiles.SavePending) { saveStepMs = StepStats.maxMs; saveClock.Restart(); }
            if (saving && !SaveFiles.SavePending) saveMs = saveClock.Elapsed.TotalMilliseconds;
            if (StepStats.maxMs > MaxStepMs)
                worst.Add((StepStats.maxMs, (gcs > 0 ? $"{gcs} collection(s) in it; " : "") + string.Join(", ", parts.OrderByDescending(x => x.ms).Take(3).Select(x => $"{x.name} {x.ms:0.0}"))));
        }
        Scene.probe = null;
        var all = slow.Select(x => x.ms).OrderBy(x => x).ToArray();
        Console.WriteLine($"dawn after a night of day {nightOf} (wall kept standing), load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}: night and morning {steps} steps, p99 {all[(int)(0.99 * all.Length)]:0.00} ms, max {all[^1]:0.00} ms");
        Console.WriteLine($"  morning autosave: its step {saveStepMs:0.00} ms; written by the worker in {saveMs:0.0} ms while the game went on ({SaveFiles.LastSave.Outcome})");
        foreach (var (ms, phase, drawn) in slow.OrderByDescending(x => x.ms).Take(8))
            Console.WriteLine($"  {ms,7:0.00} ms at phase {phase} ({drawn} enemies before it)");
        foreach (var (ms, where) in worst.OrderByDescending(x => x.ms).Take(5)) Console.WriteLine($"  {ms,7:0.00} ms: {where}");
        Console.WriteLine($"  {worst.Count} steps over {MaxStepMs} ms");
        scene.Dispose();
        try { Directory.Delete(data, true); } catch { }
        return all[^1] > MaxStepMs ? 1 : 0;
    }

    /// <summary>A thread that allocates a large array every millisecond: background collections every few milliseconds.</summary>
    private sealed class LargeAllocations : IDisposable
    {
        private volatile bool _stop;
        private readonly Thread _thread;

        public LargeAllocations()
        {
            _thread = new Thread(() =>
            {
                byte[] last = null;
                while (!_stop)
                {
                    last = new byte[300_000];
                    Thread.Sleep(1);
                }
                GC.KeepAlive(last);
            }) { IsBackground = true, Name = "gc stress" };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }

    private static unsafe int CountEnemies()
    {
        int n = 0;
        foreach (var kv in *PixelContainer.Instance.GetRoleDicIntPtr())
            if (((PackPixelData*)kv.Value)->entityType == EntityType.Enemy) n++;
        return n;
    }

    /// <summary>Where in the day a step lies, as the game's clock counts it (the realm starts a few steps into daybreak).</summary>
    private static string Phase(long step)
    {
        var clock = DataManager.Instance.BuildingData;
        long now = Time.fixedStepCount;
        // The clock's phase and step within it now, walked back to the given step.
        long inDay = (clock.curColorIndex % 8) * 1502L + clock.dayTime - (now - step);
        inDay = ((inDay % StepsPerDay) + StepsPerDay) % StepsPerDay;
        return $"{inDay / 1502} {inDay % 1502}";
    }
}
