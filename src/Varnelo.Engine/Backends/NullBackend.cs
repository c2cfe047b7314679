using Varnelo.Engine.App;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.Backends;

/// <summary>
/// Headless back end: no window, GPU or sound device. Its clock is virtual, advancing one fixed
/// step per frame, so a run is the same on any machine. Input comes from <see cref="feed"/>
/// (an input script or a test). Screenshots are refused: there is no picture to take.
/// </summary>
public sealed class NullBackend : IBackend
{
    private double _clock;
    private readonly SilentAudio _audio = new();

    public NullBackend(int width = 1280, int height = 720)
    {
        this.width = width;
        this.height = height;
    }

    public string name => "null";
    public bool isHeadless => true;
    /// <summary>The virtual screen; a test may resize it as a player resizes the window.</summary>
    public int width { get; set; }
    public int height { get; set; }
    public bool closeRequested => false;
    /// <summary>A test may take the focus away, as a player switching windows would.</summary>
    public bool focused { get; set; } = true;
    public IAudioDevice audio => _audio;

    /// <summary>Optional input source called each frame (frame number, state to fill).</summary>
    public InputFeed feed;

    /// <summary>Seconds the virtual clock advances per frame.</summary>
    public double frameSeconds = Time.FixedStep;

    /// <summary>Frames rendered (counted, nothing is drawn).</summary>
    public int framesRendered { get; private set; }

    public double Now() => _clock;

    public void PollInput(ref InputFrame frame)
    {
        feed?.Invoke(Time.frameCount, ref frame);
    }

    public void Render(Scene scene)
    {
        framesRendered++;
        _clock += frameSeconds;
    }

    public bool Screenshot(string path)
    {
        Log.Warning($"screenshot {path} not taken: the headless back end has no window");
        return false;
    }

    public void SetTargetFrameRate(int fps) { }

    public void Dispose() { }
}

public delegate void InputFeed(int frame, ref InputFrame state);
