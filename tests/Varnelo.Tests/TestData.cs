using System.Runtime.CompilerServices;
using Varnelo.Engine.App;

namespace Varnelo.Tests;

/// <summary>
/// Keeps the whole test run away from the player's data folder. Before any test runs, the default data
/// folder (and the XDG folder a program started by a test inherits) is moved under one private root in
/// the temp folder, so code that forgets to pick a folder still writes there; the root goes at exit.
/// </summary>
internal static class TestData
{
    /// <summary>Every data folder of this run lives under this one.</summary>
    public static string Root { get; private set; }

    /// <summary>The data folder the game would have used outside the tests, and whether it existed then.</summary>
    public static string RealFolder { get; private set; }
    public static bool RealFolderExisted { get; private set; }

    [ModuleInitializer]
    internal static void Redirect()
    {
        RealFolder = Application.DefaultDataPath();
        RealFolderExisted = Directory.Exists(RealFolder);
        Root = Path.Combine(Path.GetTempPath(), "varnelo-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root);
        Application.SetDataPath(Path.Combine(Root, "Varnelo"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>A new empty folder under the root, named after the area that asks for it.</summary>
    public static string NewFolder(string area)
    {
        string dir = Path.Combine(Root, area + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
