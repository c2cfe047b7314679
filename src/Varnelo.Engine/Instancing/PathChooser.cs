namespace Varnelo.Engine.Instancing;

/// <summary>
/// Picks between two draw paths that give the same picture by timing them in the running game.
/// Which one is faster depends on the GL (GPU or software), the scene and how busy the machine is,
/// and no fixed instance count says it. The path in use is timed every frame; now and then the other
/// is tried for a few frames, and it takes over only when clearly faster (by <see cref="Margin"/>).
/// A trial that loses waits twice as long before the next (up to <see cref="MaxWaitFrames"/>); a scene
/// whose instance count doubles or halves is tried again soon, unless it went back to the count of the
/// decision before. Allocates nothing per frame.
/// </summary>
public sealed class PathChooser
{
    public readonly InstancedDrawPath first, second;
    public InstancedDrawPath current { get; private set; }

    /// <summary>The other path must take less than this fraction of the current one's time to win.</summary>
    public double Margin = 0.85;
    /// <summary>Frames of a trial that count, after the frames that settle the switch.</summary>
    public int TrialFrames = 8, SettleFrames = 2;
    public int FirstWaitFrames = 90, MaxWaitFrames = 3600;

    private const int Recent = 32;
    private readonly double[] _recent = new double[Recent];
    private readonly double[] _trial;
    private readonly double[] _sort = new double[Recent];
    private int _recentCount, _recentNext;
    private int _frame, _nextTrial, _wait;
    private bool _trying;
    private int _trialSeen, _trialCount;
    private int _instancesAtDecision = -1, _instancesDecidedBefore = -1;

    /// <summary>Frames until the next trial, as things stand (0 while one runs).</summary>
    public int framesToNextTrial => _trying ? 0 : Math.Max(0, _nextTrial - _frame);

    /// <summary>Trials so far, and switches they won (for logs and benchmarks).</summary>
    public int trials { get; private set; }
    public int switches { get; private set; }

    public PathChooser(InstancedDrawPath start, InstancedDrawPath other)
    {
        first = start;
        second = other;
        current = start;
        _trial = new double[Math.Max(1, TrialFrames)];
        _wait = FirstWaitFrames;
        _nextTrial = FirstWaitFrames;
    }

    private InstancedDrawPath Other => current == first ? second : first;

    /// <summary>
    /// One finished frame: the path it was drawn with, its drawing time and the instances drawn. Returns
    /// the path for the coming frames.
    /// </summary>
    public InstancedDrawPath Next(InstancedDrawPath drawnWith, double ms, int instances)
    {
        _frame++;
        if (_instancesAtDecision < 0) _instancesAtDecision = instances;
        if (_trying)
        {
            if (drawnWith != Other) return Other; // the switch has not reached a drawn frame yet
            if (++_trialSeen <= SettleFrames) return Other;
            _trial[_trialCount++] = ms;
            if (_trialCount < _trial.Length) return Other;
            Decide(instances);
            return current;
        }
        if (drawnWith == current)
        {
            _recent[_recentNext] = ms;
            _recentNext = (_recentNext + 1) % Recent;
            if (_recentCount < Recent) _recentCount++;
        }
        // A scene that grew or shrank a lot may favour the other path now, unless it only went back to
        // the size it had at the decision before (a night's crowd comes and goes; each swing retried
        // would put a run of slow frames into every swing).
        if (Far(instances, _instancesAtDecision))
        {
            bool back = _instancesDecidedBefore >= 0 && !Far(instances, _instancesDecidedBefore);
            _instancesDecidedBefore = _instancesAtDecision;
            _instancesAtDecision = instances;
            if (!back)
            {
                _wait = FirstWaitFrames;
                _nextTrial = Math.Min(_nextTrial, _frame + 30);
            }
        }
        if (_frame < _nextTrial || _recentCount < Recent / 2) return current;
        _trying = true;
        _trialSeen = _trialCount = 0;
        trials++;
        return Other;
    }

    private static bool Far(int a, int b) => a > 2 * b + 500 || 2 * a + 500 < b;

    private void Decide(int instances)
    {
        _trying = false;
        if (Far(instances, _instancesAtDecision)) _instancesDecidedBefore = _instancesAtDecision;
        _instancesAtDecision = instances;
        double mine = Median(_recent, _recentCount), theirs = Median(_trial, _trialCount);
        if (theirs < mine * Margin)
        {
            current = Other;
            switches++;
            _recentCount = _recentNext = 0;
            _wait = FirstWaitFrames;
        }
        else _wait = Math.Min(MaxWaitFrames, _wait * 2);
        _nextTrial = _frame + _wait;
        lastCurrentMs = mine;
        lastOtherMs = theirs;
    }

    /// <summary>The medians of the last trial: the path in use then, and the one tried.</summary>
    public double lastCurrentMs { get; private set; }
    public double lastOtherMs { get; private set; }

    private double Median(double[] values, int n)
    {
        if (n == 0) return double.MaxValue;
        Array.Copy(values, _sort, n);
        Array.Sort(_sort, 0, n);
        return _sort[n / 2];
    }
}
