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
    /// About four batches per thread, within [<see cref="MinItems"/>, <see cref="MaxItems"/>]. Several
    /// batches per thread let the threads that are running take over the share of one that was
    /// descheduled or drew heavier entities; measured 1.1-1.3x over one even share per thread for
    /// movement (64 k and 1 M pixels) and hits (40 k attacker pixels).
    /// </summary>
    public static int Size(int count, int threads) => Math.Clamp(count / (4 * Math.Max(1, threads)), MinItems, MaxItems);
}
