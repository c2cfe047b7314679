/*
 * Measures two pixel kernels, movement and hit testing, and prints their rates on one thread and
 * through the job system. Run swaps in a null instancing backend, runs the chosen parts with a
 * world reset between scenes, and restores the backend at the end. Both parts time their steps
 * through Rate, whose length is set by the shared _seconds field, and compare batch sizes through
 * BatchSweep. Movement takes its scene from MovementCrowd, while Hits builds its own from MakeMap
 * and Records. Only Movement has targets to meet, so it alone can turn the exit code to 1.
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
/// Movement kernel over a million pixels (one core, through the job system, against the memory-copy
/// bandwidth measured in the same run) and the hit kernel in a dense night scene. All figures are
/// ratios or rates from one run; the allocation counter covers every thread.
/// Usage: kernel [--pixels N] [--seconds S] [--part movement|hits]
/// </summary>
public static unsafe class KernelBench
{
    // Bytes one pixel step touches: reads matrix 64, colour 16, live entries 2 × 8, pixel position and
    // colour 2 × 16; writes matrix 64, both packed forms 2 × 48, colour 16.
    private const int BytesRead = 64 + 16 + 16 + 32;
    private const int BytesWritten = 64 + 96 + 16;
    /// <summary>
    /// Comes to 128 read + 176 written = 304 bytes; Movement divides the copy bandwidth by this to
    /// get the pixel rate that memory allows.
    /// </summary>
    internal const int BytesPerPixel = BytesRead + BytesWritten;

    /// <summary>
    /// Measuring time per Rate call in seconds, without the warm-up. BatchSweep and Movement
    /// shorten it for their many small runs and put the saved value back afterwards.
    /// </summary>
    private static double _seconds = 1.0;

    public static int Run(string[] args)
    {
        int pixels = BenchArgs.Positive(args, "--pixels", 1 << 20);
        _seconds = BenchArgs.Positive(args, "--seconds", 2);
        Log.Console = false;
        var previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend());
        bool ok = true;
        try
        {
            Console.WriteLine($"kernels: {JobSystem.ProcessorCount} processors, load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}");
            // Without --part both parts run. The hit scenes set no target and leave ok alone, so a
            // run of hits only returns 0.
            string part = BenchArgs.Text(args, "--part") ?? "all";
            if (part is "all" or "movement") ok &= Movement(pixels);
            World.Reset();
            if (part is "all" or "hits")
            {
                Hits("every pixel over a target pixel", 0, 40);
                World.Reset();
                Hits("bullets over the heads, in the same cells", 44, 90);
            }
        }
        finally
        {
            // The world is reset while the null backend is still in place, and only then does the
            // earlier backend return.
            World.Reset();
            InstancingDevice.Use(previous);
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Runs <paramref name="step"/> after a warm-up in five short samples and returns the best rate (runs
    /// per second): other work on a shared machine only ever slows a sample down. The allocation count
    /// covers every thread over all samples.
    /// </summary>
    private static double Rate(Action step, out long allocated)
    {
        // Warms up for 0.3 seconds, and for at least one step however slow it is, so first-call
        // costs fall outside the samples and the allocation count.
        long warmEnd = Stopwatch.GetTimestamp() + (long)(0.3 * Stopwatch.Frequency);
        do step(); while (Stopwatch.GetTimestamp() < warmEnd);
        long before = GC.GetTotalAllocatedBytes(true);
        double best = 0;
        for (int sample = 0; sample < 5; sample++)
        {
            // A sample lasts a fifth of _seconds, 0.4 s at the default of 2. The clock is read
            // after each step, so a sample holds at least one run.
            long start = Stopwatch.GetTimestamp(), end = start + (long)(_seconds / 5 * Stopwatch.Frequency), now;
            int runs = 0;
            do { step(); runs++; } while ((now = Stopwatch.GetTimestamp()) < end);
            // Divides by the time that really passed, not the planned time, so a long step that
            // overruns the end doesn't inflate the rate.
            best = Math.Max(best, runs / ((now - start) / (double)Stopwatch.Frequency));
        }
        allocated = GC.GetTotalAllocatedBytes(true) - before;
        return best;
    }

    /// <summary>
    /// Batch sizes against one even share per thread (items / processors, floor 256), in interleaved
    /// rounds: each round times every size back to back, and the median rate ratio per size is printed.
    /// "rule" is the drivers' own size (JobBatch.Size).
    /// </summary>
    private static void BatchSweep(string label, int items, Action<int> run)
    {
        int even = Math.Max(JobBatch.MinItems, items / JobSystem.ProcessorCount);
        int rule = JobBatch.Size(items, JobSystem.ProcessorCount);
        // Positions matter here: the first entry is the baseline for every ratio and the last is
        // printed as the rule. With 64,000 items on 8 processors the even share is 8,000.
        int[] sizes = { even, 256, 512, 1024, 2048, 4096, rule };
        const int Rounds = 7;
        var ratio = new double[sizes.Length, Rounds];
        var saved = _seconds;
        // Short samples keep the sweep bearable: 7 rounds of 7 sizes at 0.3 s warm-up plus 0.1 s
        // measuring is already about 20 seconds.
        _seconds = 0.1;
        for (int r = 0; r < Rounds; r++)
        {
            double baseRate = 0;
            for (int i = 0; i < sizes.Length; i++)
            {
                int b = sizes[i];
                double rate = Rate(() => run(b), out _);
                if (i == 0) baseRate = rate;
                // The baseline is measured afresh at the start of each round, so ratios are
                // compared within a round and a drift between rounds does not distort them.
                ratio[i, r] = rate / baseRate;
            }
        }
        _seconds = saved;
        var cells = new List<string>();
        for (int i = 1; i < sizes.Length; i++)
        {
            var v = new double[Rounds];
            for (int r = 0; r < Rounds; r++) v[r] = ratio[i, r];
            Array.Sort(v);
            cells.Add($"{(i == sizes.Length - 1 ? $"rule {rule}" : sizes[i].ToString())} x{v[Rounds / 2]:0.00}");
        }
        Console.WriteLine($"  {label} batch vs even share ({even:N0}): {string.Join(", ", cells)}");
    }

    // ---- Shared scene pieces ----

    internal static PixelData MakeMap(int w, int h, float size, int speed, int holeEvery)
    {
        // Builds a w × h shape in two linked forms: map goes from cell to pixel index, and
        // PosKeyValueDatas pairs each pixel index with its cell. The position and colour lists
        // hold real pixels only, so they are shorter than map when there are holes. The caller
        // owns the four lists and releases them with FreeMap.
        var pd = new PixelData
        {
            speed = speed, size = size, width = w, height = h,
            map = new NativeList<int>(w * h), PosKeyValueDatas = new NativeList<KeyValueData>(w * h),
            pixelPos = new NativeList<Vector4>(w * h), pixelColor = new NativeList<Vector4>(w * h),
            showPos = new Vector3(-w / 2, 0, 0),
        };
        // The fixed seed gives the same shape on every run, which keeps runs comparable.
        var ran = new XorShift(270369);
        for (int k = 0; k < w * h; k++)
        {
            float r = ran.NextFloat();
            // Every holeEvery-th cell becomes a hole, marked -1, and takes no pixel index. A 12 ×
            // 20 shape with 4 loses 60 of its 240 cells and keeps 180 pixels; 5 keeps 192, and 0
            // makes no holes.
            if (holeEvery > 0 && k % holeEvery == holeEvery - 1) { pd.map.Add(-1); continue; }
            pd.map.Add(pd.pixelCount);
            pd.pixelPos.Add(new Vector4(k % w, k / w, 0, speed + 0.5f * speed * r));
            pd.PosKeyValueDatas.Add(new KeyValueData(pd.pixelCount, k));
            pd.pixelColor.Add(new Vector4(0.2f + 0.6f * r, 0.4f, 0.3f, 1));
            pd.pixelCount++;
        }
        return pd;
    }

    /// <summary>
    /// Frees the shape's own lists only. Records made from it carry their own copies of map and
    /// PosKeyValueDatas, which Records.Dispose releases.
    /// </summary>
    internal static void FreeMap(PixelData pd)
    {
        pd.map.Dispose();
        pd.PosKeyValueDatas.Dispose();
        pd.pixelPos.Dispose();
        pd.pixelColor.Dispose();
    }

    /// <summary>
    /// Owns a fixed block of native records. The block never moves, so their addresses can be
    /// stored as IntPtr in lists and maps and read by worker threads, but only until Dispose.
    /// </summary>
    internal sealed class Records : IDisposable
    {
        public readonly PackPixelData* Ptr;
        public readonly int Count;
        public Records(int count)
        {
            Count = count;
            Ptr = (PackPixelData*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(PackPixelData));
        }

        /// <summary>
        /// Fills slot i and returns its address, which stays owned by this object. Call it once per
        /// slot with i below Count: it creates three lists in the slot without freeing earlier
        /// ones, and nothing checks the index.
        /// </summary>
        public PackPixelData* Make(int i, uint id, int pixelType, in PixelData pd, Vector3 pos, int code, float dir)
        {
            PackPixelData* r = Ptr + i;
            r->ID = id;
            r->pixelType = pixelType;
            r->pos.c0 = pos;
            r->dir = new Vector2(dir, 0);
            r->moveMethod = code;
            r->entityState = 1;
            r->hp = int.MaxValue;
            r->checkSize = pd.width;
            r->depth = 10000;
            r->gridPtrs = new NativeList<int>(32);
            // The record gets its own copy of the cell map and pixel pairs, so a change to one
            // entity's lists leaves the shape and the other entities as they were.
            r->map = new NativeList<int>(pd.map.Length);
            r->map.CopyFrom(pd.map.AsSpan());
            r->PosKeyValueDatas = new NativeList<KeyValueData>(pd.PosKeyValueDatas.Length);
            r->PosKeyValueDatas.CopyFrom(pd.PosKeyValueDatas.AsSpan());
            return r;
        }

        /// <summary>
        /// The list handles are stored inside the records, so the lists have to go before the block
        /// that holds them.
        /// </summary>
        public void Dispose()
        {
            for (int i = 0; i < Count; i++)
            {
                Ptr[i].map.Dispose();
                Ptr[i].PosKeyValueDatas.Dispose();
                Ptr[i].gridPtrs.Dispose();
            }
            NativeMemory.Free(Ptr);
        }
    }

    // ---- (a) Movement ----

    private static bool Movement(int pixels)
    {
        using var crowd = new MovementCrowd(pixels);
        // The crowd's own pixel count replaces the requested one, so job lengths and rates refer
        // to the pixels that are really there.
        pixels = crowd.Pixels;
        int entities = crowd.Entities;
        var recs = crowd.Records;
        int threads = JobSystem.ProcessorCount;
        // One even share per thread; the fine batch of 4,096 instead cuts 1,048,576 pixels into
        // 256 pieces, which lets idle threads pick up more work.
        int driverBatch = Math.Max(1, pixels / JobSystem.ProcessorCount);
        int fineBatch = 4096;

        void Tick() => crowd.Tick();
        // Rate returns steps per second, so multiplying by the pixel count gives pixel-steps per
        // second. Tick runs inside the timed step, so its cost is part of every movement figure.
        double one = Rate(() => { Tick(); crowd.Job.Execute(0, pixels); }, out long a1) * pixels;
        double par = Rate(() => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, pixels, driverBatch); }, out long a2) * pixels;
        double parFine = Rate(() => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, pixels, fineBatch); }, out long a3) * pixels;

        BatchSweep($"movement {pixels:N0} px", pixels, b => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, pixels, b); });
        // A night's worth of moving pixels, as one driver step sees them.
        int night = Math.Min(pixels, 64_000);
        // Only the first pixels of the crowd are stepped here, at most 64,000, to see how batch
        // size matters when there is far less work to share.
        BatchSweep($"movement {night:N0} px", night, b => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, night, b); });
        // Mixed codes: buildings, scenery curves, shots (the per-pixel trigonometry cases).
        int[] codes = { MoveMethod.Building, MoveMethod.Environment, MoveMethod.EnvironmentButterfly, MoveMethod.Grenade, MoveMethod.WeaponMelee, MoveMethod.EnvironmentRose };
        // Spreads the six codes evenly over the entities by index. They overwrite the crowd's
        // records in place, so the runs with a single code have to come before this.
        for (int e = 0; e < entities; e++) { recs.Ptr[e].moveMethod = codes[e % codes.Length]; recs.Ptr[e].renderTime = 60; }
        double mixedOne = Rate(() => { Tick(); crowd.Job.Execute(0, pixels); }, out _) * pixels;
        double mixedPar = Rate(() => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, pixels, fineBatch); }, out long a4) * pixels;

        // Plain memory copy of a buffer of the kernel's size, one core and all threads.
        long bytes = (long)pixels * BytesPerPixel / 2;
        // The buffers hold half the kernel's bytes, 152 per pixel, because a copy reads and writes
        // each byte once; the traffic then matches the kernel's 304.
        byte* src = (byte*)NativeMemory.Alloc((nuint)bytes), dst = (byte*)NativeMemory.Alloc((nuint)bytes);
        // Writing to both buffers first makes the system back them with real pages, so page faults
        // don't land in the copy timings. A span's length is an int, hence the cap.
        new Span<byte>(src, (int)Math.Min(bytes, int.MaxValue)).Fill(1);
        new Span<byte>(dst, (int)Math.Min(bytes, int.MaxValue)).Fill(2);
        // Four chunks per thread, handed out one at a time, let a thread that finishes early take
        // another.
        var copy = new CopyJob { src = src, dst = dst, bytes = bytes, chunks = threads * 4 };
        double copyOne = Rate(() => Buffer.MemoryCopy(src, dst, bytes, bytes), out _) * bytes * 2;
        double copyAll = Rate(() => JobSystem.ParallelFor(ref copy, copy.chunks, 1), out _) * bytes * 2;
        // The parallel efficiency, one figure: the jobs' rate over the best the machine allows, which is
        // the lesser of cores x the one-core rate (compute-bound) and the copy bandwidth over the kernel's
        // bytes per pixel (memory-bound; this kernel is, on this machine). Each round measures the one
        // core, the jobs and the copy back to back, so a busy neighbour slows all three and the ratio
        // holds where the absolute rates drift (20 to 30 M/s one-core between runs); the median of the
        // rounds is the figure, quartiles and range its spread.
        var saved = _seconds;
        // Each of the nine rounds makes three measurements, so samples are cut to 50 ms apiece.
        _seconds = 0.25;
        var ratios = new List<double>();
        const int Rounds = 9;
        for (int round = 0; round < Rounds; round++)
        {
            double o = Rate(() => { Tick(); crowd.Job.Execute(0, pixels); }, out _) * pixels;
            double p = Rate(() => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, pixels, fineBatch); }, out _) * pixels;
            double c = Rate(() => JobSystem.ParallelFor(ref copy, copy.chunks, 1), out _) * bytes * 2;
            // For example, with 8 threads at 25 M/s the cores allow 200 M/s, and a copy rate of
            // 45.6 GB/s over 304 bytes allows 150 M/s. The lower bound counts, so jobs reaching
            // 120 M/s score 0.80.
            ratios.Add(p / Math.Min(threads * o, c / BytesPerPixel));
        }
        // Scaling with fewer threads, each paired with a one-core run: on a busy machine the full-width
        // figure mostly measures the neighbours.
        var scaling = new List<string>();
        foreach (int t in new[] { 2, 4, 8 })
        {
            // The counts rise, so the loop can stop at the first one that isn't below the full
            // width: 8 processors measure 2 and 4, and 2 or fewer leave the list empty.
            if (t >= threads) break;
            JobSystem.Configure(t);
            double o = Rate(() => { Tick(); crowd.Job.Execute(0, pixels); }, out _) * pixels;
            double p = Rate(() => { Tick(); JobSystem.ParallelForBatch(ref crowd.Job, pixels, fineBatch); }, out _) * pixels;
            scaling.Add($"{t} threads {p / 1e6:F0} M/s = {p / (t * o) * 100:F0} % of {t} x one-core");
        }
        // The thread count is shared by the whole job system, so the full width must be restored
        // before anything else runs.
        JobSystem.Configure(threads);
        _seconds = saved;
        // Sorting lets the nine ratios be read by position: index 4 is the median, 2 and 6 the
        // quartiles, and the two ends the range.
        ratios.Sort();
        NativeMemory.Free(src);
        NativeMemory.Free(dst);

        double bound = copyAll / BytesPerPixel;
        double efficiency = ratios[Rounds / 2];
        // Both targets must hold: 8 million pixel-steps per second on one core and 70 %
        // efficiency. Allocations are printed but don't affect the result.
        bool met = one >= 8e6 && efficiency >= 0.70;
        Console.WriteLine($"movement ({pixels:N0} pixels, {entities:N0} breathing characters, {BytesPerPixel} B/pixel: {BytesRead} read + {BytesWritten} written)");
        Console.WriteLine($"  one core            {one / 1e6,8:F1} M pixel-steps/s   (target >= 8)   {one * BytesPerPixel / 1e9:F1} GB/s");
        Console.WriteLine($"  jobs, driver batch  {par / 1e6,8:F1} M pixel-steps/s   x{par / one:F1}  (batch {driverBatch:N0})");
        Console.WriteLine($"  jobs, batch {fineBatch}   {parFine / 1e6,8:F1} M pixel-steps/s   x{parFine / one:F1}   {parFine * BytesPerPixel / 1e9:F1} GB/s");
        Console.WriteLine($"  memory copy         {copyOne / 1e9,8:F1} GB/s one core, {copyAll / 1e9:F1} GB/s all threads (read + write)");
        Console.WriteLine($"  bandwidth bound     {bound / 1e6,8:F1} M pixel-steps/s;  cores x one-core {threads * one / 1e6:F1} M");
        Console.WriteLine($"  parallel efficiency {efficiency * 100,5:F0} % = jobs / min(cores x one-core, bandwidth bound), median of {Rounds} paired rounds; quartiles {ratios[Rounds / 4] * 100:F0}-{ratios[3 * Rounds / 4] * 100:F0} %, range {ratios[0] * 100:F0}-{ratios[^1] * 100:F0} %   (target >= 70 %)");
        Console.WriteLine($"  scaling             {string.Join(";  ", scaling)}");
        Console.WriteLine($"  mixed codes         {mixedOne / 1e6,8:F1} M/s one core, {mixedPar / 1e6:F1} M/s jobs");
        Console.WriteLine($"  allocated during measured steps: {a1 + a2 + a3 + a4} bytes");

        return met;
    }

    /// <summary>
    /// Copies one of several equal, separate slices per index, so threads never write to the same
    /// bytes.
    /// </summary>
    private struct CopyJob : IJobParallelFor
    {
        public byte* src, dst;
        public long bytes;
        public int chunks;

        public void Execute(int i)
        {
            long size = bytes / chunks;
            long start = i * size;
            // The last slice also takes the remainder of the division: 1,003 bytes in 4 chunks
            // copy 250, 250, 250 and 253.
            if (i == chunks - 1) size = bytes - start;
            Buffer.MemoryCopy(src + start, dst + start, size, size);
        }
    }

    // ---- (b) Hits in a dense night scene ----

    private static void Hits(string label, int yLo, int yHi)
    {
        // These numbers are the keys that join a record's pixelType to its shape in maps, so each
        // record must be made with the look of the shape it is given.
        const int zombieLook = 60001, bulletLook = 50000, soldierLook = 30060;
        var zombie = MakeMap(12, 20, 1f, 2, 4);   // 180 pixels
        var bullet = MakeMap(4, 2, 1f, 4, 0);     // 8 pixels
        var soldier = MakeMap(12, 20, 1f, 2, 5);  // 192 pixels
        var maps = new NativeHashMap<int, PixelData>(8);
        maps.Set(zombieLook, zombie);
        maps.Set(bulletLook, bullet);
        maps.Set(soldierLook, soldier);
        var ids = new NativeHashMap<uint, IntPtr>(4096);

        const int zombies = 600, bullets = 3000, soldiers = 80;
        var container = BRGRenderContainerAnim.InstanceAnim;
        // Groups are sized to the exact pixel totals: 600 × 180 = 108,000 for the zombies, and
        // 3,000 × 8 + 80 × 192 = 39,360 for the attackers.
        int zGroup = container.RegisterAnim(new Data { knumInstance = zombies * zombie.pixelCount });
        int aGroup = container.RegisterAnim(new Data { knumInstance = bullets * bullet.pixelCount + soldiers * soldier.pixelCount });
        int falling = container.RegisterAnim(new Data { knumInstance = 1 << 20 });
        container.FallingIndex = falling;
        var d = container.ContainerData;

        // A fixed seed places everyone at the same spots on each run, so hit counts can be
        // compared between runs.
        var rng = new XorShift(12345);
        using var zRecs = new Records(zombies);
        using var aRecs = new Records(bullets + soldiers);
        var zList = new NativeList<IntPtr>(zombies);
        // Ids run on from the zombies into the attackers, 1 to 3,680, so each key in ids is
        // unique.
        uint id = 1;
        int zv = 0;
        for (int i = 0; i < zombies; i++)
        {
            var r = zRecs.Make(i, id++, zombieLook, zombie, new Vector3(rng.NextInt(-1500, 1500), 0, 0), MoveMethod.Role, -1);
            r->renderQueueIndex = zGroup;
            // Each zombie owns a run of 180 slots in its group, so zombie i starts at 180 × i.
            // Setting curPixelIndex to the full count presents it as completely born.
            r->visIndex = zv;
            r->curPixelIndex = zombie.pixelCount;
            zv += zombie.pixelCount;
            ids.Set(r->ID, (IntPtr)r);
            zList.Add((IntPtr)r);
        }
        var crash = new NativeList<IntPtr>(bullets + soldiers);
        var lens = new NativeList<int>(bullets + soldiers);
        var offsets = new NativeList<int>(bullets + soldiers);
        int av = 0, attackerPixels = 0;
        // Bullets come first, then soldiers. The lists crash, lens and offsets stay in step, entry
        // i describing the same attacker in each; soldier j starts at slot 24,000 + 192 × j.
        for (int i = 0; i < bullets + soldiers; i++)
        {
            bool isBullet = i < bullets;
            var pd = isBullet ? bullet : soldier;
            var pos = isBullet ? new Vector3(rng.NextInt(-1500, 1500), rng.NextInt(yLo, yHi), 0) : new Vector3(rng.NextInt(-1500, 1500), 0, 0);
            var r = aRecs.Make(i, id++, isBullet ? bulletLook : soldierLook, pd, pos, isBullet ? MoveMethod.BulletSniperRifle : MoveMethod.Role, 1);
            r->renderQueueIndex = aGroup;
            r->visIndex = av;
            r->curPixelIndex = pd.pixelCount;
            av += pd.pixelCount;
            attackerPixels += pd.pixelCount;
            ids.Set(r->ID, (IntPtr)r);
            crash.Add((IntPtr)r);
            lens.Add(pd.pixelCount);
            offsets.Add(r->visIndex);
        }
        *BRGRendererContainer.VisibleCountPtr(d, zGroup) = zv;
        *BRGRendererContainer.VisibleCountPtr(d, aGroup) = av;
        // Sturdy pixels keep the scene the same from run to run while every hit still takes the full path.
        for (int n = 0; n < zv; n++) BRGRenderContainerAnim.GetAnimDataTempPtr(d, zGroup, n)->c3.y = int.MaxValue;
        for (int n = 0; n < av; n++) BRGRenderContainerAnim.GetAnimDataTempPtr(d, aGroup, n)->c3.y = int.MaxValue;

        var grids = GridListContainer.Instance;
        Grid* grid = grids.GetGridPtr(EntityType.Enemy);
        var empty = new RemoveEntityFromGrid { grid = grid };
        var enter = new AddEntitiesToGridJob { pixelDatasMap = maps, intPtrList = zList, grid = grid, vMid = grids.GetMin, extend = grids.Extend };
        int procs = JobSystem.ProcessorCount;
        // Empties every cell before entering the zombies, since entering them into filled cells
        // would list them again. The lower limit of 1 keeps the batch size valid when there are
        // fewer items than processors.
        void Rebuild()
        {
            JobSystem.ParallelFor(ref empty, grids.Count, Math.Max(1, grids.Count / procs));
            JobSystem.ParallelFor(ref enter, zList.Length, Math.Max(1, zList.Length / procs));
        }
        // The grid has to be filled before the first hit test, which finds its targets through it.
        Rebuild();

        var job = new CheckHit
        {
            disableIndex = 0, fallingIndex = falling, containerData = d, lens = lens, offsets = offsets, crashList = crash,
            pixelDatas = maps, dicIntPtr = ids, vMid = grids.GetMin, extend = grids.Extend, gridPtr = grid,
        };
        // Adds up how far the target pixels are below int.MaxValue. Only the difference between
        // two sums is used, so any offset in the starting values cancels out.
        long HpSum()
        {
            long s = 0;
            for (int n = 0; n < zv; n++) s += int.MaxValue - (long)BRGRenderContainerAnim.GetAnimDataTempPtr(d, zGroup, n)->c3.y;
            return s;
        }
        long h0 = HpSum();
        // One plain step outside the timing, run on this thread alone, gives the hit figure that
        // is printed.
        job.Execute(0, attackerPixels);
        long hitsPerStep = HpSum() - h0;

        double rebuild = Rate(Rebuild, out long ar);
        double one = Rate(() => job.Execute(0, attackerPixels), out long a1) * attackerPixels;
        double par = Rate(() => JobSystem.ParallelForBatch(ref job, attackerPixels, Math.Max(1, attackerPixels / procs)), out long a2) * attackerPixels;
        double parFine = Rate(() => JobSystem.ParallelForBatch(ref job, attackerPixels, 256), out long a3) * attackerPixels;
        double perItem = Rate(() => JobSystem.ParallelFor(ref job, attackerPixels, 256), out long a4) * attackerPixels;
        // What the drivers run: the pixels tested in parallel and only marked, the strikes then applied in order.
        var marks = new NativeList<byte>(attackerPixels);
        // Gives each attacker pixel its own byte, so threads can mark different pixels without
        // sharing an entry.
        marks.Resize(attackerPixels);
        var marked = job;
        marked.marks = marks.Ptr;
        double ordered = Rate(() =>
        {
            JobSystem.ParallelForBatch(ref marked, attackerPixels, Math.Max(1, attackerPixels / procs));
            // Runs on the calling thread once the parallel pass has filled the marks, and inside
            // the timed step, so the rate covers testing and striking together.
            UtilityHelper.ApplyMarkedHits(ref marked.containerData, maps, crash, lens, marks.Ptr, attackerPixels, grids.GetMin, grids.Extend,
                grid, falling, 0, ids);
        }, out long a6) * attackerPixels;

        int nearTests = 0;
        double near = Rate(() =>
        {
            // Starts over on each run, so the printed number is that of a single pass and not a
            // total over all timed runs.
            nearTests = 0;
            for (int i = 0; i < crash.Length; i++)
                if (GridListContainer.AddToCrashList(crash.Ptr[i], grid, grids.GetMin, grids.Extend)) nearTests++;
        }, out long a5);

        Console.WriteLine($"hits, {label} (night: {zombies} zombies x {zombie.pixelCount} px in the grid; {bullets} bullets x {bullet.pixelCount} px + {soldiers} soldiers x {soldier.pixelCount} px attacking)");
        Console.WriteLine($"  attacker pixels {attackerPixels:N0}, pixel hits per step {hitsPerStep:N0}, grid overflow so far {GridListContainer.OverflowCount}");
        // Turns the rate back into time per step: 39,360 attacker pixels at 10 M tests/s take
        // about 3.94 ms.
        Console.WriteLine($"  one core            {one / 1e6,8:F2} M pixel tests/s   ({attackerPixels / one * 1e3:F2} ms per step)");
        Console.WriteLine($"  jobs, driver batch  {par / 1e6,8:F2} M pixel tests/s   x{par / one:F1}   ({attackerPixels / par * 1e3:F2} ms per step)");
        Console.WriteLine($"  jobs, batch 256     {parFine / 1e6,8:F2} M pixel tests/s   x{parFine / one:F1}");
        Console.WriteLine($"  jobs, per item      {perItem / 1e6,8:F2} M pixel tests/s   x{perItem / one:F1}");
        Console.WriteLine($"  jobs, marked, strikes in order {ordered / 1e6,8:F2} M pixel tests/s   x{ordered / one:F1}   ({attackerPixels / ordered * 1e3:F2} ms per step)");
        BatchSweep("hits", attackerPixels, b => JobSystem.ParallelForBatch(ref job, attackerPixels, b));
        Console.WriteLine($"  grid rebuild        {1e3 / rebuild,8:F3} ms  ({zombies} entities, 2211 cells)");
        Console.WriteLine($"  near test           {1e3 / near,8:F3} ms for {crash.Length} entities ({nearTests} near)");
        // Adds the counters of all seven timed variants; the batch sweep discards its own and
        // isn't included.
        Console.WriteLine($"  allocated during measured steps: {ar + a1 + a2 + a3 + a4 + a5 + a6} bytes");

        // These lists hold only addresses of the records. The records themselves are released by
        // the using declarations when the method ends.
        zList.Dispose();
        marks.Dispose();
        crash.Dispose();
        lens.Dispose();
        offsets.Dispose();
        maps.Dispose();
        ids.Dispose();
        FreeMap(zombie);
        FreeMap(bullet);
        FreeMap(soldier);
        container.Dispose();
    }
}
