using System.Globalization;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>What a holder found when it tried to read its file.</summary>
public enum LoadOutcome
{
    /// <summary>No file: the holder keeps or rebuilds its empty state.</summary>
    Missing,
    Loaded,
    /// <summary>The file was unreadable; it has been renamed aside and the holder starts fresh.</summary>
    Failed,
}

/// <summary>Raised by the file codecs for content they cannot accept; caught by <see cref="SaveFiles.Read{T}"/>.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message) { }
}

/// <summary>
/// Where save files live and how they are written, read and deleted. Writes go to a temporary file
/// in the same folder that is flushed to disk and then renamed over the old file, so a crash leaves
/// either the old or the new file, never half of one. An unreadable file is renamed aside, never
/// deleted or overwritten, so a player (or we) can still recover it.
/// </summary>
public static class SaveFiles
{
    public const string ProgressFile = "/saveDatafile";
    public const string EntityFile = "/saveEntityfile.json";
    public const string QuestFile = "/saveQuestfile.json";
    public const string ItemFile = "/saveItemData.json";
    public const string LockWeaponsFile = "/SaveLockWeapons.json";
    public const string GunDataFile = "/SaveGunData.json";

    /// <summary>No save of ours comes near this; anything larger is treated as damaged rather than read into memory.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static string _folder;

    /// <summary>The persistent data folder; the engine's unless a caller (a test, a tool) sets another.</summary>
    public static string DataFolder
    {
        get => _folder ?? Application.persistentDataPath;
        set => _folder = value;
    }

    /// <summary>The full path of a save file; names begin with a slash and follow the folder as they stand.</summary>
    public static string PathOf(string name) => DataFolder.TrimEnd('/', '\\') + name;

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// Replaces the file <paramref name="name"/> with what <paramref name="write"/> produces. Returns false,
    /// with the old file untouched, when writing is refused by <see cref="SaveGuard"/> or fails.
    /// </summary>
    public static bool Write(string name, Action<Stream> write)
    {
        if (!SaveGuard.MayWrite()) return false;
        string path = PathOf(name);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"save file {path} could not be written ({e.Message}); the previous file is kept");
            TryDelete(temp);
            return false;
        }
    }

    public static bool Write(string name, byte[] bytes) => Write(name, s => s.Write(bytes, 0, bytes.Length));

    /// <summary>
    /// Reads and parses the file <paramref name="name"/>. When it exists but cannot be parsed, logs one
    /// line naming it, renames it aside (".bad-&lt;time&gt;") and returns <see cref="LoadOutcome.Failed"/>.
    /// </summary>
    public static LoadOutcome Read<T>(string name, Func<byte[], T> parse, out T value)
    {
        SaveGuard.NoteLoadAttempted();
        value = default;
        string path = PathOf(name);
        if (!File.Exists(path)) return LoadOutcome.Missing;
        string reason;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                reason = $"{info.Length} bytes is larger than any save";
            }
            else
            {
                value = parse(File.ReadAllBytes(path));
                return LoadOutcome.Loaded;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = e.Message;
        }
        value = default;
        string kept = SetAside(path);
        Log.Error(kept != null
            ? $"save file {path} could not be read ({reason}); kept as {Path.GetFileName(kept)}, starting with a fresh one"
            : $"save file {path} could not be read ({reason}) nor renamed aside; starting with a fresh one");
        return LoadOutcome.Failed;
    }

    /// <summary>Deletes the file if it exists (new game).</summary>
    public static void Delete(string name)
    {
        string path = PathOf(name);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Error($"save file {path} could not be deleted: {e.Message}");
        }
    }

    /// <summary>Text read from a file, made safe for one log line: control characters replaced, long text cut.</summary>
    public static string Printable(string s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var chars = s.Length > 64 ? s.Substring(0, 64).ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return s.Length > 64 ? new string(chars) + "…" : new string(chars);
    }

    /// <summary>Renames a damaged file to "&lt;name&gt;.bad-&lt;UTC time&gt;" (with a counter if taken); returns the new path or null.</summary>
    internal static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? $"{path}.bad-{stamp}" : $"{path}.bad-{stamp}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Lost a race for the name; try the next one.
            }
            catch (Exception)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch { /* nothing more we can do; a stale temp file is harmless */ }
    }
}
