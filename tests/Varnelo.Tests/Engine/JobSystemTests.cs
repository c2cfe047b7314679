using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Engine;

public sealed unsafe class JobSystemTests
{
    private struct Tracked : IJobParallelFor
    {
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
            int n = 3 + r % 5;
            var job = new Tracked { running = &running, done = &done };
            JobSystem.ParallelFor(ref job, n, 1);
            if (Volatile.Read(ref running) != 0 || done != n) early++;
        }
        Assert.Equal(0, early);
    }
}
