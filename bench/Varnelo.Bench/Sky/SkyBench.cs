using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Sky;

/// <summary>
/// The day clock and sky painter: time and allocation per fixed step on its own and in the seeded
/// realm, against a whole game step. `sky shots DIR` instead opens the window and saves the realm at
/// moments from daybreak to midnight for review.
/// </summary>
public static class SkyBench
{
    public static int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "varnelo-sky-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Application.SetDataPath(data);
        Log.Console = false;
        try
        {
            return args.Length >= 2 && args[0] == "shots" ? Shots(args[1]) : Steps();
        }
        finally
        {
            World.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static int Steps()
    {
        // The clock on its own: nothing listens, so every byte allocated would be the clock's.
        World.Reset();
        var bare = new Scene("bare sky");
        bare.CreateObject("Main Camera").AddCamera();
        var alone = SkyScene.Build(bare);
        bare.FixedUpdate();
        DataManager.Instance.BuildingData.gameStart = true;
        DataManager.Instance.Dispose(); // the autosave is announced, but no file is written
        // Short phases so the timing crosses every announcement many times.
        alone.timeLen = 20;
        double aloneBytes = Alloc.PerCall(() => { alone.TimeFunc(); alone.BackControl(); }, 20_000, 2_000);
        double aloneNs = NsPerStep(alone, 200_000);
        Console.WriteLine($"sky step alone (clock + paint + scroll, phases of 22 steps): {aloneNs:0} ns, {aloneBytes:0.###} B allocated per step");
        bare.Dispose();
        World.Reset();

        using var backend = new NullBackend(1280, 720);
        var scene = new Scene("sky bench");
        GameScene.Build(scene);
        var loop = new GameLoop(backend, scene);
        loop.RunSteps(50);
        var clock = FindClock(scene);
        DataManager.Instance.BuildingData.gameStart = false; // no autosave writes inside the timing
        double ns = NsPerStep(clock, 200_000);
        double frame = Timing.MedianMs(() => loop.RunSteps(1), 200);
        Console.WriteLine($"sky step in the seeded realm (its listeners included): {ns:0} ns; a whole game step {frame * 1000:0} us, the sky {ns / (frame * 1e6) * 100:0.00} % of it");
        scene.Dispose();
        return aloneBytes == 0 ? 0 : 1;
    }

    private static double NsPerStep(BackGround clock, int steps)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) { clock.TimeFunc(); clock.BackControl(); }
        return sw.Elapsed.TotalMilliseconds * 1e6 / steps;
    }

    private static int Shots(string dir)
    {
        Directory.CreateDirectory(dir);
        using var window = RaylibBackend.Open(1280, 720, "Varnelo sky", out string err);
        if (window == null) { Console.Error.WriteLine(err); return 1; }
        var scene = new Scene("Game");
        GameScene.Build(scene);
        var loop = new GameLoop(window, scene);
        loop.RunFrames(20);
        var clock = FindClock(scene);
        int rc = 0;
        foreach (var (name, phase, at) in new[] { ("daybreak", 0, 0.1f), ("morning", 1, 0.3f), ("noon", 2, 0f), ("sunset", 3, 0.9f), ("dusk", 4, 0.4f), ("night", 6, 0.3f) })
        {
            var d = DataManager.Instance.BuildingData;
            // Jump to the phase the way the clock gets there: a new phase index, announced at its first step.
            int baseIndex = d.curColorIndex - clock.Phase + clock.len;
            d.curColorIndex = baseIndex + phase;
            d.dayTime = (int)(clock.timeLen * at);
            loop.RunFrames(30);
            string path = Path.Combine(dir, $"sky-{name}.png");
            if (window.Screenshot(path)) Console.WriteLine($"{name}: {path}");
            else rc = 1;
        }
        // Every tenth day's weather, at the same midnight.
        var weather = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
        weather.index = 1;
        EventManager.Broadcast(weather);
        loop.RunFrames(5);
        string tenth = Path.Combine(dir, "sky-tenth-night.png");
        if (window.Screenshot(tenth)) Console.WriteLine($"tenth-day night: {tenth}");
        else rc = 1;
        scene.Dispose();
        return rc;
    }

    private static BackGround FindClock(Scene scene) =>
        scene.Find("BackGround")?.GetComponent<BackGround>() ?? throw new InvalidOperationException("the game scene has no BackGround");
}
