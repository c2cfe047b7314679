namespace Varnelo.Engine.App;

/// <summary>What a window back end lets the game change while it runs.</summary>
internal interface IWindowControl
{
    bool fullScreen { get; set; }
    bool vsync { get; set; }
}

/// <summary>
/// The window's display modes. Without a window (headless, tests) the values are only remembered,
/// so the game reads back what it asked for.
/// </summary>
public static class Window
{
    private static IWindowControl _control;
    private static bool _fullScreen, _vsync = true;

    internal static void Attach(IWindowControl control)
    {
        _control = control;
        if (control == null) return;
        _fullScreen = control.fullScreen;
        _vsync = control.vsync;
    }

    /// <summary>Borderless full screen on the window's monitor.</summary>
    public static bool fullScreen
    {
        get => _control?.fullScreen ?? _fullScreen;
        set
        {
            _fullScreen = value;
            if (_control != null && _control.fullScreen != value) _control.fullScreen = value;
        }
    }

    /// <summary>Frames wait for the monitor's refresh.</summary>
    public static bool vsync
    {
        get => _control?.vsync ?? _vsync;
        set
        {
            _vsync = value;
            if (_control != null && _control.vsync != value) _control.vsync = value;
        }
    }
}
