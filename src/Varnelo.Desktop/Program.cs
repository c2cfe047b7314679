using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;

namespace Varnelo.Desktop;

public static class Program
{
    public const int WindowWidth = 1280, WindowHeight = 720;
    public const string Title = "Varnelo";
    public const string IconPath = "UI/Icon";

    public static int Main(string[] args)
    {
        var o = Options.Parse(args, out string error);
        if (o == null)
        {
            Console.Error.WriteLine("varnelo: " + error);
            return 2;
        }
        if (o.help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (o.version)
        {
            Console.WriteLine("Varnelo " + Application.version);
            return 0;
        }
        bool tool = o.contactSheet != null || o.checkAssets;
        if (o.headless || tool) Log.ConsoleWriter = Console.Error; // stdout carries the summary or the tool's report only

        if (o.dataDir != null && !Application.SetDataPath(o.dataDir, out string dirError))
        {
            Console.Error.WriteLine("varnelo: " + dirError);
            return 2;
        }
        InputScript script = null;
        if (o.inputFile != null)
        {
            if (!File.Exists(o.inputFile))
            {
                Console.Error.WriteLine($"varnelo: input file '{o.inputFile}' does not exist");
                return 2;
            }
            if ((script = InputScript.Load(o.inputFile, out string scriptError)) == null)
            {
                Console.Error.WriteLine("varnelo: " + scriptError);
                return 2;
            }
        }
        Application.seed = o.seed;
        string logPath = Path.Combine(Application.persistentDataPath, "Varnelo.log");
        // The previous run's log is kept beside the new one, so a crash can still be reported after a restart.
        try { if (File.Exists(logPath)) File.Move(logPath, Path.Combine(Application.persistentDataPath, "Varnelo.prev.log"), overwrite: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        Log.OpenFile(logPath);
        Log.Info($"Varnelo {Application.version} {DateTime.Now:yyyy-MM-dd HH:mm:ss}: {(tool ? "content tool" : o.headless ? "headless" : "window")}, data folder {Application.persistentDataPath}, assets {Varnelo.Engine.Assets.Resources.root}");
        try
        {
            if (o.contactSheet != null) return GameHooks.ContactSheet(o.contactSheet);
            if (o.checkAssets) return GameHooks.CheckAssets();
            return o.headless ? RunHeadless(o, script) : RunWindow(o, script);
        }
        catch (Exception e)
        {
            Log.Error($"fatal: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            Console.Error.WriteLine($"varnelo: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunHeadless(Options o, InputScript script)
    {
        using var backend = new NullBackend(WindowWidth, WindowHeight);
        var scene = new Scene("Game");
        GameLoop loop = null;
        try
        {
            // The loop first: it makes the scene the active one, which loads during building rely on.
            loop = new GameLoop(backend, scene) { inputScript = script };
            GameHooks.UsePlatform(o.platform ?? "scripted"); // nobody is there to log in
            GameHooks.BuildScene(scene);
            if (o.autoplay) GameHooks.Autoplay(scene, loop);
            Time.timeScale = o.timeScale;
            long ran = loop.RunSteps(o.steps);
            Console.WriteLine($"steps: {ran}");
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "maxStepMs: {0:0.###}", StepStats.maxMs));
            Console.WriteLine(string.Format(inv, "p99StepMs: {0:0.###}", StepStats.PercentileMs(0.99)));
            Console.WriteLine(string.Format(inv, "allocatedBytes: {0}", StepStats.allocatedBytes));
            foreach (var (key, value) in Summary.Collect()) Console.WriteLine($"{key}: {value}");
        }
        finally
        {
            // A log-out or a reload may have replaced the first scene.
            scene.Dispose();
            loop?.scene.Dispose();
        }
        return 0;
    }

    private static int RunWindow(Options o, InputScript script)
    {
        // Two games on one data folder would overwrite each other's saves.
        using var instanceLock = DataFolderLock.TryTake(Application.persistentDataPath);
        if (instanceLock == null)
        {
            Console.Error.WriteLine($"varnelo: Varnelo is already running with the data folder {Application.persistentDataPath}");
            return 1;
        }
        // The window opens the way the player left it; the program, not the engine, picks its icon.
        var preferences = Varnelo.Preferences.Load();
        var icon = Varnelo.Engine.Assets.Resources.Exists(IconPath) ? Varnelo.Engine.Assets.Resources.LoadPicture(IconPath) : null;
        using var backend = RaylibBackend.Open(WindowWidth, WindowHeight, Title, out string err, icon, preferences.fullScreen, preferences.vsync);
        if (backend == null)
        {
            Console.Error.WriteLine("varnelo: " + err);
            return 1;
        }
        // The tour plays its own realms, each in a folder under DIR; the data folder's realm is not touched.
        if (o.tourDir != null) return GameHooks.Tour(backend, o.tourDir) == 0 ? 0 : 1;
        if (script != null) script.onScreenshot = path => backend.Screenshot(path);
        var scene = new Scene("Game");
        GameLoop loop = null;
        try
        {
            // The loop first: it makes the scene the active one, which loads during building rely on.
            loop = new GameLoop(backend, scene) { inputScript = script };
            // A run that plays itself (a script, the autoplayer, a frame count) has nobody to log in either.
            GameHooks.UsePlatform(o.platform ?? (script != null || o.autoplay || o.frames >= 0 ? "scripted" : "local"));
            GameHooks.BuildScene(scene);
            if (o.autoplay) GameHooks.Autoplay(scene, loop);
            Time.timeScale = o.timeScale;
            loop.RunFrames(o.frames);
            // Closing the window keeps the realm; a quit from the game itself (new game) does not save.
            if (backend.closeRequested && !Application.QuitRequested) GameHooks.SaveOnClose();
            if (o.screenshot != null && !backend.Screenshot(o.screenshot))
            {
                Console.Error.WriteLine($"varnelo: screenshot '{o.screenshot}' could not be saved");
                return 1;
            }
        }
        finally
        {
            // A log-out or a reload may have replaced the first scene.
            scene.Dispose();
            loop?.scene.Dispose();
        }
        return 0;
    }
}

/// <summary>An exclusive lock file in the data folder, held while a game runs on it.</summary>
internal sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _file;
    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock, or null when another running game holds it.</summary>
    public static DataFolderLock TryTake(string folder)
    {
        try
        {
            var f = new FileStream(Path.Combine(folder, "Varnelo.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return new DataFolderLock(f);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return new DataFolderLock(null); } // a read-only folder: nothing to protect
    }

    public void Dispose() => _file?.Dispose();
}
