using System.Diagnostics;
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Camera;

/// <summary>
/// The camera controller's per-frame routine (focus search, touch, avatar look) in the seeded realm
/// while the camera sweeps across it, so the focus keeps changing (cursor, badge, price digits
/// redrawn). Reports the time per frame, its share of a 60 Hz frame, the share of frames whose focus
/// changed and the allocation per frame (must be 0).
/// </summary>
public static unsafe class CameraBench
{
    public static int Run(string[] args)
    {
        int sweeps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        Varnelo.Engine.App.Log.Console = false;
        World.Reset();
        var scene = new Scene("Game");
        var loop = new GameLoop(new NullBackend(), scene);
        GameScene.Build(scene);
        loop.RunSteps(50); // log in, seed, drivers enter the buildings in the grid
        var control = FindControl(scene);
        var cam = control.cam.sceneObject;

        const float from = -1500, to = 2600, stride = 3;
        int perSweep = (int)((to - from) / stride);
        int changes = 0;
        void Sweep(bool count)
        {
            for (int i = 0; i < perSweep; i++)
            {
                cam.localPosition = new Vector3(from + i * stride, cam.localPosition.Y, 0);
                var before = control.lastPtr;
                // The per-frame routine, in its order.
                control.posX = cam.position.X;
                control.CheckCurFocus(control.posX);
                control.Direction = 0;
                control.TouchControl();
                control.UpdateTemp();
                if (count && control.lastPtr != before) changes++;
            }
        }

        Sweep(false); // warm up: JIT, pooled events
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < sweeps; s++) Sweep(true);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int frames = sweeps * perSweep;
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;

        Console.WriteLine($"camera: {frames} frames over x {from}..{to}, {changes * 100.0 / frames:0.0}% with a new focus");
        Console.WriteLine($"camera: per-frame routine {us:0.00} us ({us / 16667 * 100:0.000}% of a 60 Hz frame)");
        Console.WriteLine($"camera: allocated {bytes / (double)frames:0.00} bytes per frame");
        scene.Dispose();
        World.Reset();
        return bytes == 0 ? 0 : 1;
    }

    private static CamControl FindControl(Scene scene)
    {
        foreach (var o in scene.rootObjects)
            if (o.GetComponent<CamControl>() is { } c) return c;
        throw new InvalidOperationException("the game scene has no camera controller");
    }
}
