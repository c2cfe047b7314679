using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Jobs;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Play;

/// <summary>
/// Does a night cost more as the day counter climbs? The realm of the night-step fixture (played to the
/// night of day 30) is loaded and its clock set to the night of each day asked for: the graveyard's
/// cadence and the zombies' strength, and the income rate, as that day's dusk would set them. The wall
/// is kept standing, the night runs until its crowd has settled, then its fixed steps are timed with
/// where the time goes (each scene component's fixed step) and what is alive (zombies, their pixels,
/// projectiles, coins in flight). Every day is measured in the same run, so the ratios to the first
/// day hold on a busy machine. Target: no day's step costs more than 1.5x the first day's.
/// Usage: latenight [--days 30,60,120,200] [--warmup 2000] [--steps 1500] [--fixture DIR]
/// </summary>
public static class LateNightBench
{
    public const double Target = 1.5;

    public static int Run(string[] args)
    {
        string fixture = BenchArgs.Text(args, "--fixture") ?? NightStepBench.FindFixture();
        if (fixture == null || !Directory.Exists(fixture))
        {
            Console.Error.WriteLine("latenight: no fixture folder; make one with tools/bench-fixture.sh");
            return 2;
        }
        var days = (BenchArgs.Text(args, "--days") ?? "30,60,120,200").Split(',').Select(int.Parse).ToArray();
        int warmup = BenchArgs.Positive(args, "--warmup", 2000), steps = BenchArgs.Positive(args, "--steps", 1500);
        Log.Console = false;
        Console.WriteLine($"latenight: fixture {fixture}, {warmup} steps to settle, {steps} timed, {JobSystem.ProcessorCount} processors, load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}");
        var results = days.Select(d => Measure(fixture, d, warmup, steps)).ToList();
        var first = results[0];
        Console.WriteLine($"{"day",5} {"ms/step",8} {"ratio",6} {"zombies",8} {"z pixels",9} {"shots",6} {"coins",7} {"falling",8}  where the step goes (ms)");
        foreach (var r in results)
        {
            string parts = string.Join(", ", r.Parts.OrderByDescending(p => p.Value).Take(7).Select(p => $"{p.Key} {p.Value:0.00}"));
            Console.WriteLine($"{r.Day,5} {r.Ms,8:0.000} {r.Ms / first.Ms,6:0.00} {r.Zombies,8:0} {r.ZombiePixels,9:0} {r.Shots,6:0} {r.Coins,7:0} {r.Falling,8:0}  {parts}");
        }
        double worst = results.Max(r => r.Ms / first.Ms);
        Console.WriteLine($"latenight: the dearest night costs {worst:0.00}x day {first.Day}'s (target: at most {Target}x)");
        return worst <= Target ? 0 : 1;
    }

    private sealed record Result(int Day, double Ms, double Zombies, double ZombiePixels, double Shots, double Coins, double Falling,
        Dictionary<string, double> Parts);

    private static Result Measure(string fixture, int day, int warmup, int steps)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"varnelo-latenight-{Environment.ProcessId}-{day}");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        NightStepBench.Copy(fixture, folder);
        Application.SetDataPath(folder);
        Application.seed = 1;
        SaveFiles.DataFolder = folder;
        var scene = new Scene("Game");
        var ticks = new Dictionary<string, long>();
        try
        {
            var loop = new GameLoop(new NullBackend(), scene);
            GameScene.Build(scene);
            loop.RunSteps(5); // the realm loads on the first frames
            SetDay(day);
            for (int done = 0; done < warmup; done += 50)
            {
                Varnelo.Bench.Rendering.FrameBench.HoldTheWall();
                loop.RunSteps(50);
            }
            Scene.probe = (c, which, t, bytes) =>
            {
                if (which != LifecycleCall.FixedUpdate) return;
                string k = c.GetType().Name;
                ticks[k] = ticks.GetValueOrDefault(k) + t;
            };
            double zombies = 0, zombiePixels = 0, shots = 0, coins = 0, falling = 0;
            int samples = 0;
            long total = 0;
            for (int i = 0; i < steps; i++)
            {
                if (i % 50 == 0)
                {
                    Varnelo.Bench.Rendering.FrameBench.HoldTheWall();
                    var c = Census();
                    zombies += c.zombies; zombiePixels += c.zombiePixels; shots += c.shots;
                    var summary = Summary.Collect().ToDictionary(p => p.Key, p => p.Value?.ToString());
                    coins += double.Parse(summary.GetValueOrDefault("coinsFlying") ?? "0");
                    falling += double.Parse(summary.GetValueOrDefault("falling") ?? "0");
                    samples++;
                }
                long t0 = Stopwatch.GetTimestamp();
                scene.FixedUpdate();
                total += Stopwatch.GetTimestamp() - t0;
                Time.fixedStepCount++;
                scene.Update();
            }
            Scene.probe = null;
            double ms(long t) => t * 1000.0 / Stopwatch.Frequency / steps;
            return new Result(day, ms(total), zombies / samples, zombiePixels / samples, shots / samples, coins / samples, falling / samples,
                ticks.ToDictionary(kv => kv.Key, kv => ms(kv.Value)));
        }
        finally
        {
            Scene.probe = null;
            scene.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The clock at the night of <paramref name="day"/>: what that day's dusk and daybreak would have set.</summary>
    private static void SetDay(int day)
    {
        var d = DataManager.Instance.BuildingData;
        d.day = day;
        d.incomeRate = day / 10 + 1;
        foreach (var b in PixelContainer.Instance.Behaviours)
        {
            if (b.fsm == null) continue;
            foreach (var s in b.fsm.States)
                if (s is StateBuildingZombieGraveyardFree g) g.GetLen(day);
        }
    }

    private static unsafe (int zombies, long zombiePixels, int shots) Census()
    {
        int zombies = 0, shots = 0;
        long pixels = 0;
        foreach (var kv in *PixelContainer.Instance.GetRoleDicIntPtr())
        {
            var r = (PackPixelData*)kv.Value;
            if (r->entityState == EntityState.Dead) continue;
            if (r->type == PixelType.Zombie) { zombies++; pixels += Math.Max(0, r->curPixelIndex); }
            else if (r->entityType == EntityType.bullet) shots++;
        }
        return (zombies, pixels, shots);
    }
}
