using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Sound;

/// <summary>
/// The sound manager in the game's audio object (every clip, sixteen looping sources): time and
/// allocation of a one-shot request (a shot), of a looping request with its whole life, and of the
/// per-step update with every looping source busy, against a bare broadcast of the same event to no
/// one. Exits 1 when steady play allocates.
/// </summary>
public static class SoundBench
{
    public static int Run(string[] args)
    {
        Log.Console = false;
        World.Reset();
        using var backend = new NullBackend(1280, 720);
        var scene = new Scene("sound bench");
        scene.CreateObject("Main Camera").AddCamera();
        var loop = new GameLoop(backend, scene);
        SoundScene.Build(scene);
        var manager = AudioSoundManager.Instance;
        try
        {
            int[] keys = Varnelo.Content.ContentCatalog.SoundKeys;
            int k = 0;
            void Shot() => Send(keys[k++ % keys.Length], false, 50);
            double shotBytes = Alloc.PerCall(Shot, 50_000, 5_000);
            double shotNs = Ns(Shot, 200_000);

            // A looping sound from its request to the step that frees its source (play time 0: two steps).
            void Loop()
            {
                Send(keys[k++ % keys.Length], true, 0);
                manager.Update(default);
                manager.Update(default);
            }
            double loopBytes = Alloc.PerCall(Loop, 50_000, 5_000);
            double loopNs = Ns(Loop, 100_000);

            for (int i = 0; i < SoundScene.LoopingSources; i++) Send(keys[i], true, float.MaxValue);
            double stepBytes = Alloc.PerCall(() => manager.Update(default), 50_000, 1_000);
            double stepNs = Ns(() => manager.Update(default), 200_000);

            // The same event broadcast with nobody listening: what the bus and the pool cost on their own.
            EventManager.Clear();
            double bareNs = Ns(Shot, 200_000);

            Console.WriteLine($"one-shot request: {shotNs:0} ns, {shotBytes:0.###} B per request (bus and pool alone {bareNs:0} ns, x{shotNs / bareNs:0.0})");
            Console.WriteLine($"looping request through to its source's return: {loopNs:0} ns, {loopBytes:0.###} B per sound");
            Console.WriteLine($"step with {SoundScene.LoopingSources} looping sounds: {stepNs:0} ns, {stepBytes:0.###} B per step");
            bool ok = shotBytes == 0 && loopBytes == 0 && stepBytes == 0;
            if (!ok) Console.WriteLine("FAIL: steady play allocates");
            return ok ? 0 : 1;
        }
        finally
        {
            scene.Dispose();
            World.Reset();
        }
    }

    private static void Send(int key, bool loop, float playTime)
    {
        var e = ObjectPool.Instance.PopObjectByType<EntityAudioPlayEventData>();
        e.key = key;
        e.loop = loop;
        e.playTime = playTime;
        EventManager.Broadcast(e);
    }

    private static double Ns(Action body, int calls)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) body();
        return sw.Elapsed.TotalMilliseconds * 1e6 / calls;
    }
}
