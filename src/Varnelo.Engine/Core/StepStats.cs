namespace Varnelo.Engine;

/// <summary>
/// What the fixed steps of a run cost: the slowest step, a histogram for percentiles, and the bytes
/// the main thread allocated inside steps. Saves and other rare, deliberate allocations run inside
/// <see cref="Exempt"/> and are not counted, so any byte left over is an allocation on the hot path.
/// Main thread only; recording is a few timestamp reads per step.
/// </summary>
public static class StepStats
{
    /// <summary>Histogram bins of 10 µs up to 200 ms; slower steps fall into the last bin (the maximum keeps their time).</summary>
    private const double BinMs = 0.01;
    private const int Bins = 20_000;
    private static readonly int[] _bins = new int[Bins + 1];
    private static long _maxTicks, _exemptDepth, _exemptStart, _exemptStartTicks, _maxOutsideTicks;

    public static long steps { get; private set; }
    public static long totalTicks { get; private set; }
    /// <summary>Bytes allocated on the main thread inside fixed steps, exempt scopes left out.</summary>
    public static long allocatedBytes { get; private set; }
    /// <summary>Steps that allocated at least one counted byte.</summary>
    public static long allocatingSteps { get; private set; }
    /// <summary>
    /// What the main thread's counter moved by in steps that held a pause of the runtime in which no
    /// collection started: a background collection's later pause. There the runtime counts the thread's
    /// unused allocation area (up to one allocation quantum, about 8 KB) as allocated although nothing was,
    /// so those steps are kept out of <see cref="allocatedBytes"/> and reported here instead. A real
    /// allocation in such a step is not seen; a hot path allocates in the steps around it too.
    /// </summary>
    public static long pauseCountedBytes { get; private set; }
    /// <summary>Steps whose counter moved only across such a pause.</summary>
    public static long pauseCountedSteps { get; private set; }
    /// <summary>Step number (from <see cref="Time.fixedStepCount"/>) of the first allocating step, -1 if none.</summary>
    public static long firstAllocatingStep { get; private set; } = -1;
    private static long _exemptBytes, _exemptTicks;

    /// <summary>Step number of the slowest step.</summary>
    public static long maxAtStep { get; private set; }
    public static double maxMs => _maxTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    public static double meanMs => steps == 0 ? 0 : totalTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / steps;

    /// <summary>
    /// The step a world starts in is a loading moment: the login or load screen is still up, and the world
    /// is first drawn after it. Its time and bytes (the realm read back or seeded, then every behaviour's
    /// first run: first-use compiles, caches filling) are kept apart from the steps' figures, as
    /// <see cref="startMs"/> and <see cref="startBytes"/>. Called by whoever brings a world up; the step
    /// running then, or else the next one, is the start.
    /// </summary>
    public static void MarkStart() => _startPending = true;

    private static bool _startPending;
    private static long _startTicks;

    /// <summary>The slowest world start's step since the last reset, 0 if none.</summary>
    public static double startMs => _startTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    /// <summary>Bytes the main thread allocated in world starts' steps outside exempt scopes.</summary>
    public static long startBytes { get; private set; }
    /// <summary>The last step's time, a start's too (for probes that run one step at a time).</summary>
    public static double lastMs => _lastTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    private static long _lastTicks;

    /// <summary>World starts' steps since the last reset.</summary>
    public static int starts { get; private set; }

    public static void Reset()
    {
        _startPending = false;
        _startTicks = startBytes = starts = 0;
        Array.Clear(_bins);
        _maxTicks = 0;
        maxAtStep = 0;
        steps = totalTicks = allocatedBytes = allocatingSteps = pauseCountedBytes = pauseCountedSteps = 0;
        firstAllocatingStep = -1;
        _exemptBytes = 0;
        _maxOutsideTicks = 0;
    }

    /// <summary>Bytes exempted so far; the loop and the benches' probes read it around what they measure.</summary>
    public static long exemptBytes => _exemptBytes;
    /// <summary>Stopwatch ticks spent in exempt scopes so far; the loop reads it around each step.</summary>
    internal static long exemptTicks => _exemptTicks;

    /// <summary>The slowest step with the time of its exempt scopes (a save's writing) taken out.</summary>
    public static double maxOutsideExemptMs => _maxOutsideTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// The collector's state before a measured call: its total pause time, the collections begun so far and
    /// the main thread's allocation counter.
    /// </summary>
    public readonly struct GcMark
    {
        private readonly long _pauseTicks, _bytes;
        private readonly int _collections;

        private GcMark(long pauseTicks, int collections, long bytes)
        {
            _pauseTicks = pauseTicks;
            _collections = collections;
            _bytes = bytes;
        }

        public static GcMark Now => new(GC.GetTotalPauseDuration().Ticks, GC.CollectionCount(0), GC.GetAllocatedBytesForCurrentThread());

        /// <summary>What the thread's allocation counter moved since this mark, trusted or not.</summary>
        public long AllocatedSince => GC.GetAllocatedBytesForCurrentThread() - _bytes;

        /// <summary>
        /// Whether the runtime paused the threads since this mark without beginning a collection: the later
        /// pause of a background collection, across which the thread's allocation counter is not to be trusted.
        /// </summary>
        public bool PausedWithoutCollection() =>
            GC.GetTotalPauseDuration().Ticks != _pauseTicks && GC.CollectionCount(0) == _collections;

        /// <summary>What the counter moved since this mark as an allocation: none across such a pause (the measuring probes).</summary>
        public long Counted(long bytes) => PausedWithoutCollection() ? 0 : bytes;

        /// <summary>What the thread allocated since this mark, as the measuring probes count it.</summary>
        public long CountedSince() => Counted(AllocatedSince);
    }

    /// <param name="outsideTicks">The step's time less its exempt scopes'.</param>
    /// <param name="counterUntrusted">A collection's later pause fell in the step (<see cref="GcMark.PausedWithoutCollection"/>).</param>
    internal static void Record(long ticks, long outsideTicks, long bytes, long stepNumber, bool counterUntrusted = false)
    {
        _lastTicks = ticks;
        if (_startPending)
        {
            _startPending = false;
            starts++;
            if (ticks > _startTicks) _startTicks = ticks;
            startBytes += bytes;
            return;
        }
        if (outsideTicks > _maxOutsideTicks) _maxOutsideTicks = outsideTicks;
        steps++;
        totalTicks += ticks;
        if (ticks > _maxTicks)
        {
            _maxTicks = ticks;
            maxAtStep = stepNumber;
        }
        double ms = ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _bins[(int)Math.Min(Bins, ms / BinMs)]++;
        if (bytes > 0 && counterUntrusted)
        {
            pauseCountedBytes += bytes;
            pauseCountedSteps++;
        }
        else if (bytes > 0)
        {
            allocatedBytes += bytes;
            if (allocatingSteps++ == 0) firstAllocatingStep = stepNumber;
        }
    }

    /// <summary>The step time below which <paramref name="fraction"/> of the steps lie (to the histogram's 10 µs).</summary>
    public static double PercentileMs(double fraction)
    {
        if (steps == 0) return 0;
        long want = (long)Math.Ceiling(fraction * steps), seen = 0;
        for (int i = 0; i <= Bins; i++)
        {
            seen += _bins[i];
            if (seen >= want) return i == Bins ? maxMs : Math.Min(maxMs, (i + 1) * BinMs);
        }
        return maxMs;
    }

    /// <summary>A scope whose main-thread allocations do not count (saves, once-a-second texts). Nests.</summary>
    public static ExemptScope Exempt()
    {
        if (_exemptDepth++ == 0)
        {
            _exemptStart = GC.GetAllocatedBytesForCurrentThread();
            _exemptStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return default;
    }

    public readonly struct ExemptScope : IDisposable
    {
        public void Dispose()
        {
            if (_exemptDepth <= 0) return;
            if (--_exemptDepth != 0) return;
            _exemptBytes += GC.GetAllocatedBytesForCurrentThread() - _exemptStart;
            _exemptTicks += System.Diagnostics.Stopwatch.GetTimestamp() - _exemptStartTicks;
        }
    }
}
