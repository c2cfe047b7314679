/*
 * Checks that a parallel loop returns only when its work is finished, and that a chosen thread
 * count stays in force. A small job counts its running and finished items through pointers into
 * the test's stack frame, and the test reads both counters as soon as the call returns.
 */
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Engine;

public sealed unsafe class JobSystemTests
{
    private struct Tracked : IJobParallelFor
    {
        /// <summary>
        /// Pointers, so that copies of the struct still count into the same variables.
        /// </summary>
        public int* running, done;

        public void Execute(int i)
        {
            Interlocked.Increment(ref *running);
            Thread.SpinWait(50);
            Interlocked.Increment(ref *done);
            Interlocked.Decrement(ref *running);
        }
    }

    [Fact]
    public void No_call_returns_while_a_worker_still_runs_its_job()
    {
        // Many short calls in a row: a late wake-up signal from one call must not release the next one early.
        int running = 0, done = 0, early = 0;
        for (int r = 0; r < 200_000; r++)
        {
            done = 0;
            // Three to seven items, one per batch, keep the calls very short.
            int n = 3 + r % 5;
            var job = new Tracked { running = &running, done = &done };
            JobSystem.ParallelFor(ref job, n, 1);
            if (Volatile.Read(ref running) != 0 || done != n) early++;
        }
        Assert.Equal(0, early);
    }

    [Fact]
    public void An_explicit_thread_count_survives_the_first_job()
    {
        try
        {
            JobSystem.Configure(3);
            int running = 0, done = 0;
            var job = new Tracked { running = &running, done = &done };
            JobSystem.ParallelFor(ref job, 64, 1);
            Assert.Equal(64, done);
            Assert.Equal(3, JobSystem.ThreadCount);
        }
        finally
        {
            // The thread count is static and would otherwise carry over to later tests.
            JobSystem.Configure(JobSystem.ProcessorCount);
        }
    }
}
