namespace Varnelo;

/// <summary>Batch size of the drivers' parallel jobs.</summary>
public static class JobBatch
{
    /// <summary>
    /// Fewest items worth a batch of their own: below this, waking a worker costs more than the
    /// items, so small jobs (a parked entity's pixels, a handful of coins) run on the caller.
    /// </summary>
    public const int MinItems = 256;

    /// <summary>An even share of <paramref name="count"/> items per thread, at least <see cref="MinItems"/>.</summary>
    public static int Size(int count, int threads) => Math.Max(MinItems, count / Math.Max(1, threads));
}
