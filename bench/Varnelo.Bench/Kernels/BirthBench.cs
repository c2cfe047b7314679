/*
 * Times BornBullets as it fills one entity from no pixels to its full count, once per call of a
 * row's body. Run puts a null instancing backend in place, resets the world before each size, and
 * puts the earlier backend back even when a measurement throws. Measure builds one shape, one
 * record and one instance group, and all four variants then drive the same job over that same
 * record, so each body has to start with Reset. Memory allocated in the measured rounds of either
 * size turns the exit code to 1.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;

namespace Varnelo.Bench.Kernels;

/// <summary>
/// Pixel birth of one entity (a building's worth, and a whole seeded realm's worth of pixels): the
/// per-item form (two atomic counts and three shared draws per pixel) against the per-batch form (once
/// per batch), each on one thread and through the job system at the drivers' batch size. Interleaved
/// rounds, median per variant, ratios against the per-item form on one thread of the same round.
/// Usage: birth
/// </summary>
public static unsafe class BirthBench
{
    public static int Run(string[] args)
    {
        Log.Console = false;
        var previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend());
        long allocated = 0;
        try
        {
            Console.WriteLine($"birth: {JobSystem.ProcessorCount} processors");
            foreach (int pixels in new[] { 2_000, 30_000 })
            {
                World.Reset();
                allocated += Measure(pixels);
            }
            Console.WriteLine($"  allocated during measured births: {allocated} bytes (all threads)");
        }
        finally
        {
            World.Reset();
            InstancingDevice.Use(previous);
        }
        return allocated > 0 ? 1 : 0;
    }

    private static long Measure(int pixels)
    {
        const int look = 30077;
        // Rounding up leaves room for every pixel: 2,000 gives a side of 45 (2,025 cells) and
        // 30,000 gives 174.
        int side = (int)Math.Ceiling(Math.Sqrt(pixels));
        var pd = new PixelData
        {
            speed = 2, size = 1f, width = side, height = side,
            map = new NativeList<int>(pixels), PosKeyValueDatas = new NativeList<KeyValueData>(pixels),
            pixelPos = new NativeList<Vector4>(pixels), pixelColor = new NativeList<Vector4>(pixels),
        };
        // The shape has no holes, so cell k and pixel k are the same number in both lookup
        // directions.
        for (int k = 0; k < pixels; k++)
        {
            pd.map.Add(k);
            pd.pixelPos.Add(new Vector4(k % side, k / side, 0, 2));
            pd.PosKeyValueDatas.Add(new KeyValueData(k, k));
            pd.pixelColor.Add(Vector4.One);
            pd.pixelCount++;
        }
        var maps = new NativeHashMap<int, PixelData>(4);
        maps.Set(look, pd);
        var container = BRGRenderContainerAnim.InstanceAnim;
        int group = container.RegisterAnim(new Data { knumInstance = pixels });
        // The record lives in native memory because the job and its worker threads hold its raw
        // address; zeroing gives the fields not set below a known value.
        var rec = (PackPixelData*)NativeMemory.AllocZeroed((nuint)sizeof(PackPixelData));
        rec->pixelType = look;
        rec->hp = 3;
        rec->moveMethod = MoveMethod.Building;
        var skills = new NativeList<int>(1);
        var job = new BornBullets
        {
            vis = 0, containerData = container.ContainerData, typeIndex = group, skillID = skills,
            bulletsData = BulletContainer.Instance.GetBulleDatas, intPtr = (IntPtr)rec, pixelDatasMap = maps,
        };
        int batch = JobBatch.Size(pixels, JobSystem.ProcessorCount);
        // Puts the group's visible count and the record's birth progress back to zero, so every
        // repetition gives birth to the full entity again.
        void Reset() { *BRGRendererContainer.VisibleCountPtr(container.ContainerData, group) = 0; rec->curPixelIndex = 0; }
        var rows = new (string name, Action body)[]
        {
            ("per item, one thread", () => { Reset(); JobSystem.RunSerial(ref job, pixels); }),
            ($"per item, jobs, batch {batch}", () => { Reset(); JobSystem.ParallelFor(ref job, pixels, batch); }),
            ("per batch, one thread", () => { Reset(); job.Execute(0, pixels); }),
            ($"per batch, jobs, batch {batch}", () => { Reset(); JobSystem.ParallelForBatch(ref job, pixels, batch); }),
        };
        const int Rounds = 9;
        // Keeps the work per sample near 200,000 pixels: 100 births of 2,000, or 6 births of
        // 30,000.
        int reps = Math.Max(1, 200_000 / pixels);
        var ms = new double[rows.Length, Rounds];
        long before = 0;
        // Round -1 is a warm-up: its times are dropped, and the allocation baseline is read only
        // when round 0 starts, so first-run costs stay out of both figures.
        for (int r = -1; r < Rounds; r++)
        {
            if (r == 0) before = GC.GetTotalAllocatedBytes(true);
            for (int v = 0; v < rows.Length; v++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < reps; i++) rows[v].body();
                if (r >= 0) ms[v, r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / reps;
                // Checks the last birth of the batch, since each body resets the counter first; a
                // count short of the full number means a pixel was skipped or an update lost
                // between threads.
                if (rec->curPixelIndex != pixels) throw new InvalidOperationException("a birth was lost");
            }
        }
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        Console.WriteLine($"one entity of {pixels:N0} pixels");
        for (int v = 0; v < rows.Length; v++)
        {
            var t = new double[Rounds];
            var ratio = new double[Rounds];
            // Each ratio pairs two times from the same round, so a slow spell that covers the
            // round largely cancels out. The first row is its own reference and prints x1.00.
            for (int r = 0; r < Rounds; r++) { t[r] = ms[v, r]; ratio[r] = ms[0, r] / ms[v, r]; }
            Array.Sort(t);
            Array.Sort(ratio);
            Console.WriteLine($"  {rows[v].name,-32} {t[Rounds / 2],8:0.000} ms   x{ratio[Rounds / 2]:0.00} vs per item on one thread");
        }
        skills.Dispose();
        maps.Dispose();
        pd.map.Dispose();
        pd.PosKeyValueDatas.Dispose();
        pd.pixelPos.Dispose();
        pd.pixelColor.Dispose();
        NativeMemory.Free(rec);
        container.Dispose();
        return allocated;
    }
}
