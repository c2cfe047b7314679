using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The platform layer's own small files (settings, the local profile). They are not part of the
/// realm, so they bypass the save guard: a profile must be written at login, before any realm loads.
/// Writes go to a temporary file that is renamed over the old one; only the owner may read them,
/// because the settings hold secrets.
/// </summary>
public static class PlatformFiles
{
    /// <summary>Far above anything we write; a larger file is damaged, not read.</summary>
    public const int MaxBytes = 64 * 1024;

    public static string PathOf(string name) => Path.Combine(SaveFiles.DataFolder, name);

    /// <summary>The file's bytes; null when it is missing (<paramref name="reason"/> null) or unreadable (with a reason).</summary>
    public static byte[] Read(string name, out string reason)
    {
        reason = null;
        string path = PathOf(name);
        // Only a regular file, never through a link, its size checked first: a pipe here would hang the
        // start and a device never end.
        if (RegularFile.KindOf(path) == PathKind.Missing) return null;
        return RegularFile.Read(path, MaxBytes, out reason);
    }

    public static bool Write(string name, byte[] bytes)
    {
        string path = PathOf(name);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be written ({e.Message}); the previous file is kept");
            try { File.Delete(temp); } catch { /* a stale temp file is harmless */ }
            return false;
        }
    }

    /// <summary>Moves a damaged file aside so it is kept for a look, and a fresh one can take its place.</summary>
    public static string SetAside(string name) => SaveFiles.SetAside(PathOf(name));
}
