using Varnelo.Engine.App;

namespace Varnelo;

public enum SaveOutcome
{
    /// <summary>No save has run in this world.</summary>
    None,
    Saved,
    /// <summary>A write failed; the realm saved before is kept.</summary>
    Failed,
    /// <summary>Nothing was written: the saved realm has not been loaded yet (see <see cref="SaveGuard"/>).</summary>
    Refused,
    /// <summary>The data folder cannot be written; the game runs without saving.</summary>
    ReadOnly,
    /// <summary>Handed to the save worker; the outcome comes with <see cref="SavedEventData"/> (never a <see cref="SaveFiles.LastSave"/>).</summary>
    Pending,
}

/// <summary>How the last save ended: the files it wrote (0 unless saved) and, when it failed, why.</summary>
public readonly record struct SaveResult(SaveOutcome Outcome, int Files, string Reason, long Generation);

/// <summary>A line for the player in the window (not only the log), numbered so each is shown once.</summary>
public readonly record struct PlayerNotice(int Serial, string Text, bool Bad);

public static partial class SaveFiles
{
    private static SaveRound _save;
    private static PendingSave _pending;
    private static LoadRound _load;
    private static string _reading;
    private static int _skipLines;

    public static SaveResult LastSave { get; private set; }

    /// <summary>The latest message about the realm's files for the player; the window shows each new one.</summary>
    public static PlayerNotice Notice { get; private set; }

    /// <summary>Set when the data folder cannot be written: saves are skipped without error lines.</summary>
    public static bool ReadOnly { get; set; }

    /// <summary>True while a save's files are being written by the save worker.</summary>
    public static bool SavePending => _pending != null;

    /// <summary>Save now: every holder writes its file into one new generation, and the call returns its outcome.</summary>
    public static SaveResult SaveNow()
    {
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        return Settle();
    }

    /// <summary>
    /// Save without waiting for the disk: the holders hand over their files in this call, the save worker
    /// writes them, and <see cref="Poll"/> reports the outcome once it is known (the autosave, the Save button).
    /// </summary>
    public static void SaveInBackground()
    {
        var e = ObjectPool.Instance.PopObjectByType<SaveDataEventData>();
        e.background = true;
        EventManager.Broadcast(e);
    }

    /// <summary>
    /// A save that writes nothing: the holders put their files into words and the round drops them. Run
    /// once a realm is in play, so the first autosave's step does not compile the holders' writers
    /// (3-8 ms of it measured). Nothing is decided, logged or told.
    /// </summary>
    public static void Rehearse()
    {
        var e = ObjectPool.Instance.PopObjectByType<SaveDataEventData>();
        e.rehearsal = true;
        try { EventManager.Broadcast(e); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start; the real save meets the same fault and reports it.
        }
    }

    /// <summary>Load the realm: every holder restores itself from the newest whole generation. The one entry point for a load.</summary>
    public static void LoadRealm() => EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<LoadDataEventData>());

    /// <summary>Shows <paramref name="text"/> in the window; the log has had its own line about the cause.</summary>
    public static void Tell(string text, bool bad) => Notice = new PlayerNotice(Notice.Serial + 1, text, bad);

    private static void ResetRounds()
    {
        // The next world must not find this world's save still writing into its folder; its outcome has nobody left to tell.
        var pending = _pending;
        _pending = null;
        if (pending != null)
        {
            pending.Wait();
            if (pending.Error != null) Log.Error($"the save in progress at the world's end failed: {pending.Error.SourceException.Message}");
        }
        _save = null;
        _load = null;
        _reading = null;
        _skipLines = 0;                                        // the cap on skip lines is per file read, never carried into the next world
        LastSave = default;
        // A notice belongs to the world that raised it: the next world's banner must not show it again.
        Notice = default;
    }

    // ---- saving ----------------------------------------------------------------------------------

    /// <summary>
    /// Opens a save round; the holders' writes until <see cref="EndSave"/> form one generation. A save
    /// still being written finishes first, so two saves never overlap. With <paramref name="background"/>
    /// the round's disk work is left to the save worker.
    /// </summary>
    public static void BeginSave(bool background = false, bool rehearsal = false)
    {
        if (_save == null)
        {
            Settle();
            _save = new SaveRound { Background = background, Rehearsal = rehearsal };
        }
        _save.Depth++;
    }

    /// <summary>
    /// Writes the round's generation and commits it, or drops it when any write fails, and reports the
    /// outcome. A background round hands that work to the save worker and returns <see cref="SaveOutcome.Pending"/>.
    /// </summary>
    public static SaveResult EndSave()
    {
        if (_save == null) return LastSave;
        if (--_save.Depth > 0) return LastSave;
        var round = _save;
        _save = null;
        if (round.Rehearsal) return LastSave;
        if (round.Empty)
        {
            Report(round.Nothing());                           // refused before any disk work
            return LastSave;
        }
        if (!round.Background)
        {
            // The caller waits for the outcome anyway: the same work, without a hop to the worker and back.
            Report(round.Finish());
            return LastSave;
        }
        _pending = new PendingSave(round);
        return new SaveResult(SaveOutcome.Pending, 0, null, 0);
    }

    /// <summary>Reports the outcome of a background save once its worker is done; called every frame and step.</summary>
    public static void Poll()
    {
        if (_pending != null && _pending.Done) Settle();
    }

    /// <summary>
    /// Waits for a save still being written and reports its outcome here, on the main thread (the notice,
    /// <see cref="LastSave"/>, the banner). Everything that reads or replaces the realm on disk calls it
    /// first: a load, a new game, the close and log out saves, the end of a run.
    /// </summary>
    public static SaveResult Settle()
    {
        var pending = _pending;
        if (pending == null) return LastSave;
        if (pending.IsWorker) throw new InvalidOperationException("the save worker cannot wait for itself");
        pending.Wait();
        _pending = null;
        // A fault of ours (not the disk's) goes up where the save was asked for, as it did before the worker.
        pending.Error?.Throw();
        Report(pending.Result);
        return LastSave;
    }

    private static void Report(SaveResult result)
    {
        LastSave = result;
        if (result.Outcome == SaveOutcome.Failed)
            Tell($"The game could not be saved ({result.Reason}). The realm saved before is kept.", bad: true);
        var done = ObjectPool.Instance.PopObjectByType<SavedEventData>();
        done.saved = result.Outcome == SaveOutcome.Saved;
        EventManager.Broadcast(done);
    }

    /// <summary>
    /// A save on the worker (a pool thread: starting one of our own took up to a millisecond of the
    /// step), writing what the holders handed over. It touches only the round's bytes and the disk; the
    /// main thread touches neither the disk nor the round until <see cref="Settle"/> has waited for it,
    /// and the wait orders the worker's writes before whatever the main thread does next.
    /// </summary>
    private sealed class PendingSave
    {
        private readonly ManualResetEventSlim _done = new();
        private Thread _worker;
        public SaveResult Result;
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo Error;

        public PendingSave(SaveRound round)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                _worker = Thread.CurrentThread;
                try { Result = round.Finish(); }
                catch (Exception e) { Error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
                finally
                {
                    _worker = null;
                    _done.Set();
                }
            }, null);
        }

        public bool Done => _done.IsSet;
        public bool IsWorker => _worker == Thread.CurrentThread;

        public void Wait()
        {
            _done.Wait();
            _done.Dispose();
        }
    }

    private sealed class SaveRound
    {
        public int Depth;
        public bool Background;
        public bool Rehearsal;
        private string _failure;
        private Generation _gen;
        private byte[] _progress;
        private bool _refusedReadOnly, _refused;
        // What the holders handed over, in the order they wrote: the bytes, or a snapshot's serializer the
        // worker runs. A file written twice keeps the last.
        private readonly List<(string name, byte[] bytes, Func<byte[]> make)> _files = new();
        private readonly Dictionary<string, (long length, string hash)> _written = new();

        public bool Empty => _files.Count == 0;

        /// <summary>On the main thread: takes the holder's bytes or serializer (the round's own from now on). False when refused.</summary>
        public bool Add(string name, byte[] bytes, Func<byte[]> make)
        {
            if (Rehearsal) return true;
            if (ReadOnly) { _refusedReadOnly = true; return false; }
            if (!SaveGuard.MayWrite()) { _refused = true; return false; }
            int at = _files.FindIndex(f => f.name == name);
            if (at >= 0) _files[at] = (name, bytes, make);
            else _files.Add((name, bytes, make));
            return true;
        }

        public SaveResult Nothing() =>
            new(_refusedReadOnly ? SaveOutcome.ReadOnly : _refused ? SaveOutcome.Refused : SaveOutcome.None, 0, null, 0);

        /// <summary>On the save worker (or for a caller who waits, on its thread): writes every file durably, then commits the generation.</summary>
        public SaveResult Finish()
        {
            foreach (var (name, bytes, make) in _files)
                if (!WriteFile(name, bytes ?? Make(name, make))) break;   // the round is lost already; spare the disk
            if (_failure == null)
            {
                try
                {
                    int wrote = _written.Count;
                    CarryOver();
                    var files = Names.Where(_written.ContainsKey).Select(n => (n, _written[n].length, _written[n].hash));
                    string manifest = _gen.Folder + "/" + ManifestName;
                    WriteDurable(manifest + ".tmp", ManifestBytes(_gen.Number, DayOf(), files));
                    Disk.Rename(manifest + ".tmp", manifest);
                    Disk.SyncDirectory(_gen.Folder);
                    Disk.SyncDirectory(RealmPath);
                    Prune(_gen.Number);
                    return new SaveResult(SaveOutcome.Saved, wrote, null, _gen.Number);
                }
                catch (Exception e) when (IsDiskError(e))
                {
                    Fail(_gen.Folder + "/" + ManifestName, e.Message);
                }
            }
            Abort();
            return new SaveResult(SaveOutcome.Failed, 0, _failure, 0);
        }

        // A serializer that throws fails the round like a failed write: the realm saved before is kept.
        private byte[] Make(string name, Func<byte[]> make)
        {
            if (_failure != null || make == null) return null;
            try { return make(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(FlatPath(name), $"it could not be put into words: {e.Message}");
                return null;
            }
        }

        private bool WriteFile(string name, byte[] bytes)
        {
            if (_failure != null) return false;
            string path = FlatPath(name);
            string refusal = Refusal(name, bytes);
            if (refusal != null)
            {
                Fail(path, refusal);
                return false;
            }
            try
            {
                if (_gen == null) Open();
                path = _gen.PathOf(name);
                WriteDurable(path, bytes);
                _written[name] = (bytes.Length, Hash(bytes));
                if (name == ProgressFile) _progress = bytes;
                return true;
            }
            catch (Exception e) when (IsDiskError(e))
            {
                Fail(path, e.Message);
                return false;
            }
        }

        private void Open()
        {
            string realm = RealmPath;
            if (Disk.Kind(realm) != PathKind.Directory)
            {
                Disk.CreateDirectory(realm);
                Disk.SyncDirectory(Root);
            }
            long n = NextNumber();
            _gen = new Generation { Number = n, Folder = realm + "/" + FolderName(n) };
            Disk.CreateDirectory(_gen.Folder);
        }

        // A file no holder wrote in this round keeps what the realm on disk has for it.
        private void CarryOver()
        {
            if (_written.Count == Names.Length) return;
            var source = CurrentRealm();
            foreach (string name in Names)
            {
                if (_written.ContainsKey(name) || source == null || !source.TryGetValue(name, out var bytes)) continue;
                WriteDurable(_gen.PathOf(name), bytes);
                _written[name] = (bytes.Length, Hash(bytes));
                if (name == ProgressFile) _progress = bytes;
            }
        }

        private int DayOf()
        {
            if (_progress == null) return -1;
            // Decoded, not loaded: the worker must not report out-of-range values as a load would.
            try { return Math.Clamp(Varnelo.ProgressFile.Decode(_progress).day, 0, SaveBounds.MaxDay); }
            catch (SaveFormatException) { return -1; }
        }

        private void Fail(string path, string reason)
        {
            // The banner names the file once; the system's message repeats its whole path (the log keeps it).
            _failure ??= $"{Path.GetFileName(path)}: {reason.Replace($" : '{path}'", "").Replace(path, Path.GetFileName(path))}";
            Log.Error($"save file {path} could not be written ({reason}); the realm saved before is kept");
        }

        private void Abort()
        {
            if (_gen == null) return;
            // The manifest first: should the folder not go, it must not pass for a finished save.
            try { Disk.Delete(_gen.Folder + "/" + ManifestName); } catch (Exception e) when (IsDiskError(e)) { }
            try { Disk.DeleteDirectory(_gen.Folder); } catch (Exception e) when (IsDiskError(e)) { }
        }
    }

    /// <summary>Writes a whole file and flushes it to the disk, checking that every byte arrived.</summary>
    private static void WriteDurable(string path, byte[] bytes)
    {
        using (var w = Disk.Create(path))
        {
            w.Write(bytes);
            w.Sync();
        }
        long length = Disk.Length(path);
        if (length != bytes.Length) throw new IOException($"only {length} of {bytes.Length} bytes reached the disk");
    }

    /// <summary>What the reader would refuse is not written either: a save must always load.</summary>
    private static string Refusal(string name, byte[] bytes)
    {
        if (bytes == null) return "nothing to write";
        if (bytes.Length > MaxFileBytes) return $"{bytes.Length} bytes is more than a save may hold ({MaxFileBytes})";
        if (name.EndsWith(".json", StringComparison.Ordinal))
        {
            int objects = System.MemoryExtensions.Count(bytes.AsSpan(), (byte)'{');
            if (objects > JsonIn.MaxObjects) return $"{objects} objects is more than a save may hold ({JsonIn.MaxObjects})";
        }
        return null;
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

    // ---- loading ---------------------------------------------------------------------------------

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
        string file = _reading?.TrimStart('/') ?? "save file";
        if (++_skipLines <= 20) Log.Warning($"{file}: {what} skipped ({reason}); the rest loads");
        else if (_skipLines == 21) Log.Warning($"{file}: further skipped parts are not listed");
    }

    /// <summary>Called for a loaded value outside what the game makes: <paramref name="used"/> is taken instead.</summary>
    public static void OutOfRange(string what, long value, string range, long used)
    {
        if (_load != null) _load.Skipped++;
        string file = _reading?.TrimStart('/') ?? "save file";
        if (++_skipLines <= 20) Log.Warning($"{file}: {what} {value} is outside what the game makes ({range}); {used} is used");
    }

    /// <summary>Called by a codec for a file that is not valid as a whole: what can be read of it is read.</summary>
    public static void Damaged(string reason)
    {
        if (_load != null) _load.DamagedFiles++;
        string file = _reading?.TrimStart('/') ?? "save file";
        Log.Warning($"{file} is damaged ({reason}); reading what can be read of it");
    }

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
