using Varnelo.Engine.App;

namespace Varnelo;

// Loading: a round picks the realm to load once, the holders read their files from it, and the codecs
// report the parts they leave out; its end tells the player what could not be read.
public static partial class SaveFiles
{
    private static LoadRound _load;
    private static string _reading;
    private static int _skipLines;

    /// <summary>
    /// Opens a load round: picks the realm to load (see <see cref="SaveFiles"/>) and reads its files once.
    /// With <paramref name="announce"/> (the realm's load) its end logs one line naming the save it came from.
    /// </summary>
    public static void BeginLoad(bool announce = false)
    {
        if (_load != null) { _load.Depth++; return; }
        Settle();
        _load = new LoadRound { Depth = 1, Announce = announce };
        try { _load.Choose(); }
        catch (Exception e) when (IsDiskError(e))
        {
            Log.Error($"saved realm in {DataFolder} could not be listed ({e.Message}); loading the files that can be read");
        }
    }

    public static void EndLoad()
    {
        if (_load == null || --_load.Depth > 0) return;
        var round = _load;
        _load = null;
        round.Finish();
    }

    /// <summary>
    /// Called by a codec for a part of a file it cannot accept (a record, an order, an item): the part is
    /// left out with one line naming it, and the rest of the file loads.
    /// </summary>
    public static void Skipped(string what, string reason)
    {
        if (_load != null) _load.Skipped++;
        if (++_skipLines <= 20) Log.Warning($"{ReadingFile}: {what} skipped ({reason}); the rest loads");
        else if (_skipLines == 21) Log.Warning($"{ReadingFile}: further skipped parts are not listed");
    }

    /// <summary>Called for a loaded value outside what the game makes: <paramref name="used"/> is taken instead.</summary>
    public static void OutOfRange(string what, long value, string range, long used)
    {
        if (_load != null) _load.Skipped++;
        if (++_skipLines <= 20) Log.Warning($"{ReadingFile}: {what} {value} is outside what the game makes ({range}); {used} is used");
    }

    /// <summary>Called by a codec for a file that is not valid as a whole: what can be read of it is read.</summary>
    public static void Damaged(string reason)
    {
        if (_load != null) _load.DamagedFiles++;
        Log.Warning($"{ReadingFile} is damaged ({reason}); reading what can be read of it");
    }

    // The file a codec is reading, as its lines name it.
    private static string ReadingFile => _reading?.TrimStart('/') ?? "save file";

    private sealed class LoadRound
    {
        public int Depth;
        public bool Announce;
        public int Skipped, DamagedFiles;
        private Generation _gen;
        private Dictionary<string, byte[]> _bytes;
        private string _salvaging;
        private int _failed;
        private readonly List<(Generation gen, string problem)> _damaged = new();

        public void Choose()
        {
            var salvage = new List<(Generation gen, Dictionary<string, byte[]> bytes, string problem)>();
            foreach (var g in Generations())
            {
                if (!g.Committed) continue;                    // never finished: not a save
                var bytes = ReadGeneration(g, out string problem);
                if (problem == null)
                {
                    _gen = g;
                    _bytes = bytes;
                    break;
                }
                salvage.Add((g, bytes, problem));
            }
            bool flat = Disk.Kind(FlatPath(ProgressFile)) != PathKind.Missing;
            if (_gen == null && !salvage.Any(s => s.bytes.ContainsKey(ProgressFile)) && !flat)
            {
                // Saves passed over at an earlier start are the last resort before a new world.
                foreach (var g in Generations(setAside: true))
                {
                    if (!g.Committed) continue;
                    var bytes = ReadGeneration(g, out string problem);
                    if (!bytes.ContainsKey(ProgressFile)) continue;
                    (_gen, _bytes, _salvaging) = (g, bytes, problem ?? "it was set aside before");
                    break;
                }
            }
            if (_gen == null && salvage.Count > 0 && (salvage.Any(s => s.bytes.ContainsKey(ProgressFile)) || !flat))
            {
                // No whole save left: the newest damaged one is the best there is; its readable parts load.
                var best = salvage.FirstOrDefault(s => s.bytes.ContainsKey(ProgressFile));
                if (best.gen == null) best = salvage[0];
                _gen = best.gen;
                _bytes = best.bytes;
                _salvaging = best.problem;
            }
            foreach (var (g, _, problem) in salvage)
            {
                _damaged.Add((g, problem));
                string kept = ReadOnly ? null : SetAside(g.Folder);
                Log.Error($"save {g.Folder} (day {g.Day}) is damaged: {problem}; " +
                          (kept != null ? $"kept as {Path.GetFileName(kept)}" : "left where it is"));
                if (g == _gen && kept != null) g.Folder = kept;
            }
        }

        public LoadOutcome Read<T>(string name, Func<byte[], T> parse, out T value)
        {
            value = default;
            byte[] bytes = null;
            string path, reason = null;
            if (_gen != null)
            {
                path = _gen.PathOf(name);
                if (!_bytes.TryGetValue(name, out bytes)) return LoadOutcome.Missing;
            }
            else
            {
                path = FlatPath(name);
                switch (Safe(() => Disk.Kind(path)))
                {
                    case PathKind.Missing: return LoadOutcome.Missing;
                    case PathKind.Directory: reason = "it is a folder, not a file"; break;
                    case PathKind.Other: reason = "it is a link, a device or a pipe, not a regular file"; break;
                    default:
                        try { bytes = Disk.Read(path, MaxFileBytes); }
                        catch (Exception e) when (IsDiskError(e)) { reason = e.Message; }
                        break;
                }
            }
            if (bytes != null)
            {
                _reading = name;
                _skipLines = 0;
                try
                {
                    value = parse(bytes);
                    return LoadOutcome.Loaded;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    reason = e.Message;
                }
                finally
                {
                    _reading = null;
                }
            }
            value = default;
            _failed++;
            Log.Error($"save file {path} could not be read ({reason}); it is kept as it is and this part of the realm starts fresh");
            return LoadOutcome.Failed;
        }

        public void Finish()
        {
            bool partial = _failed > 0 || Skipped > 0 || DamagedFiles > 0;
            if (Announce)
            {
                // One line saying which save the realm came from, so a crash report or a kill test can tell old from new.
                string from = _gen != null ? $"save {Path.GetFileName(_gen.Folder)} (day {_gen.Day})" : "the flat files of an older save";
                string how = _salvaging != null ? $"salvaged: {_salvaging}" : partial ? "in part" : "whole";
                Log.Info($"realm loaded from {from}, {how}");
            }
            // A whole save read only in part still holds more than the realm now in play: keep it for good.
            if (partial && _gen != null && _salvaging == null && !ReadOnly)
                Pin(_gen, $"loaded in part: {_failed} file(s) and {Skipped} part(s) could not be read");
            if (partial || _salvaging != null)
            {
                string parts = (_failed, Skipped) switch
                {
                    (0, 0) => "its layout was damaged, nothing",
                    (0, 1) => "1 part",
                    (0, var n) => $"{n} parts",
                    (var f, var n) => $"{f} file{(f == 1 ? "" : "s")} and {n} part{(n == 1 ? "" : "s")}",
                };
                Tell($"Part of the saved realm could not be read ({parts} left out); the rest loaded. The saved files are kept.", bad: true);
            }
            else if (_damaged.Count > 0 && _gen != null)
            {
                var newest = _damaged[0];
                Tell($"The last save{DayText(newest.gen.Day)} was damaged; the one before it{DayText(_gen.Day)} was loaded. The damaged one is kept.", bad: true);
            }
        }

        private static string DayText(int day) => day >= 0 ? $" (day {day})" : "";
    }
}
