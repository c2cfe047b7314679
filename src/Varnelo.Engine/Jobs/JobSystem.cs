using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Varnelo.Engine.Jobs;

/// <summary>A parallel-for body run once per index.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

/// <summary>A parallel-for body run once per batch [start, start + count).</summary>
public interface IJobParallelForBatch
{
    void Execute(int start, int count);
}

/// <summary>
/// Fixed pool of worker threads running parallel-for jobs. Every call waits for its job before it
/// returns, so no job outlives the routine that starts it. Job structs are passed by reference and
/// must live on the caller's stack (or in unmanaged memory) for the duration of the call. Nothing
/// is allocated per call. Calls made from inside a job run inline on that thread.
/// </summary>
public static unsafe class JobSystem
{
    private static readonly object Gate = new();
    private static Thread[] _workers = Array.Empty<Thread>();
    private static SemaphoreSlim _wake = new(0);
    private static readonly ManualResetEventSlim Done = new(false);
    [ThreadStatic] private static bool _inJob;

    private struct Job
    {
        public delegate*<void*, int, int, void> fn;
        public void* ctx;
        public int length, batch, count;
    }

    // A call publishes its job in the slot of its generation, then the claim word: the generation in
    // the high half, the next batch in the low half. Batches are claimed by compare-and-swap on that
    // word, so a worker woken late, after its call has ended, can claim nothing of a later call by
    // mistake: the generation has moved on and its swap fails.
    private static readonly Job[] _slots = new Job[2];
    private static long _claim;
    private static int _generation, _doneBatches;
    private static ExceptionDispatchInfo _error;

    /// <summary>Jobs handed to the workers, and the time their callers waited, after their own share, for batches still running.</summary>
    public static long parallelCalls, waitTicks;

    /// <summary>Processor count the engine reports to the game.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Worker threads plus the calling thread.</summary>
    public static int ThreadCount => _workers.Length + 1;

    /// <summary>Sets the number of threads used (1 = run everything on the caller). Default: processor count.</summary>
    public static void Configure(int threads)
    {
        lock (Gate)
        {
            _configured = true;
            Shutdown();
            int n = Math.Max(0, threads - 1);
            _wake = new SemaphoreSlim(0);
            _workers = new Thread[n];
            for (int i = 0; i < n; i++)
            {
                var t = new Thread(WorkerLoop) { IsBackground = true, Name = "Varnelo job " + i };
                _workers[i] = t;
                t.Start();
            }
        }
    }

    private static bool _configured;

    private static void EnsureStarted()
    {
        if (_configured) return;
        lock (Gate)
        {
            // An explicit Configure before the first job wins over the default.
            if (!_configured) Configure(ProcessorCount);
        }
    }

    private static volatile bool _stopping;

    private static void Shutdown()
    {
        if (_workers.Length == 0) return;
        _stopping = true;
        _wake.Release(_workers.Length);
        foreach (var t in _workers) t.Join();
        _stopping = false;
        _workers = Array.Empty<Thread>();
    }

    public static void ParallelFor<T>(ref T job, int length, int batchSize) where T : struct, IJobParallelFor
    {
        Run(Unsafe.AsPointer(ref job), &PerIndex<T>, length, batchSize);
    }

    public static void ParallelForBatch<T>(ref T job, int length, int batchSize) where T : struct, IJobParallelForBatch
    {
        Run(Unsafe.AsPointer(ref job), &PerBatch<T>, length, batchSize);
    }

    /// <summary>Runs the job on the calling thread only (reference runs and single-core measurements).</summary>
    public static void RunSerial<T>(ref T job, int length) where T : struct, IJobParallelFor
    {
        for (int i = 0; i < length; i++) job.Execute(i);
    }

    private static void PerIndex<T>(void* ctx, int start, int end) where T : struct, IJobParallelFor
    {
        ref T job = ref Unsafe.AsRef<T>(ctx);
        for (int i = start; i < end; i++) job.Execute(i);
    }

    private static void PerBatch<T>(void* ctx, int start, int end) where T : struct, IJobParallelForBatch
    {
        Unsafe.AsRef<T>(ctx).Execute(start, end - start);
    }

    private static void Run(void* ctx, delegate*<void*, int, int, void> fn, int length, int batchSize)
    {
        if (length <= 0) return;
        if (batchSize < 1) batchSize = 1;
        int batches = (length + batchSize - 1) / batchSize;
        if (_inJob || batches == 1)
        {
            fn(ctx, 0, length);
            return;
        }
        EnsureStarted();
        if (_workers.Length == 0)
        {
            fn(ctx, 0, length);
            return;
        }
        lock (Gate)
        {
            int gen = ++_generation;
            _slots[gen & 1] = new Job { fn = fn, ctx = ctx, length = length, batch = batchSize, count = batches };
            _doneBatches = 0;
            _error = null;
            Done.Reset();
            Volatile.Write(ref _claim, (long)gen << 32); // publishes the slot
            // The caller wakes one worker and starts on the batches itself; each worker that gets a
            // batch wakes the next while batches are left (Work). Waking is a system call that can
            // cost the waker its core on a busy machine: paid up front for every worker, it held the
            // caller up longer than small jobs take, and a job the caller finishes alone wakes one.
            if (_wake.CurrentCount == 0) _wake.Release(1);
            _inJob = true;
            try { Work(wakeNext: false); }
            finally { _inJob = false; }
            // Every batch is claimed now; wait for the ones still running, never for workers that
            // have not started (on a busy machine a woken thread may wait long for a core, and the
            // caller has already done its share). A late Done from an earlier call only costs a re-check.
            parallelCalls++;
            if (Volatile.Read(ref _doneBatches) < batches)
            {
                long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
                var spin = new SpinWait();
                while (Volatile.Read(ref _doneBatches) < batches && !spin.NextSpinWillYield) spin.SpinOnce();
                while (Volatile.Read(ref _doneBatches) < batches)
                {
                    Done.Wait();
                    Done.Reset();
                }
                waitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - w0;
            }
            _slots[gen & 1] = default;
            var err = _error;
            _error = null;
            err?.Throw();
        }
    }

    private static void Work(bool wakeNext)
    {
        while (true)
        {
            long c = Volatile.Read(ref _claim);
            int gen = (int)(c >> 32), b = (int)c;
            // Read before the claim; stale values (an ended call's slot being refilled) only matter if
            // the swap succeeds, and it cannot: the claim word has changed since.
            int count = _slots[gen & 1].count;
            if (b >= count) return;
            if (Interlocked.CompareExchange(ref _claim, c + 1, c) != c) continue;
            // Batch b is ours: its call cannot end before we count it done, so the slot holds still.
            // A worker passes the wake on once, with its first batch, when more are left to claim; a
            // permit nobody waits for is taken by the next worker to finish, which finds nothing.
            if (wakeNext)
            {
                wakeNext = false;
                if (b + 1 < count && _wake.CurrentCount == 0) _wake.Release(1);
            }
            ref var job = ref _slots[gen & 1];
            int start = b * job.batch;
            int end = Math.Min(job.length, start + job.batch);
            try { job.fn(job.ctx, start, end); }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(e), null);
            }
            if (Interlocked.Increment(ref _doneBatches) == count) Done.Set();
        }
    }

    private static void WorkerLoop()
    {
        _inJob = true;
        while (true)
        {
            _wake.Wait();
            if (_stopping) return;
            Work(wakeNext: true);
        }
    }
}
