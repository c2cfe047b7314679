namespace Varnelo.Engine;

/// <summary>
/// Frame and fixed-step clock. The loop writes it; the game reads it. <see cref="timeScale"/> is the
/// global speed-up: it scales game time, so at 2 the fixed step runs twice as often per real second.
/// </summary>
public static class Time
{
    /// <summary>Length of one fixed step in game seconds (50 Hz).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real duration of the current frame in seconds, ignoring the time scale.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    public static float fixedDeltaTime { get; internal set; } = FixedStep;

    /// <summary>Frames completed since the loop started.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>Fixed steps completed since the loop started.</summary>
    public static long fixedStepCount { get; internal set; }

    /// <summary>Scaled game time at the start of the current frame, in seconds.</summary>
    public static float time { get; internal set; }

    /// <summary>Real time since the loop started, in seconds.</summary>
    public static float realtimeSinceStartup { get; internal set; }

    /// <summary>
    /// The game stands still: no fixed steps run and frames see no scaled time, while the per-frame
    /// pass (menus, drawing) goes on. Separate from <see cref="timeScale"/>, which the game itself sets.
    /// </summary>
    public static bool paused { get; set; }

    private static float _timeScale = 1f;

    /// <summary>Global time scale, clamped to [0, 100]; NaN is treated as 1.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 100f);
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        fixedDeltaTime = FixedStep;
        frameCount = 0;
        fixedStepCount = 0;
        time = realtimeSinceStartup = 0;
        _timeScale = 1f;
        paused = false;
    }
}
