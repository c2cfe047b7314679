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

    private static delegate*<void*, int, int, void> _fn;
    private static void* _ctx;
    private static int _length, _batch, _batchCount;
    private static int _nextBatch, _pendingWorkers;
    private static ExceptionDispatchInfo _error;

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
            _fn = fn;
            _ctx = ctx;
            _length = length;
            _batch = batchSize;
            _batchCount = batches;
            _nextBatch = 0;
            _error = null;
            int wake = Math.Min(_workers.Length, batches - 1);
            _pendingWorkers = wake;
            Done.Reset();
            if (wake > 0) _wake.Release(wake);
            _inJob = true;
            try { Work(); }
            finally { _inJob = false; }
            if (wake > 0)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _pendingWorkers) != 0 && !spin.NextSpinWillYield) spin.SpinOnce();
                // A worker of the previous call may set Done late, after this call reset it, so a
                // wake-up alone proves nothing: only the counter says every worker has finished.
                while (Volatile.Read(ref _pendingWorkers) != 0)
                {
                    Done.Wait();
                    Done.Reset();
                }
            }
            _fn = null;
            _ctx = null;
            var err = _error;
            _error = null;
            err?.Throw();
        }
    }

    private static void Work()
    {
        while (true)
        {
            int b = Interlocked.Increment(ref _nextBatch) - 1;
            if (b >= _batchCount) return;
            int start = b * _batch;
            int end = Math.Min(_length, start + _batch);
            try { _fn(_ctx, start, end); }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(e), null);
            }
        }
    }

    private static void WorkerLoop()
    {
        _inJob = true;
        while (true)
        {
            _wake.Wait();
            if (_stopping) return;
            Work();
            if (Interlocked.Decrement(ref _pendingWorkers) == 0) Done.Set();
        }
    }
}
