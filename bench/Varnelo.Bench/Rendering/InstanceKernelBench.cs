/*
 * Times the instance kernels on a group of a million slots and prints the rates. Run registers two
 * groups in one container, fills the first through the Take and TakeBatch jobs, then compacts it
 * and parks a block of it in the second, and last counts managed bytes over a loop of frame-like
 * steps. The jobs and the timed actions share the group's instance count through visableListPtr,
 * so a fresh take sets it to 0 first. Best turns an action into seconds.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;

namespace Varnelo.Bench.Rendering;

/// <summary>
/// Instance kernels without a window: taking instances (SetMatrixInCrement + colour) on one core and
/// through the job system, against a plain copy of the same bytes; compaction and block removal of a
/// crowded main group; main-thread allocations.
/// </summary>
public static unsafe class InstanceKernelBench
{
    private struct Take : IJobParallelFor
    {
        public PackContainerData data;
        public int group;

        public void Execute(int i)
        {
            // Lays the instances on a grid 1024 wide: i = 1025 gives column 1, row 1.
            var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(i & 1023, i >> 10, 0);
            // The returned slot n, not i, must index the colour: with several threads taking at
            // once the two need not match.
            int n = BRGRendererContainer.SetMatrixInCrement(data, group, m, data.visableListPtr[group].Ptr);
            BRGRenderContainerAnim.SetColor(data, group, n, Vector4.One);
        }
    }

    private struct TakeBatch : IJobParallelForBatch
    {
        public PackContainerData data;
        public int group;

        public void Execute(int start, int count)
        {
            // One reservation covers the whole batch; n starts at its first slot and then advances
            // in step with i, so the shared count is not touched per instance.
            int n = BRGRendererContainer.ReserveInstances(count, data.visableListPtr[group].Ptr);
            for (int i = start; i < start + count; i++, n++)
            {
                var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(i & 1023, i >> 10, 0);
                BRGRendererContainer.SetMatrix(data, group, n, m);
                BRGRenderContainerAnim.SetColor(data, group, n, Vector4.One);
            }
        }
    }

    public static int Run()
    {
        const int N = 1_000_000;
        var c = BRGRenderContainerAnim.InstanceAnim;
        int g = c.RegisterAnim(new Data { knumInstance = N });
        int parked = c.RegisterAnim(new Data { knumInstance = N });
        c.DisableIndex = parked;
        var job = new Take { data = c.ContainerData, group = g };

        // Best runs the action six times; without the reset to 0 the takes would run on past the N
        // slots registered.
        double one = Best(() => { *job.data.visableListPtr[g].Ptr = 0; JobSystem.RunSerial(ref job, N); });
        // With 8 processors the last argument is 1,000,000 / 32 = 31,250.
        double all = Best(() => { *job.data.visableListPtr[g].Ptr = 0; JobSystem.ParallelFor(ref job, N, N / (JobSystem.ProcessorCount * 4)); });
        // The bytes one take writes: matrix 64, two packed matrices 96, colour 16.
        long bytes = (long)N * 176;
        var src = (byte*)NativeMemory.Alloc((nuint)bytes);
        var dst = (byte*)NativeMemory.Alloc((nuint)bytes);
        // Writing both buffers first keeps the cost of first touching their pages out of the timed
        // copy. The cast to int holds while N stays below about 12.2 million.
        new Span<byte>(src, (int)bytes).Fill(1);
        new Span<byte>(dst, (int)bytes).Fill(2);
        double copy = Best(() => Buffer.MemoryCopy(src, dst, bytes, bytes));
        var batchJob = new TakeBatch { data = c.ContainerData, group = g };
        double batched = Best(() => { *job.data.visableListPtr[g].Ptr = 0; JobSystem.ParallelForBatch(ref batchJob, N, N / (JobSystem.ProcessorCount * 4)); });
        Console.WriteLine($"take 1M instances: one core {N / one / 1e6:0.0} M/s, {JobSystem.ProcessorCount} threads {N / all / 1e6:0.0} M/s ({one / all:0.0}x), " +
                          $"{JobSystem.ProcessorCount} threads reserving per batch {N / batched / 1e6:0.0} M/s ({one / batched:0.0}x); " +
                          $"memcpy of the same bytes {bytes / copy / 1e9:0.0} GB/s = {N / copy / 1e6:0.0} M instances/s");

        // 1000 entities of 1000 pixels, every other one emptied (dead): compaction moves half the group.
        var records = (PackPixelData*)NativeMemory.AllocZeroed(1000, (nuint)sizeof(PackPixelData));
        // The list holds raw addresses into records, so that block must stay allocated until the
        // last VisableMemMove.
        var handles = new NativeList<IntPtr>(1000);
        for (int e = 0; e < 1000; e++) handles.Add((IntPtr)(records + e));
        double compact = Best(() =>
        {
            // Rewritten on every run so each starts from the same records: entity 0 empty at 0,
            // entity 1 with 1000 pixels at 1000, and so on. These writes are part of the time.
            for (int e = 0; e < 1000; e++) { records[e].visIndex = e * 1000; records[e].curPixelIndex = e % 2 == 0 ? 0 : 1000; }
            BRGRenderContainerAnim.VisableMemMove(c.ContainerData, handles, c.ContainerData.visableListPtr[g].Ptr, g);
        });
        var groups = new NativeList<int>(1);
        groups.Add(g);
        double remove = Best(() =>
        {
            *c.ContainerData.visableListPtr[g].Ptr = N;
            *c.ContainerData.disablePtr = 0;
            BRGRenderContainerAnim.VisableCopy(c.ContainerData, groups, -1, parked, 0, 1000, false, true);
        });
        Console.WriteLine($"compaction moving 500 blocks (500 k instances, all six arrays): {compact * 1e3:0.00} ms; " +
                          $"parking the front block of a full 1 M group (tail moved): {remove * 1e3:0.00} ms");

        long before = 0;
        for (int k = 0; k < 200; k++)
        {
            // Read at k = 100, so steps 100 to 199 are counted. The counter covers managed memory
            // of the calling thread, not of the job threads.
            if (k == 100) before = GC.GetAllocatedBytesForCurrentThread(); // the first 100 warm up
            *job.data.visableListPtr[g].Ptr = 0;
            JobSystem.ParallelFor(ref job, 10_000, 1_000);
            BRGRenderContainerAnim.VisableMemMove(c.ContainerData, handles, c.ContainerData.visableListPtr[g].Ptr, g);
            c.RefreshData(g);
            c.GetAllCollectionList(g);
            c.ResetVisableList(g);
            FrameMemory.Reset();
            var ctx = default(BatchCullingContext);
            c.brgGroups[g].m_BRG.Cull(ref ctx);
        }
        Console.WriteLine($"main-thread allocation over 100 steps of take/compact/refresh/collect/cull: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");

        handles.Dispose();
        groups.Dispose();
        NativeMemory.Free(records);
        NativeMemory.Free(src);
        NativeMemory.Free(dst);
        c.Dispose();
        return 0;
    }

    /// <summary>
    /// Fastest of five timed runs, in seconds, after one untimed run to warm up; interruptions only
    /// lengthen a run, so the minimum is the steadiest figure. The action must restore its own
    /// starting state.
    /// </summary>
    private static double Best(Action a)
    {
        a();
        double best = double.MaxValue;
        for (int r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            a();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        return best;
    }
}
