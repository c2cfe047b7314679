/*
 * Runs the whole build, step and dispose cycle twice in one process, so anything the first world
 * leaves behind can show up as an error in the second. One error list and one log sink span both
 * passes, so the printed count is cumulative, and an error in either pass makes Run return 1.
 */
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Engine;

/// <summary>Builds, runs and tears down the game world twice in one process and lists any logged errors.</summary>
public static class TwoWorldsBench
{
    public static int Run(string[] args)
    {
        var errors = new List<string>();
        Log.Console = false;
        Log.AddSink(l => { if (l.StartsWith("error")) errors.Add(args.Length > 0 && args[0] == "--stacks" ? l : l.Split('\n')[0]); });
        for (int w = 0; w < 2; w++)
        {
            // The pass number in the path gives the second world its own folder, apart from the
            // first one's files.
            Application.SetDataPath(Path.Combine(Path.GetTempPath(), $"varnelo-two-{Environment.ProcessId}-{w}"));
            var scene = new Scene("Game");
            var loop = new GameLoop(new NullBackend(), scene);
            Varnelo.GameScene.Build(scene);
            loop.RunSteps(300);
            scene.Dispose();
            Console.WriteLine($"world {w + 1}: {errors.Count} errors so far");
        }
        foreach (var e in errors.Distinct().Take(10)) Console.WriteLine("  " + e);
        return errors.Count == 0 ? 0 : 1;
    }
}
