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

        if (o.dataDir == null && Application.DefaultDataPath() == null)
        {
            Console.Error.WriteLine("varnelo: no data folder: neither HOME nor XDG_DATA_HOME names one; pass --data-dir DIR");
            return 2;
        }
        if (o.dataDir != null && !Application.SetDataPath(o.dataDir, out string dirError))
        {
            Console.Error.WriteLine("varnelo: " + dirError);
            return 2;
        }
        InputScript script = null;
        if (o.inputFile != null)
        {
            switch (RegularFile.KindOf(o.inputFile, followLinks: true))
            {
                case PathKind.Missing:
                    Console.Error.WriteLine($"varnelo: input file '{o.inputFile}' does not exist");
                    return 2;
                case PathKind.Directory:
                    Console.Error.WriteLine($"varnelo: input file '{o.inputFile}' is a folder; give the script file in it");
                    return 2;
            }
            if ((script = InputScript.Load(o.inputFile, out string scriptError)) == null)
            {
                Console.Error.WriteLine("varnelo: " + scriptError);
                return 2;
            }
        }
        Application.seed = o.seed;
        if (!tool && !AssetsPresent(out string assetError))
        {
            Console.Error.WriteLine("varnelo: " + assetError);
            return 1;
        }
        // Two games on one data folder would overwrite each other's saves and logs: the lock comes before either.
        using var instanceLock = tool ? null : DataFolderLock.TryTake(Application.persistentDataPath);
        if (instanceLock?.state == DataFolderLock.State.Held)
        {
            Console.Error.WriteLine($"varnelo: Varnelo is already running with the data folder {Application.persistentDataPath}");
            return 1;
        }
        string logPath = Path.Combine(Application.persistentDataPath, "Varnelo.log");
        // The previous run's log is kept beside the new one, so a crash can still be reported after a restart.
        try { if (File.Exists(logPath)) File.Move(logPath, Path.Combine(Application.persistentDataPath, "Varnelo.prev.log"), overwrite: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        Log.OpenFile(logPath);
        if (instanceLock?.state == DataFolderLock.State.ReadOnly)
        {
            Log.Warning($"data folder {Application.persistentDataPath} cannot be written ({instanceLock.reason}); the game runs without saving");
            GameHooks.PlayWithoutSaving(Application.persistentDataPath);
        }
        CloseSignals.Install();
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

    /// <summary>An asset folder with none of the game's content would run with nothing on screen: it is refused.</summary>
    private static bool AssetsPresent(out string error)
    {
        error = null;
        string root = Varnelo.Engine.Assets.Resources.root;
        if (root == null)
        {
            error = "no assets/Resources folder found above the program; set VARNELO_ASSETS to the game's resource folder";
            return false;
        }
        bool any;
        try { any = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { any = false; }
        if (any) return true;
        error = $"the asset folder {root} holds no files; set VARNELO_ASSETS to the game's resource folder";
        return false;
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
            CloseSignals.Renew();
            GameHooks.UsePlatform(o.platform ?? "scripted"); // nobody is there to log in
            GameHooks.BuildScene(scene);
            if (o.autoplay) GameHooks.Autoplay(scene, loop);
            Time.timeScale = o.timeScale;
            long ran = RunDays(loop, o.steps);
            if (CloseSignals.received != null) GameHooks.SaveOnClose();
            GameHooks.SettleSave();
            Console.WriteLine($"steps: {ran}");
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "maxStepMs: {0:0.###}", StepStats.maxMs));
            Console.WriteLine(string.Format(inv, "p99StepMs: {0:0.###}", StepStats.PercentileMs(0.99)));
            Console.WriteLine(string.Format(inv, "allocatedBytes: {0}", StepStats.allocatedBytes));
            Console.WriteLine(string.Format(inv, "pauseCountedBytes: {0}", StepStats.pauseCountedBytes));
            Console.WriteLine(string.Format(inv, "startStepMs: {0:0.###}", StepStats.startMs));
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

    /// <summary>
    /// The run's steps a day of clock at a time, with a diary line at the end of each night. A lost night
    /// puts the realm's clock back, so the days are counted to the realm's own daybreak: every line then
    /// looks at the same moment of the day.
    /// </summary>
    private static long RunDays(GameLoop loop, long steps)
    {
        var diary = new RunDiary();
        long ran = 0;
        while (ran < steps && !Application.QuitRequested)
        {
            int day = RunDiary.StepsToDaybreak();
            long chunk = Math.Min(day, steps - ran), done = 0;
            while (done < chunk && !Application.QuitRequested)
            {
                long part = Math.Min(RunDiary.SampleSteps, chunk - done), did = loop.RunSteps(part);
                done += did;
                if (did < part) break;
                diary.Sample(loop.scene);
            }
            ran += done;
            if (done < chunk) break; // paused: RunSteps has said so
            if (chunk == day) diary.Write(Time.fixedStepCount);
        }
        return ran;
    }

    private static int RunWindow(Options o, InputScript script)
    {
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
        Log.Info(preferences.GlowLine());
        if (script != null) script.onScreenshot = path => backend.Screenshot(path);
        var scene = new Scene("Game");
        GameLoop loop = null;
        try
        {
            // The loop first: it makes the scene the active one, which loads during building rely on.
            loop = new GameLoop(backend, scene) { inputScript = script };
            CloseSignals.Renew();
            // A run that plays itself (a script, the autoplayer, a frame count) has nobody to log in either.
            GameHooks.UsePlatform(o.platform ?? (script != null || o.autoplay || o.frames >= 0 ? "scripted" : "local"));
            GameHooks.BuildScene(scene);
            if (o.autoplay) GameHooks.Autoplay(scene, loop);
            Time.timeScale = o.timeScale;
            loop.RunFrames(o.frames);
            // Closing the window (or a SIGTERM, SIGINT, SIGHUP) keeps the realm; a quit from the game itself (new game) does not save.
            if ((backend.closeRequested && !Application.QuitRequested) || CloseSignals.received != null) GameHooks.SaveOnClose();
            GameHooks.SettleSave();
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
    public enum State { Taken, Held, ReadOnly }

    private readonly FileStream _file;
    public readonly State state;
    public readonly string reason;

    private DataFolderLock(FileStream file, State state, string reason = null)
    {
        _file = file;
        this.state = state;
        this.reason = reason;
    }

    /// <summary>The lock; or a note that another running game holds it, or that the folder cannot be written.</summary>
    public static DataFolderLock TryTake(string folder)
    {
        string path = Path.Combine(folder, "Varnelo.lock");
        try
        {
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return new DataFolderLock(f, State.Taken);
        }
        catch (IOException e) when (File.Exists(path) && Writable(folder, out _))
        {
            // The file is there and the folder takes writes: another game holds it.
            return new DataFolderLock(null, State.Held, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Writable(folder, out string why);
            return new DataFolderLock(null, State.ReadOnly, why ?? e.Message);
        }
    }

    private static bool Writable(string folder, out string why)
    {
        why = null;
        string probe = Path.Combine(folder, $".varnelo-probe-{Environment.ProcessId}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing the window does: the loop stops after its
/// frame and the realm is saved on the main thread. A second signal ends the program at once.
/// </summary>
internal static class CloseSignals
{
    private static readonly List<System.Runtime.InteropServices.PosixSignalRegistration> Registrations = new();

    /// <summary>The first signal received, or null.</summary>
    public static volatile string received;

    /// <summary>
    /// A new loop clears any quit asked before it; a signal that came between <see cref="Install"/> and
    /// the loop must still end the game, or it would run on until a second signal killed it unsaved.
    /// </summary>
    public static void Renew()
    {
        if (received != null) Application.Quit();
    }

    public static void Install()
    {
        if (Registrations.Count > 0 || OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            Registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, ctx =>
            {
                if (received != null) return;                  // the second one: let it end the program
                // A quit the game asked for itself (new game) must not turn into a save.
                if (Application.QuitRequested) return;
                ctx.Cancel = true;
                received = ctx.Signal.ToString();
                Application.Quit();
            }));
    }
}
