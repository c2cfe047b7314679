using System.Globalization;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>What a holder found when it tried to read its file.</summary>
public enum LoadOutcome
{
    /// <summary>No file: the holder keeps or rebuilds its empty state.</summary>
    Missing,
    /// <summary>Read; parts the reader could not accept were skipped, each with a log line.</summary>
    Loaded,
    /// <summary>The file was unreadable as a whole; it is kept where it was and the holder starts fresh.</summary>
    Failed,
}

/// <summary>Raised by the file codecs for content they cannot accept; caught by <see cref="SaveFiles.Read{T}"/>.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message) { }
}

/// <summary>
/// Where save files live and how they are written, read and deleted. A save is one generation: the
/// six files written into a new numbered folder under "Realm", made durable, then committed by a
/// manifest (each file's length and hash) renamed into place. A load takes the newest generation whose
/// files all match their manifest, so a crash or a damaged file leaves the realm of a whole save, never
/// a mix of two. The six files of older saves, flat in the data folder, are read when no generation
/// exists and are never written again. Nothing the player saved is deleted or overwritten except by a
/// new game: damaged generations are renamed aside, and only the oldest of the kept generations go.
/// </summary>
public static partial class SaveFiles
{
    public const string ProgressFile = "/saveDatafile";
    public const string EntityFile = "/saveEntityfile.json";
    public const string QuestFile = "/saveQuestfile.json";
    public const string ItemFile = "/saveItemData.json";
    public const string LockWeaponsFile = "/SaveLockWeapons.json";
    public const string GunDataFile = "/SaveGunData.json";

    /// <summary>The six files of a realm, in the order their holders write them.</summary>
    public static readonly string[] Names = { ProgressFile, ItemFile, QuestFile, EntityFile, LockWeaponsFile, GunDataFile };

    /// <summary>No save of ours comes near this; a larger file is neither read nor written.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static string _folder;

    static SaveFiles()
    {
        World.OnReset(ResetRounds, permanent: true);
        // The first autosave of a run otherwise compiles every codec inside its step (15-17 ms measured).
        ThreadPool.UnsafeQueueUserWorkItem(_ => WarmUp(), null);
    }

    /// <summary>Puts a small sample through each file's writer once, so their code is compiled before the first save.</summary>
    private static void WarmUp()
    {
        try
        {
            Varnelo.ProgressFile.Serialize(new BuildingData());
            Varnelo.ItemFile.Serialize(new ItemFileData { dicData = { new ItemTemp() }, dicIndexsData = { (default, 0) } });
            var board = QuestDataPackDic.CreateEmpty();
            board.questDic[default][QuestDataPackDic.Priorities[0]].Add(new QuestData { typeName = "", methodName = "" });
            board.lookUpDic[1] = new QuestData { typeName = "", methodName = "" };
            Varnelo.QuestFile.Serialize(board);
            Varnelo.GunDataFile.Serialize(new GunData());
            Hash(Varnelo.EntityFile.Serialize(new PackPixelData[1]));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: the real save compiles what this missed.
        }
    }

    /// <summary>The persistent data folder; the engine's unless a caller (a test, a tool) sets another.</summary>
    public static string DataFolder
    {
        get => _folder ?? Application.persistentDataPath;
        set { Settle(); _folder = value; }
    }

    private static ISaveDisk _disk = SaveDisk.Real;

    /// <summary>The file operations; tests put a failing or power-cutting disk here.</summary>
    public static ISaveDisk Disk
    {
        get => _disk;
        set { Settle(); _disk = value; }
    }

    private static string Root => DataFolder.TrimEnd('/', '\\');

    /// <summary>Where an older save keeps the file: the data folder followed by the name.</summary>
    public static string FlatPath(string name) => Root + name;

    /// <summary>The file as the realm on disk has it: in the newest committed generation, else flat.</summary>
    public static string PathOf(string name)
    {
        Settle();
        var g = NewestCommitted(name);
        return g != null ? g.PathOf(name) : FlatPath(name);
    }

    /// <summary>True when the saved realm has the file (in a committed generation or flat).</summary>
    public static bool Exists(string name)
    {
        Settle();
        return NewestCommitted(name) != null || Safe(() => Disk.Kind(FlatPath(name))) != PathKind.Missing;
    }

    /// <summary>
    /// Adds <paramref name="bytes"/> as the file <paramref name="name"/> to the save being written; the
    /// array is the save's from now on. Inside a save round, false when refused (the guard, a read-only
    /// folder); what the disk does with it is the round's outcome (a failed write fails the round as a
    /// whole and the realm on disk stays the one saved before). Outside a round it is a save of its own,
    /// and false unless it reached the disk.
    /// </summary>
    public static bool Write(string name, byte[] bytes) => Hand(name, bytes, null);

    /// <summary>
    /// As <see cref="Write(string, byte[])"/>, with the file made by <paramref name="serialize"/> on the save
    /// worker: for a holder whose state is a private copy already (the entity file's snapshot), so the
    /// step that asks for the save does not pay for the words.
    /// </summary>
    public static bool Write(string name, Func<byte[]> serialize) => Hand(name, null, serialize);

    private static bool Hand(string name, byte[] bytes, Func<byte[]> serialize)
    {
        if (_save == null)
        {
            BeginSave();
            try { _save.Add(name, bytes, serialize); }
            finally { EndSave(); }
            return LastSave.Outcome == SaveOutcome.Saved;
        }
        return _save.Add(name, bytes, serialize);
    }

    /// <summary>
    /// Reads and parses the file <paramref name="name"/> of the realm being loaded (a load of its own when
    /// no load round is open). A file that cannot be parsed at all is logged with one line naming it and
    /// kept where it is; parts the codec cannot accept are skipped by the codec, one line each.
    /// </summary>
    public static LoadOutcome Read<T>(string name, Func<byte[], T> parse, out T value)
    {
        SaveGuard.NoteLoadAttempted();
        if (_load == null)
        {
            BeginLoad();
            try { return Read(name, parse, out value); }
            finally { EndLoad(); }
        }
        return _load.Read(name, parse, out value);
    }

    /// <summary>Deletes the file from the saved realm, flat and in every generation, set-aside ones too (new game).</summary>
    public static void Delete(string name)
    {
        Settle();
        string flat = FlatPath(name);
        try
        {
            if (Disk.Kind(flat) == PathKind.File) Disk.Delete(flat);
            foreach (var g in Generations().Concat(Generations(setAside: true)))
            {
                string path = g.PathOf(name);
                if (Disk.Kind(path) == PathKind.File) Disk.Delete(path);
                // A generation whose files are all gone is no save any more: its folder and manifest go too.
                if (!Names.Any(n => Disk.Kind(g.PathOf(n)) != PathKind.Missing)) Disk.DeleteDirectory(g.Folder);
            }
        }
        catch (Exception e) when (IsDiskError(e))
        {
            Log.Error($"save file {flat} could not be deleted: {e.Message}");
        }
    }

    /// <summary>The file's content as its holder's codec reads it (the progress record, the records, the board …).</summary>
    public static object Parse(string name, byte[] bytes) => name switch
    {
        ProgressFile => Varnelo.ProgressFile.Deserialize(bytes),
        EntityFile => Varnelo.EntityFile.Deserialize(bytes),
        QuestFile => Varnelo.QuestFile.Deserialize(bytes),
        ItemFile => Varnelo.ItemFile.Deserialize(bytes),
        LockWeaponsFile or GunDataFile => Varnelo.GunDataFile.Deserialize(bytes),
        _ => throw new ArgumentException($"{name} is no save file", nameof(name)),
    };

    /// <summary>Text read from a file, made safe for one log line: control characters replaced, long text cut.</summary>
    public static string Printable(string s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var chars = s.Length > 64 ? s.Substring(0, 64).ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return s.Length > 64 ? new string(chars) + "…" : new string(chars);
    }

    /// <summary>Renames a damaged file or folder to "&lt;name&gt;.bad-&lt;UTC time&gt;" (with a counter if taken); returns the new path or null.</summary>
    internal static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? $"{path}.bad-{stamp}" : $"{path}.bad-{stamp}-{n}";
            try
            {
                if (Disk.Kind(target) != PathKind.Missing) continue;
                Disk.Rename(path, target);
                return target;
            }
            catch (Exception e) when (IsDiskError(e))
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>What a failing disk or a refused path throws; anything else is a fault of ours and goes up.</summary>
    internal static bool IsDiskError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static T Safe<T>(Func<T> f)
    {
        try { return f(); }
        catch (Exception e) when (IsDiskError(e)) { return default; }
    }
}
