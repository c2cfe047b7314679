using System.Diagnostics;
using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;

namespace Varnelo.Bench.Drivers;

/// <summary>
/// The collect-and-re-add steps of falling pixels and coins (collect, reset, job), the way their owners
/// run them: the per-item form (one atomic per re-add) on one thread and through the job system,
/// against the per-batch form (one reservation per chunk) on one thread and at several batch sizes.
/// Pixels and coins are kept alive (no fade, no flight) so every step does the same work.
/// Usage: loose [--pixels N] [--coins N]
/// </summary>
public static unsafe class LooseBench
{
    public static int Run(string[] args)
    {
        int pixels = BenchArgs.Positive(args, "--pixels", 25_000);
        int coins = BenchArgs.Positive(args, "--coins", 4_000);
        Log.Console = false;
        var previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend());
        long allocated = 0;
        try
        {
            int threads = JobSystem.ProcessorCount;
            Console.WriteLine($"loose instances: {threads} processors");
            allocated += Measure($"falling pixels ({pixels:N0})", pixels, falling: true);
            World.Reset();
            allocated += Measure($"coins ({coins:N0})", coins, falling: false);
            Console.WriteLine($"  allocated during measured steps: {allocated} bytes (all threads)");
        }
        finally
        {
            World.Reset();
            InstancingDevice.Use(previous);
        }
        return allocated > 0 ? 1 : 0;
    }

    private static long Measure(string label, int count, bool falling)
    {
        World.Reset();
        var container = BRGRenderContainerAnim.InstanceAnim;
        int group = container.RegisterAnim(new Data { knumInstance = count * 2 });
        var d = container.ContainerData;
        var rng = new XorShift(4242);
        for (int n = 0; n < count; n++)
        {
            var at = new Vector3(rng.NextInt(200, 3000), falling ? rng.NextInt(1, 100) : 7.5f, n / 1000f);
            BRGRendererContainer.SetMatrix(d, group, n, Matrix4x4.CreateScale(falling ? 2 : 1) * Matrix4x4.CreateTranslation(at));
            BRGRenderContainerAnim.SetColor(d, group, n, new Vector4(0.3f, 0.4f, 0.5f, 1));
            // Speed 0 keeps a pixel in the air; a huge step budget / rest countdown keeps every item alive.
            var temp = falling
                ? new Int2x4 { c0 = new Int2(n, n), c1 = new Int2(0, 0), c2 = new Int2(0, int.MinValue / 2) }
                : new Int2x4 { c0 = new Int2(n, 0), c3 = new Int2(0, int.MaxValue) };
            BRGRenderContainerAnim.SetAnimDataTemp(d, group, n, temp);
        }
        *BRGRendererContainer.VisibleCountPtr(d, group) = count;
        int counter = 0;
        var fall = new Falling { typeIndex = group, collectPixels = &counter, containerData = d };
        var coin = new UpdateMotionCoin { typeIndex = group, coinPtr = &counter, containerData = d };

        void Collect()
        {
            container.GetAllCollectionList(group);
            container.ResetVisableList(group);
            // The bundle's collection pointers and count change with every collect.
            fall.containerData = coin.containerData = container.ContainerData;
        }
        void Check()
        {
            if (*BRGRendererContainer.VisibleCountPtr(d, group) != count) throw new InvalidOperationException("an item was lost");
        }
        Action Variant(int mode, int batch) => mode switch
        {
            0 => () => { Collect(); if (falling) JobSystem.RunSerial(ref fall, count); else JobSystem.RunSerial(ref coin, count); Check(); },
            1 => () => { Collect(); if (falling) JobSystem.ParallelFor(ref fall, count, batch); else JobSystem.ParallelFor(ref coin, count, batch); Check(); },
            _ => () => { Collect(); if (falling) JobSystem.ParallelForBatch(ref fall, count, batch); else JobSystem.ParallelForBatch(ref coin, count, batch); Check(); },
        };

        int threads = JobSystem.ProcessorCount;
        int even = JobBatch.Size(count, threads);
        var rows = new List<(string name, Action body)>
        {
            ("per item, one thread", Variant(0, 0)),
            ($"per item, jobs, batch {even}", Variant(1, even)),
            ("per batch, one thread", Variant(2, count)),
        };
        // What waking the workers costs on this machine right now: a job of 4 batches per thread that does nothing.
        var idle = new Idle();
        rows.Add(($"empty job, {4 * threads} batches", () => { Collect(); *BRGRendererContainer.VisibleCountPtr(d, group) = count; JobSystem.ParallelForBatch(ref idle, 4 * threads, 1); }));
        rows.Add(("collect and reset only", () => { Collect(); *BRGRendererContainer.VisibleCountPtr(d, group) = count; }));
        foreach (int b in new[] { 256, 512, 1024, 2048, 4096 }) rows.Add(($"per batch, jobs, batch {b}", Variant(2, b)));
        rows.Add(($"per batch, jobs, batch {even} (even share)", Variant(2, even)));
        int loose = JobBatch.LooseSize(count, threads);
        rows.Add(($"per batch, drivers' choice (batch {loose})", Variant(2, loose)));

        // Interleaved rounds: every variant runs once per round, so a busy neighbour slows all alike;
        // the median round of each is reported against the first row of the same round.
        const int Rounds = 9;
        var ms = new double[rows.Count, Rounds];
        long before = 0;
        for (int r = -1; r < Rounds; r++)
        {
            if (r == 0) before = GC.GetTotalAllocatedBytes(true);
            for (int v = 0; v < rows.Count; v++)
            {
                var body = rows[v].body;
                if (r < 0) { for (int i = 0; i < 20; i++) body(); continue; }
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < 20; i++) body();
                ms[v, r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 20;
            }
        }
        long allocated = GC.GetTotalAllocatedBytes(true) - before;

        Console.WriteLine(label);
        for (int v = 0; v < rows.Count; v++)
        {
            var t = new double[Rounds];
            var ratio = new double[Rounds];
            for (int r = 0; r < Rounds; r++) { t[r] = ms[v, r]; ratio[r] = ms[0, r] / ms[v, r]; }
            Array.Sort(t);
            Array.Sort(ratio);
            Console.WriteLine($"  {rows[v].name,-40} {t[Rounds / 2],7:0.000} ms/step   x{ratio[Rounds / 2]:0.00} vs per item on one thread");
        }
        container.Dispose();
        return allocated;
    }

    private struct Idle : IJobParallelForBatch
    {
        public void Execute(int start, int count) { }
    }
}
