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
    public readonly Scene scene;
    private double _accumulator;
    private double _last = double.NaN;
    private double _start;
    private InputFrame _input;

    /// <summary>Scripted input merged into the device input, if any.</summary>
    public InputScript inputScript;

    public GameLoop(IBackend backend, Scene scene)
    {
        this.backend = backend;
        this.scene = scene;
        Time.Reset();
        Input.Input.Reset(scene); // the scene may already have made its joystick
        AudioSystem.Reset();
        AudioSystem.UseDevice(backend.audio);
        AudioSystem.Clock = backend.Now(); // a new world must not inherit the last one's sound clock
        Application.isHeadless = backend.isHeadless;
        Application.ClearQuit();
        Screen.width = backend.width;
        Screen.height = backend.height;
        Scene.Active = scene;
    }

    /// <summary>Fixed steps run so far.</summary>
    public long steps => Time.fixedStepCount;

    /// <summary>
    /// One frame. <paramref name="stepBudget"/> caps the fixed steps this frame may run (for runs of
    /// an exact number of steps).
    /// </summary>
    public void Frame(long stepBudget = long.MaxValue)
    {
        double now = backend.Now();
        if (double.IsNaN(_last)) { _last = now - Time.FixedStep; _start = _last; }
        double real = Math.Clamp(now - _last, 0, MaxFrameSeconds);
        _last = now;

        Screen.width = backend.width;
        Screen.height = backend.height;
        float scale = Time.timeScale;
        Time.unscaledDeltaTime = (float)real;
        Time.deltaTime = (float)(real * scale);
        Time.realtimeSinceStartup = (float)(now - _start);
        AudioSystem.Clock = now;

        _input = default; // each frame's device state stands alone: a released scripted key or axis must not linger
        backend.PollInput(ref _input);
        inputScript?.Apply(Time.frameCount, ref _input);
        Input.Input.Advance(_input);
        UISystem.Process(scene);

        _accumulator += real * scale;
        int ran = 0;
        // The epsilon keeps whole multiples of the step from losing a step to rounding.
        while (_accumulator + 1e-9 >= Time.fixedDeltaTime && ran < MaxStepsPerFrame && stepBudget > 0)
        {
            scene.FixedUpdate();
            _accumulator -= Time.fixedDeltaTime;
            Time.fixedStepCount++;
            ran++;
            stepBudget--;
        }
        if (ran == MaxStepsPerFrame && _accumulator > Time.fixedDeltaTime) _accumulator = Time.fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;

        scene.Update();
        AudioSystem.Update();
        backend.Render(scene);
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
                Log.Warning("the game is paused (time scale 0); stopping the run early");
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
