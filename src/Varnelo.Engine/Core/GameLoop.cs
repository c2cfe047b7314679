using Varnelo.Engine.App;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Engine;

/// <summary>
/// Runs a scene on a back end. Each frame: read input, run as many fixed steps as game time
/// (real time × <see cref="Time.timeScale"/>) allows, at most <see cref="MaxStepsPerFrame"/>
/// (the rest is dropped so a slow machine slows the game instead of spiralling), then the
/// per-frame pass, sound, and drawing. Nothing here allocates per frame.
/// </summary>
public sealed class GameLoop
{
    public const int MaxStepsPerFrame = 5;
    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public const double MaxFrameSeconds = 0.25;

    public readonly IBackend backend;
    /// <summary>The scene being run; a new one after <see cref="Scene.Replace"/>.</summary>
    public Scene scene { get; private set; }
    private double _accumulator;
    /// <summary>The time scale at the first frame (the command line's), given back to each replacing scene.</summary>
    private float _runScale = float.NaN;
    private double _last = double.NaN;
    private double _start;
    private InputFrame _input;

    /// <summary>Scripted input merged into the device input, if any.</summary>
    public InputScript inputScript;

    /// <summary>
    /// A program at the controls (the autoplayer): called each frame after the script, it writes the
    /// keys a person would hold into the device state, so the game cannot tell it from a player.
    /// </summary>
    public Backends.InputFeed player;

    /// <summary>
    /// With VARNELO_PROFILE=1 the loop logs where frame time goes, every five seconds (and the drawing
    /// stages finish GL). A bench that finishes stages itself does not turn the log on, which would clear
    /// the figures it is reading.
    /// </summary>
    public bool profile
    {
        get => _profile;
        set
        {
            _profile = value;
            FrameStats.finishStages = value;
        }
    }
    private bool _profile;
    private long _pInput, _pFixed, _pUpdate, _pRender, _pStart;
    private int _pFrames, _pSteps;

    public GameLoop(IBackend backend, Scene scene)
    {
        profile = Environment.GetEnvironmentVariable("VARNELO_PROFILE") == "1";
        this.backend = backend;
        this.scene = scene;
        Time.Reset();
        StepStats.Reset();
        Input.Input.Reset(scene); // the scene may already have made its joystick
        UISystem.Reset();
        AudioSystem.Reset();
        AudioSystem.UseDevice(backend.audio);
        AudioSystem.Clock = backend.Now(); // a new world must not inherit the last one's sound clock
        Application.isHeadless = backend.isHeadless;
        Application.ClearQuit();
        Screen.width = backend.width;
        Screen.height = backend.height;
        Scene.Active = scene;
        Scene.PendingBuild = null; // a request of a loop that has gone
    }

    /// <summary>Fixed steps run so far.</summary>
    public long steps => Time.fixedStepCount;

    /// <summary>
    /// One frame. <paramref name="stepBudget"/> caps the fixed steps this frame may run (for runs of
    /// an exact number of steps).
    /// </summary>
    public void Frame(long stepBudget = long.MaxValue)
    {
        if (float.IsNaN(_runScale)) _runScale = Time.timeScale;
        double now = backend.Now();
        if (double.IsNaN(_last)) { _last = now - Time.FixedStep; _start = _last; }
        double real = Math.Clamp(now - _last, 0, MaxFrameSeconds);
        _last = now;

        Screen.width = backend.width;
        Screen.height = backend.height;
        Application.isFocused = backend.focused;
        float scale = Time.paused ? 0f : Time.timeScale;
        AudioSystem.paused = Time.paused;
        Time.unscaledDeltaTime = (float)real;
        Time.deltaTime = (float)(real * scale);
        Time.realtimeSinceStartup = (float)(now - _start);
        AudioSystem.Clock = now;

        _input = default; // each frame's device state stands alone: a released scripted key or axis must not linger
        long t0 = profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        backend.PollInput(ref _input);
        inputScript?.Apply(Time.frameCount, ref _input);
        player?.Invoke(Time.frameCount, ref _input);
        Input.Input.Advance(_input);
        UISystem.Process(scene);
        long t1 = profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        _accumulator += real * scale;
        int ran = 0;
        // The epsilon keeps whole multiples of the step from losing a step to rounding.
        while (_accumulator + 1e-9 >= Time.fixedDeltaTime && ran < MaxStepsPerFrame && stepBudget > 0)
        {
            // Each step's time and main-thread allocation (rare deliberate ones excepted) feed the run's figures.
            long e0 = StepStats.exemptBytes, x0 = StepStats.exemptTicks;
            var gc0 = StepStats.GcMark.Now;
            long s0 = System.Diagnostics.Stopwatch.GetTimestamp();
            scene.FixedUpdate();
            long s1 = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = gc0.AllocatedSince;
            StepStats.Record(s1 - s0, s1 - s0 - (StepStats.exemptTicks - x0), bytes - (StepStats.exemptBytes - e0), Time.fixedStepCount,
                gc0.PausedWithoutCollection());
            _accumulator -= Time.fixedDeltaTime;
            Time.fixedStepCount++;
            ran++;
            stepBudget--;
        }
        if (ran == MaxStepsPerFrame && _accumulator > Time.fixedDeltaTime) _accumulator = Time.fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;

        long t2 = profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        scene.Update();
        AudioSystem.Update();
        long t3 = profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        backend.Render(scene);
        Time.time += Time.deltaTime;
        Time.frameCount++;
        if (profile) Profile(t0, t1, t2, t3, ran);
        if (Scene.PendingBuild != null) SwapScene();
    }

    /// <summary>
    /// Between frames: tears the running scene down (the game's world goes with it) and builds its
    /// successor. The clock and the frame count run on, so an input script keeps its frame numbers.
    /// </summary>
    private void SwapScene()
    {
        // A speed-up belongs to the world that set it; the next one starts at the run's own pace.
        Time.timeScale = _runScale;
        var build = Scene.PendingBuild;
        Scene.PendingBuild = null;
        var old = scene;
        old.Dispose();
        scene = new Scene(old.name);
        Input.Input.Reset();
        UISystem.Reset();
        Scene.Active = scene;
        _accumulator = 0;
        build(scene);
    }

    private void Profile(long t0, long t1, long t2, long t3, int steps)
    {
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_pStart == 0) _pStart = t0;
        _pInput += t1 - t0;
        _pFixed += t2 - t1;
        _pUpdate += t3 - t2;
        _pRender += t4 - t3;
        _pFrames++;
        _pSteps += steps;
        double span = (t4 - _pStart) / (double)System.Diagnostics.Stopwatch.Frequency;
        if (span < 5) return;
        double ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / _pFrames;
        // Drawing stages finish GL in profile runs, so software rasterisation is counted where it was queued.
        Log.Info($"profile: {_pFrames / span:0.0} fps; per frame {ms(_pInput):0.00} ms input, {ms(_pFixed):0.00} ms in {_pSteps / (double)_pFrames:0.0} fixed steps (slowest of the run {StepStats.maxMs:0.00} ms), {ms(_pUpdate):0.00} ms update, "
            + $"drawing {ms(FrameStats.backgroundTicks + FrameStats.worldTicks + FrameStats.glowTicks + FrameStats.overlayTicks):0.00} ms (background {ms(FrameStats.backgroundTicks):0.00}, world {ms(FrameStats.worldTicks):0.00} of which pixel groups {ms(FrameStats.instancedTicks):0.00}, glow {ms(FrameStats.glowTicks):0.00}, overlay {ms(FrameStats.overlayTicks):0.00}; each with its rasterisation), "
            + $"swap {ms(FrameStats.swapTicks):0.00} ms, waiting for the frame rate {ms(FrameStats.waitTicks):0.00} ms");
        FrameStats.Clear();
        _pInput = _pFixed = _pUpdate = _pRender = 0;
        _pFrames = _pSteps = 0;
        _pStart = t4;
    }

    /// <summary>
    /// One frame of exactly one fixed step that is not drawn and reads no device: a window fast-forwards
    /// a staged realm (the reviewers' tour) at headless speed. Scripted input and the per-frame pass run
    /// as in <see cref="Frame"/>.
    /// </summary>
    public void StepUndrawn()
    {
        Time.unscaledDeltaTime = Time.deltaTime = Time.fixedDeltaTime;
        _input = default;
        inputScript?.Apply(Time.frameCount, ref _input);
        player?.Invoke(Time.frameCount, ref _input);
        Input.Input.Advance(_input);
        UISystem.Process(scene);
        scene.FixedUpdate();
        Time.fixedStepCount++;
        scene.Update();
        AudioSystem.Update();
        Time.time += Time.deltaTime;
        Time.frameCount++;
    }

    /// <summary>Runs exactly <paramref name="count"/> fixed steps (headless runs). Returns the steps run.</summary>
    public long RunSteps(long count)
    {
        long target = Time.fixedStepCount + count;
        // A time scale of 0 would never get there: stop after a generous number of idle frames.
        long idle = 0;
        while (Time.fixedStepCount < target && !Application.QuitRequested)
        {
            long before = Time.fixedStepCount;
            Frame(target - Time.fixedStepCount);
            if (Time.fixedStepCount == before && ++idle > 1000)
            {
                Log.Warning(Time.paused ? "the game is paused; stopping the run early" : "the game is paused (time scale 0); stopping the run early");
                break;
            }
        }
        return count - (target - Time.fixedStepCount);
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> frames have run (-1 = no limit).</summary>
    public int RunFrames(int maxFrames = -1)
    {
        int n = 0;
        while (!backend.closeRequested && !Application.QuitRequested && (maxFrames < 0 || n < maxFrames))
        {
            backend.SetTargetFrameRate(Application.targetFrameRate);
            Frame();
            n++;
        }
        return n;
    }
}
