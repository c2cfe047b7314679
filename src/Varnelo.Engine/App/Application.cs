namespace Varnelo.Engine.App;

/// <summary>Process-wide application services: the persistent data folder, quitting, frame rate.</summary>
public static class Application
{
    private static string _dataPath;

    /// <summary>
    /// The persistent data folder (saves and the log): set by <see cref="SetDataPath"/>, else
    /// $XDG_DATA_HOME/Varnelo, else ~/.local/share/Varnelo. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            // Only a caller that never asked (a tool, a test) gets here without a home: a folder of its own under the temp folder.
            if (_dataPath == null) SetDataPath(DefaultDataPath() ?? Path.Combine(Path.GetTempPath(), "Varnelo-" + Environment.UserName));
            return _dataPath;
        }
    }

    /// <summary>The game's version, from the one place the build sets it.</summary>
    public static string version { get; } =
        typeof(Application).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "0.0.0";

    /// <summary>
    /// Each platform's own place for an application's data: %APPDATA% on Windows, Application Support on
    /// macOS, XDG elsewhere. Null when no home names a folder, so the caller can say so instead of
    /// saving somewhere nobody would look.
    /// </summary>
    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, "Varnelo");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        bool rooted = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home);
        if (OperatingSystem.IsMacOS() && rooted)
            return Path.Combine(home, "Library", "Application Support", "Varnelo");
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Varnelo");
        return rooted ? Path.Combine(home, ".local", "share", "Varnelo") : null;
    }

    /// <summary>Uses <paramref name="path"/> as the data folder, creating it. Returns false (folder unchanged) when it cannot be made.</summary>
    public static bool SetDataPath(string path)
    {
        if (SetDataPath(path, out string error)) return true;
        Log.Error(error);
        return false;
    }

    /// <summary>As <see cref="SetDataPath(string)"/>, giving the reason instead of logging it.</summary>
    public static bool SetDataPath(string path, out string error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            _dataPath = full;
            return true;
        }
        catch (Exception e)
        {
            error = $"data folder '{path}' cannot be created: {e.Message}";
            if (_dataPath == null) _dataPath = DefaultDataPath() ?? Path.Combine(Path.GetTempPath(), "Varnelo-" + Environment.UserName);
            return false;
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the loop ends after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Frames per second the window loop aims for; 0 or less = as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>True on phones and tablets; this build always runs on a desktop.</summary>
    public static bool isMobilePlatform => false;

    /// <summary>The window has the keyboard focus (always true headless unless a test says otherwise).</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>True when there is no window (the Null back end).</summary>
    public static bool isHeadless { get; internal set; }

    /// <summary>Seed for the game's random generators from the command line; null = seed from the clock.</summary>
    public static uint? seed { get; set; }

    /// <summary>A new world starts without a pending quit (a torn-down one may have asked for it).</summary>
    internal static void ClearQuit() => QuitRequested = false;
}
