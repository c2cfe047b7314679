using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>One numbered save folder and, once committed, its manifest.</summary>
internal sealed class Generation
{
    public long Number;
    public string Folder;
    private bool _read;
    private Dictionary<string, (long length, string hash)> _files;
    private bool _damaged;
    private int _day = -1;

    // The manifest is read when first asked for: a load stops at the newest whole generation.
    private void Read()
    {
        if (_read) return;
        _read = true;
        (_files, _damaged, _day) = SaveFiles.ReadManifest(this);
    }

    /// <summary>File name (with its slash) → length and SHA-256; null while uncommitted, empty when the manifest is unreadable.</summary>
    public Dictionary<string, (long length, string hash)> Files { get { Read(); return _files; } }
    public bool ManifestDamaged { get { Read(); return _damaged; } }
    /// <summary>The realm's day as the manifest records it (-1 when unknown).</summary>
    public int Day { get { Read(); return _day; } }

    public bool Committed => Files != null;

    public string PathOf(string name) => Folder + name;
}

public static partial class SaveFiles
{
    /// <summary>The folder of the numbered generations inside the data folder.</summary>
    public const string RealmFolder = "Realm";
    public const string ManifestName = "manifest";
    /// <summary>Whole generations kept after a save: the newest and the two before it.</summary>
    public const int KeptGenerations = 3;

    private const string ManifestHeader = "varnelo realm 1";

    internal static string RealmPath => Root + "/" + RealmFolder;

    /// <summary>
    /// The numbered generation folders, newest first, with their manifests read (not verified); with
    /// <paramref name="setAside"/>, the damaged ones renamed aside instead.
    /// </summary>
    internal static List<Generation> Generations(bool setAside = false)
    {
        var result = new List<Generation>();
        string realm = RealmPath;
        if (Disk.Kind(realm) != PathKind.Directory) return result;
        foreach (string entry in Disk.List(realm))
        {
            int dot = entry.IndexOf(".bad-", StringComparison.Ordinal);
            string number = setAside ? (dot > 0 ? entry[..dot] : "") : entry;
            if (!IsNumber(number)) continue;
            string folder = realm + "/" + entry;
            if (Disk.Kind(folder) != PathKind.Directory) continue;
            result.Add(new Generation { Number = long.Parse(number, CultureInfo.InvariantCulture), Folder = folder });
        }
        result.Sort((a, b) => b.Number.CompareTo(a.Number));
        return result;
    }

    // Set-aside saves count too: they are the last resort of a load, so a realm whose every save was
    // damaged still loads what can be read instead of making way for a new world.
    private static Generation NewestCommitted(string name)
    {
        try
        {
            foreach (var g in Generations().Concat(Generations(setAside: true)))
                if (g.Committed && g.Files.ContainsKey(name)) return g;
        }
        catch (Exception e) when (IsDiskError(e))
        {
        }
        return null;
    }

    /// <summary>
    /// The highest generation number (a save a second would reach it in 30,000 years). A folder numbered
    /// above it is not one of ours: were it counted, every later save would be numbered past what a load
    /// lists, and reported saved while the next start loads the save before.
    /// </summary>
    internal const long MaxGeneration = 999_999_999_999;

    /// <summary>The next generation's number: above every numbered folder, set-aside ones included.</summary>
    private static long NextNumber()
    {
        long max = 0;
        string realm = RealmPath;
        if (Disk.Kind(realm) != PathKind.Directory) return 1;
        foreach (string entry in Disk.List(realm))
        {
            int digits = 0;
            while (digits < entry.Length && digits < 18 && char.IsAsciiDigit(entry[digits])) digits++;
            if (digits == 0) continue;
            long n = long.Parse(entry.AsSpan(0, digits), CultureInfo.InvariantCulture);
            if (n <= MaxGeneration) max = Math.Max(max, n);
        }
        if (max >= MaxGeneration) throw new IOException($"no generation number is left in {realm} (a folder is numbered {MaxGeneration})");
        return max + 1;
    }

    private static bool IsNumber(string s)
    {
        if (s.Length == 0 || s.Length > 18) return false;
        foreach (char c in s) if (!char.IsAsciiDigit(c)) return false;
        return long.Parse(s, CultureInfo.InvariantCulture) <= MaxGeneration;
    }

    public const string KeepName = "keep";

    /// <summary>
    /// Marks a generation the last load could not take whole: it holds more than the realm now in play,
    /// so it is never pruned (a player or we can still recover it). Failing to mark it is only logged.
    /// </summary>
    internal static void Pin(Generation g, string reason)
    {
        try
        {
            using var w = Disk.Create(g.Folder + "/" + KeepName);
            w.Write(Encoding.UTF8.GetBytes(reason + "\n"));
            w.Sync();
        }
        catch (Exception e) when (IsDiskError(e))
        {
            Log.Warning($"save {g.Folder} could not be marked to be kept ({e.Message})");
        }
    }

    private static string FolderName(long number) => number.ToString("D8", CultureInfo.InvariantCulture);

    internal static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// The manifest: a header, the day, one "file &lt;name&gt; &lt;length&gt; &lt;sha256&gt;" line per file and
    /// "end". A manifest without its end line, or with any other line wrong, is damaged.
    /// </summary>
    internal static byte[] ManifestBytes(long number, int day, IEnumerable<(string name, long length, string hash)> files)
    {
        var sb = new StringBuilder();
        sb.Append(ManifestHeader).Append('\n');
        sb.Append("generation ").Append(number.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("day ").Append(day.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (name, length, hash) in files)
            sb.Append("file ").Append(name.TrimStart('/')).Append(' ').Append(length.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(hash).Append('\n');
        sb.Append("end\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    internal static (Dictionary<string, (long, string)> files, bool damaged, int day) ReadManifest(Generation g)
    {
        string path = g.Folder + "/" + ManifestName;
        var kind = Disk.Kind(path);
        if (kind == PathKind.Missing) return (null, false, -1);   // uncommitted: a save that never finished
        var files = new Dictionary<string, (long, string)>();
        int day = -1;
        try
        {
            if (kind != PathKind.File) throw new SaveFormatException("not a regular file");
            string[] lines = Encoding.UTF8.GetString(Disk.Read(path, 64 * 1024)).Split('\n');
            if (lines.Length < 4 || lines[0] != ManifestHeader || lines[1] != "generation " + g.Number) throw new SaveFormatException("bad header");
            if (!lines[2].StartsWith("day ", StringComparison.Ordinal) || !int.TryParse(lines[2].AsSpan(4), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out day))
                throw new SaveFormatException("bad day");
            bool ended = false;
            for (int i = 3; i < lines.Length; i++)
            {
                if (lines[i] == "end") { ended = true; break; }
                var parts = lines[i].Split(' ');
                string name = parts.Length == 4 ? "/" + parts[1] : null;
                if (parts[0] != "file" || !Names.Contains(name) || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long length)
                    || parts[3].Length != 64 || !files.TryAdd(name, (length, parts[3])))
                    throw new SaveFormatException("bad file line");
            }
            if (!ended) throw new SaveFormatException("no end line");
            return (files, false, day);
        }
        catch (Exception e) when (e is SaveFormatException || IsDiskError(e))
        {
            return (new Dictionary<string, (long, string)>(), true, day);
        }
    }

    /// <summary>
    /// Reads every file of a committed generation and checks it against the manifest. Returns the bytes
    /// by name; <paramref name="problem"/> names the first file that is missing or differs (null when whole).
    /// Files that do not match are still returned when they can be read, so a last resort can salvage them.
    /// </summary>
    private static Dictionary<string, byte[]> ReadGeneration(Generation g, out string problem)
    {
        problem = g.ManifestDamaged ? "its manifest is damaged" : null;
        var bytes = new Dictionary<string, byte[]>();
        foreach (var (name, (length, hash)) in g.Files)
        {
            byte[] b = null;
            try { b = Disk.Read(g.PathOf(name), MaxFileBytes); }
            catch (Exception e) when (IsDiskError(e))
            {
                problem ??= $"{name.TrimStart('/')} cannot be read ({e.Message})";
            }
            if (b == null) continue;
            bytes[name] = b;
            if (b.Length != length) problem ??= $"{name.TrimStart('/')} is {b.Length} bytes, the save wrote {length}";
            else if (Hash(b) != hash) problem ??= $"{name.TrimStart('/')} differs from what the save wrote";
        }
        return bytes;
    }

    /// <summary>
    /// After a commit: drops generations that never committed (a save killed part-way) and the whole
    /// ones beyond the newest <see cref="KeptGenerations"/>. Failing here loses nothing; it is logged.
    /// </summary>
    private static void Prune(long keep)
    {
        try
        {
            int committed = 0;
            foreach (var g in Generations())
            {
                if (g.Number == keep) { committed++; continue; }
                if (g.Number > keep) continue;                 // never touch what is newer than our own
                if (g.Committed && !g.ManifestDamaged && ++committed <= KeptGenerations) continue;
                if (g.ManifestDamaged) continue;               // set aside by the next load, not deleted here
                if (Disk.Kind(g.Folder + "/" + KeepName) != PathKind.Missing) continue;
                // The manifest first: a folder deleted file by file and cut off part-way (a kill, a power
                // cut) must not be left as a committed save with files missing.
                if (g.Committed) Disk.Delete(g.Folder + "/" + ManifestName);
                Disk.DeleteDirectory(g.Folder);
            }
        }
        catch (Exception e) when (IsDiskError(e))
        {
            Log.Warning($"old saves in {RealmPath} could not be cleared ({e.Message}); they are kept");
        }
    }

    /// <summary>The newest generation whose files all match its manifest: its number and files (0 and null when none).</summary>
    internal static (long number, Dictionary<string, byte[]> files) NewestWhole()
    {
        foreach (var g in Generations())
        {
            if (!g.Committed) continue;
            var bytes = ReadGeneration(g, out string problem);
            if (problem == null) return (g.Number, bytes);
        }
        return (0, null);
    }

    /// <summary>The files of the realm on disk now: the newest whole generation, else the flat files.</summary>
    private static Dictionary<string, byte[]> CurrentRealm()
    {
        var whole = NewestWhole();
        if (whole.files != null) return whole.files;
        var flat = new Dictionary<string, byte[]>();
        foreach (string name in Names)
        {
            string path = FlatPath(name);
            if (Disk.Kind(path) != PathKind.File) continue;
            try { flat[name] = Disk.Read(path, MaxFileBytes); }
            catch (Exception e) when (IsDiskError(e)) { }
        }
        return flat;
    }
}
