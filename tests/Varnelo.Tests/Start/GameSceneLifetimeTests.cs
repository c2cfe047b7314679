/*
 * Builds, runs and disposes the game scene twice in one process and checks that the second run is
 * not affected by the first. Both runs use the same seed and an empty data folder of their own, so
 * their entity counts after 200 steps must match. The finally block puts the log, seed, world and
 * data path back for later tests.
 */
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Start;

public sealed unsafe class GameSceneLifetimeTests
{
    [Fact]
    public void A_game_scene_built_after_another_was_torn_down_runs_a_fresh_world()
    {
        var errors = new List<string>();
        // Keeps only error lines; the lock allows for lines logged from more than one thread.
        Action<string> sink = l => { if (l.StartsWith("error")) lock (errors) errors.Add(l); };
        bool console = Log.Console;
        Log.Console = false;
        Log.AddSink(sink);
        var dirs = new List<string>();
        string before = Application.persistentDataPath;
        try
        {
            Application.seed = 5; // both worlds draw the same numbers
            World.Reset();
            var entities = new int[2];
            for (int w = 0; w < 2; w++)
            {
                string dir = TestData.NewFolder("lifetime");
                dirs.Add(dir);
                Application.SetDataPath(dir);
                var scene = new Scene("Game");
                var loop = new GameLoop(new NullBackend(), scene);
                GameScene.Build(scene);
                loop.RunSteps(200);
                // Read before the scene is disposed, while its entities are still in the
                // container.
                entities[w] = PixelContainer.Instance.Count;
                scene.Dispose();
            }
            Assert.Empty(errors);
            Assert.Equal(entities[0], entities[1]); // the second world was seeded alone, not on top of the first
        }
        finally
        {
            Log.RemoveSink(sink);
            Log.Console = console;
            Application.seed = null;
            World.Reset();
            Application.SetDataPath(before);
            // A folder that cannot be deleted must not hide the result of the test, so the failure
            // is ignored.
            foreach (var d in dirs) try { Directory.Delete(d, true); } catch { }
        }
    }
}
