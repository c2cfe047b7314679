namespace Varnelo;

/// <summary>Batch size of the drivers' parallel jobs.</summary>
public static class JobBatch
{
    /// <summary>
    /// Fewest items worth a batch of their own: below this, waking a worker costs more than the
    /// items, so small jobs (a parked entity's pixels, a handful of coins) run on the caller.
    /// </summary>
    public const int MinItems = 256;

    /// <summary>Most items in one batch: past this, a thread that is late to start holds up the whole job.</summary>
    public const int MaxItems = 2048;

    /// <summary>
    /// Fewest falling pixels or coins worth the job system. Their steps are memory-bound copies that
    /// scale poorly: on one thread against through jobs, 12 k falling pixels 0.51 vs 0.84-1.1 ms,
    /// 25 k 1.0 vs 0.8-1.5 ms, 60 k coins 2.1 vs 2.4-3.0 ms, but 100 k pixels 4.5 vs 3.0-3.7 ms and
    /// 250 k 12.3 vs 9.5-10.8 ms (loose bench, a busy 15-thread machine).
    /// </summary>
    public const int LooseMinItems = 32768;

    /// <summary>Batch size of a collect-and-re-add step: all on the caller below <see cref="LooseMinItems"/>.</summary>
    public static int LooseSize(int count, int threads) => count < LooseMinItems ? Math.Max(1, count) : Size(count, threads);

    /// <summary>
    /// About four batches per thread, within [<see cref="MinItems"/>, <see cref="MaxItems"/>]. Several
    /// batches per thread let the threads that are running take over the share of one that was
    /// descheduled or drew heavier entities; measured 1.1-1.3x over one even share per thread for
    /// movement (64 k and 1 M pixels) and hits (40 k attacker pixels).
    /// </summary>
    public static int Size(int count, int threads) => Math.Clamp(count / (4 * Math.Max(1, threads)), MinItems, MaxItems);
}
