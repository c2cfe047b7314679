using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Play;

/// <summary>
/// Where a long autoplayed run's time goes as the days go by: the autoplayer plays a new realm in this
/// process, and for each window of days (ten by default) the seconds a day, what is alive, and the
/// milliseconds a day each scene component's fixed step and frame pass and each behaviour's step take,
/// so the part that grows with the day counter can be named. Nothing is checked (tools/soak.sh checks
/// the bounds on the game itself).
/// Usage: soak [--days 50] [--seed 1] [--window 10] [--top 12]
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        int days = BenchArgs.Positive(args, "--days", 50), window = BenchArgs.Positive(args, "--window", 10), top = BenchArgs.Positive(args, "--top", 12);
        uint seed = (uint)BenchArgs.Int(args, "--seed", 1);
        Log.Console = false;
        using var game = new Varnelo.Bench.Save.SaveBench.Game(Varnelo.Bench.Save.SaveBench.TempFolder("soakbench"), seed, autoplay: true);
        var parts = new Dictionary<string, long>();
        long last = 0;
        Scene.probe = (c, which, ticks, bytes) =>
        {
            string k = (which == LifecycleCall.FixedUpdate ? "" : "frame ") + c.GetType().Name;
            parts[k] = parts.GetValueOrDefault(k) + ticks;
            last = Stopwatch.GetTimestamp();
        };
        // Behaviours run one after the other inside the store's step: the time between two probe calls is the later one's.
        PixelContainer.probe = (e, bytes) =>
        {
            long now = Stopwatch.GetTimestamp();
            string k = "  " + e.GetType().Name;
            parts[k] = parts.GetValueOrDefault(k) + (now - last);
            last = now;
        };
        Console.WriteLine($"soak bench: {days} autoplayed days (seed {seed}), load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}");
        try
        {
            var w = Stopwatch.StartNew();
            double zombieSum = 0, shotPixels = 0, falling = 0, coins = 0;
            int samples = 0;
            var bullets = game.scene.Find("PixelWorld")?.GetComponent<MonoBullet>();
            var fall = game.scene.Find("PixelWorld")?.GetComponent<MonoFalling>();
            var coin = game.scene.Find("PixelWorld")?.GetComponent<Coin>();
            var container = BRGRenderContainerAnim.InstanceAnim;
            for (int d = 1; d <= days; d++)
            {
                for (int s = 0; s < RunDiary.StepsPerDay; s += 500)
                {
                    last = Stopwatch.GetTimestamp();
                    game.loop.RunSteps(Math.Min(500, RunDiary.StepsPerDay - s));
                    zombieSum += Zombies();
                    if (bullets != null && bullets.MainGroup >= 0) shotPixels += container.GetVisByIndex(bullets.MainGroup);
                    if (fall != null && fall.FallingGroup >= 0) falling += container.GetVisByIndex(fall.FallingGroup);
                    if (coin != null) coins += coin.CoinsFlying;
                    samples++;
                }
                if (d % window != 0) continue;
                double perDay(long t) => t * 1000.0 / Stopwatch.Frequency / window;
                Console.WriteLine($"days {d - window + 1}-{d}: realm day {DataManager.Instance.BuildingData.day}, {w.Elapsed.TotalSeconds / window:0.00} s a day, " +
                                  $"on average {zombieSum / samples:0} zombies alive, {shotPixels / samples:0} projectile pixels, {falling / samples:0} falling pixels, {coins / samples:0} coins; " +
                                  $"{PixelContainer.Instance.Count} entities; ms a day:");
                foreach (var (k, t) in parts.Where(p => !p.Key.StartsWith(' ')).OrderByDescending(p => p.Value).Take(top))
                    Console.WriteLine($"    {k,-32} {perDay(t),8:0}");
                Console.WriteLine("    behaviours:");
                foreach (var (k, t) in parts.Where(p => p.Key.StartsWith(' ')).OrderByDescending(p => p.Value).Take(top))
                    Console.WriteLine($"    {k,-32} {perDay(t),8:0}");
                parts.Clear();
                zombieSum = shotPixels = falling = coins = 0;
                samples = 0;
                w.Restart();
            }
        }
        finally
        {
            Scene.probe = null;
            PixelContainer.probe = null;
        }
        return 0;
    }

    private static unsafe int Zombies()
    {
        int n = 0;
        foreach (var kv in *PixelContainer.Instance.GetRoleDicIntPtr())
        {
            var r = (PackPixelData*)kv.Value;
            if (r->type == PixelType.Zombie && r->entityState != EntityState.Dead) n++;
        }
        return n;
    }
}
