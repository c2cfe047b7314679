using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo;

/// <summary>
/// Reads data files and pictures from the resource folder by extension-less path. A missing or bad
/// file is one log line naming it and a null result, never an exception.
/// </summary>
internal static class AssetFiles
{
    private static string _root;

    /// <summary>The resource folder: VARNELO_ASSETS, else the first assets/Resources above the program.</summary>
    public static string Root
    {
        get
        {
            if (_root != null) return _root;
            string env = Environment.GetEnvironmentVariable("VARNELO_ASSETS");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return _root = env;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets", "Resources");
                if (Directory.Exists(candidate)) return _root = candidate;
            }
            return _root = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        }
        set => _root = value;
    }

    public static string FullPath(string path) => Path.Combine(Root, path);

    /// <summary>The text of "path" (extension given or ".json"), or null when it cannot be read.</summary>
    public static string ReadText(string path, bool logMissing = true)
    {
        string file = FullPath(path);
        if (!File.Exists(file) && File.Exists(file + ".json")) file += ".json";
        if (!File.Exists(file))
        {
            if (logMissing) Log.Error($"{file}: data file not found");
            return null;
        }
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{file}: data file could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The picture at "path" (.pxt or .png), or null when there is none or it cannot be read.</summary>
    public static Picture LoadPicture(string path)
    {
        string baseFile = FullPath(path);
        if (File.Exists(baseFile + PixelArt.Extension))
        {
            var p = PixelArt.Load(baseFile + PixelArt.Extension);
            return p.Width == 0 || p.Height == 0 ? null : p;
        }
        if (File.Exists(baseFile + ".png")) return Png.Load(baseFile + ".png"); // logs its own faults
        Log.Error($"{baseFile}: picture not found (.pxt or .png)");
        return null;
    }
}
