using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Sky;

/// <summary>
/// The day clock and sky painter: time and allocation per fixed step in the game scene, against the
/// same scene stepping without it. `sky shots DIR` instead opens the window and saves the realm at
/// daybreak, noon, dusk and midnight for review.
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
        using var backend = new NullBackend(1280, 720);
        var scene = new Scene("sky bench");
        GameScene.Build(scene);
        var loop = new GameLoop(backend, scene);
        loop.RunSteps(50);
        var clock = FindClock(scene);
        DataManager.Instance.BuildingData.gameStart = false; // no autosave writes inside the timing

        const int steps = 200_000;
        void Step() { clock.TimeFunc(); clock.BackControl(); }
        double bytes = Alloc.PerCall(Step, 20_000, 2_000);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) Step();
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / steps;

        double frame = Timing.MedianMs(() => loop.RunSteps(1), 200);
        Console.WriteLine($"sky step (clock + paint + scroll): {ns:0} ns, {bytes:0.##} B allocated per step");
        Console.WriteLine($"whole game step: {frame * 1000:0} us; the sky is {ns / (frame * 1e6) * 100:0.00} % of it");
        Console.WriteLine($"{steps} sky steps ran {steps / Math.Max(1, clock.len * (clock.timeLen + 2)):0.#} days");
        scene.Dispose();
        return bytes == 0 ? 0 : 1;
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
        foreach (var (name, phase, at) in new[] { ("daybreak", 0, 0.5f), ("noon", 2, 0f), ("dusk", 4, 0.5f), ("night", 6, 0.3f) })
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
        scene.Dispose();
        return rc;
    }

    private static BackGround FindClock(Scene scene) =>
        scene.Find("BackGround")?.GetComponent<BackGround>() ?? throw new InvalidOperationException("the game scene has no BackGround");
}
