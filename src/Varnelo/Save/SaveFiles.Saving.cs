using Varnelo.Engine.App;

namespace Varnelo;

// Saving: a round gathers what the holders hand over and writes it as one new generation, committed by
// its manifest, or drops the generation as a whole when any part fails.
public static partial class SaveFiles
{
    private static SaveRound _save;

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

    private static void Report(SaveResult result)
    {
        LastSave = result;
        if (result.Outcome == SaveOutcome.Failed)
            Tell($"The game could not be saved ({result.Reason}). The realm saved before is kept.", bad: true);
        var done = ObjectPool.Instance.PopObjectByType<SavedEventData>();
        done.saved = result.Outcome == SaveOutcome.Saved;
        EventManager.Broadcast(done);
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
}
