using Varnelo.Engine.Audio;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.Backends;

/// <summary>
/// What the loop needs from a platform: a clock, device input, drawing a scene, a screenshot and a
/// sound device. <see cref="RaylibBackend"/> is the window; <see cref="NullBackend"/> runs the same
/// simulation with none of those.
/// </summary>
public interface IBackend : IDisposable
{
    string name { get; }
    bool isHeadless { get; }

    /// <summary>Screen size in pixels.</summary>
    int width { get; }
    int height { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool focused => true;

    /// <summary>True once the user asked to close the window.</summary>
    bool closeRequested { get; }

    /// <summary>Seconds on a monotonic clock.</summary>
    double Now();

    /// <summary>Reads the devices for the coming frame.</summary>
    void PollInput(ref InputFrame frame);

    /// <summary>Draws the scene (background, world passes, sprites, post pass, UI) and presents it.</summary>
    void Render(Scene scene);

    /// <summary>Saves the last presented frame as a PNG of the screen's size. False when it could not.</summary>
    bool Screenshot(string path);

    IAudioDevice audio { get; }

    /// <summary>Frames per second to pace to (0 = unpaced).</summary>
    void SetTargetFrameRate(int fps);
}
