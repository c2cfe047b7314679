using Varnelo.Engine.App;

namespace Varnelo.Tests.Save;

public enum FaultKind
{
    /// <summary>The operation throws an I/O error.</summary>
    Throw,
    /// <summary>A write stores only its first half and reports success; any other operation throws.</summary>
    ShortWrite,
    /// <summary>The operation fails with "no space left on device".</summary>
    NoSpace,
    /// <summary>The power goes after the operation: it and everything after it never happen (see <see cref="MemoryDisk.Crash"/>).</summary>
    PowerCut,
}

/// <summary>Thrown at every operation once the power is cut: the program is gone, nothing it does reaches the disk.</summary>
public sealed class PowerCutException : Exception
{
    public PowerCutException() : base("power cut") { }
}

/// <summary>
/// Counts every file operation (writes and flushes of an open file included) and injects one fault at
/// operation <see cref="FailAt"/> (1-based; 0 never). <see cref="Operations"/> after a clean run is the
/// number of operations a save makes, so a test can try every k.
/// </summary>
public sealed class FaultDisk : ISaveDisk
{
    private readonly ISaveDisk _inner;
    public int FailAt;
    public FaultKind Kind;
    public int Operations { get; private set; }
    public bool Injected { get; private set; }
    private bool _dead;

    public FaultDisk(ISaveDisk inner, int failAt = 0, FaultKind kind = FaultKind.Throw)
    {
        _inner = inner;
        FailAt = failAt;
        Kind = kind;
    }

    /// <summary>True when this operation must fail; throws for every kind but a short write.</summary>
    private bool Step(bool isWrite = false)
    {
        if (_dead) throw new PowerCutException();
        Operations++;
        if (Operations != FailAt) return false;
        Injected = true;
        switch (Kind)
        {
            case FaultKind.PowerCut: _dead = true; return false;   // this one completes; nothing after it does
            case FaultKind.ShortWrite when isWrite: return true;
            case FaultKind.NoSpace: throw new IOException("No space left on device", 28);
            default: throw new IOException("injected I/O error");
        }
    }

    PathKind ISaveDisk.Kind(string path) { Step(); return _inner.Kind(path); }
    public byte[] Read(string path, long maxBytes) { Step(); return _inner.Read(path, maxBytes); }
    public long Length(string path) { Step(); return _inner.Length(path); }
    public string[] List(string folder) { Step(); return _inner.List(folder); }
    public void CreateDirectory(string path) { Step(); _inner.CreateDirectory(path); }
    public void Rename(string from, string to) { Step(); _inner.Rename(from, to); }
    public void SyncDirectory(string path) { Step(); _inner.SyncDirectory(path); }
    public void Delete(string path) { Step(); _inner.Delete(path); }
    public void DeleteDirectory(string path) { Step(); _inner.DeleteDirectory(path); }

    public ISaveWriter Create(string path)
    {
        Step();
        return new Writer(this, _inner.Create(path));
    }

    private sealed class Writer : ISaveWriter
    {
        private readonly FaultDisk _disk;
        private readonly ISaveWriter _inner;
        public Writer(FaultDisk disk, ISaveWriter inner) { _disk = disk; _inner = inner; }

        public void Write(ReadOnlySpan<byte> data)
        {
            if (_disk.Step(isWrite: true)) data = data[..(data.Length / 2)];
            _inner.Write(data);
        }

        public void Sync() { _disk.Step(); _inner.Sync(); }

        public void Dispose()
        {
            // Closing is an operation too, but the handle is released whatever happens.
            try { _disk.Step(); }
            finally { _inner.Dispose(); }
        }
    }
}

/// <summary>
/// A file system in memory that knows what is durable: a file's bytes once it was flushed, a folder's
/// entries (creations, renames, deletions) once the folder was flushed. <see cref="Crash"/> is a power
/// cut: everything not durable is gone, as the strictest real file system may do.
/// </summary>
public sealed class MemoryDisk : ISaveDisk
{
    private sealed class FileNode
    {
        public List<byte> Data = new();
        public byte[] Durable = System.Array.Empty<byte>();
    }

    private sealed class Dir
    {
        public Dictionary<string, object> Entries = new();
        public Dictionary<string, object> Durable = new();
    }

    private readonly Dir _root = new();

    /// <summary>A disk whose folder <paramref name="path"/> already exists durably.</summary>
    public MemoryDisk(string path)
    {
        var d = _root;
        foreach (var part in Parts(path))
        {
            var next = new Dir();
            d.Entries[part] = next;
            d.Durable[part] = next;
            d = next;
        }
    }

    private static string[] Parts(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    private (Dir parent, string name) Parent(string path)
    {
        var parts = Parts(path);
        var d = _root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!d.Entries.TryGetValue(parts[i], out var e) || e is not Dir sub) throw new DirectoryNotFoundException(path);
            d = sub;
        }
        return (d, parts[^1]);
    }

    private object Find(string path)
    {
        object e = _root;
        foreach (var part in Parts(path))
        {
            if (e is not Dir d || !d.Entries.TryGetValue(part, out e)) return null;
        }
        return e;
    }

    public PathKind Kind(string path) => Find(path) switch
    {
        FileNode => PathKind.File,
        Dir => PathKind.Directory,
        _ => PathKind.Missing,
    };

    public byte[] Read(string path, long maxBytes)
    {
        if (Find(path) is not FileNode f) throw new FileNotFoundException(path);
        if (f.Data.Count > maxBytes) throw new IOException("too large");
        return f.Data.ToArray();
    }

    public long Length(string path) => Find(path) is FileNode f ? f.Data.Count : throw new FileNotFoundException(path);

    public string[] List(string folder) => Find(folder) is Dir d ? d.Entries.Keys.ToArray() : System.Array.Empty<string>();

    public void CreateDirectory(string path)
    {
        var d = _root;
        foreach (var part in Parts(path))
        {
            if (!d.Entries.TryGetValue(part, out var e)) d.Entries[part] = e = new Dir();
            d = e as Dir ?? throw new IOException($"{path}: a file is in the way");
        }
    }

    public ISaveWriter Create(string path)
    {
        var (parent, name) = Parent(path);
        if (parent.Entries.TryGetValue(name, out var e))
        {
            if (e is not FileNode existing) throw new IOException($"{path} is a folder");
            existing.Data.Clear();
            return new Writer(existing);
        }
        var f = new FileNode();
        parent.Entries[name] = f;
        return new Writer(f);
    }

    public void Rename(string from, string to)
    {
        var (fp, fn) = Parent(from);
        var (tp, tn) = Parent(to);
        if (!fp.Entries.Remove(fn, out var e)) throw new FileNotFoundException(from);
        tp.Entries[tn] = e;
    }

    public void SyncDirectory(string path)
    {
        if (Find(path) is not Dir d) throw new DirectoryNotFoundException(path);
        d.Durable = new Dictionary<string, object>(d.Entries);
    }

    public void Delete(string path)
    {
        var (parent, name) = Parent(path);
        if (parent.Entries.TryGetValue(name, out var e) && e is FileNode) parent.Entries.Remove(name);
    }

    public void DeleteDirectory(string path)
    {
        var (parent, name) = Parent(path);
        if (parent.Entries.TryGetValue(name, out var e) && e is Dir) parent.Entries.Remove(name);
    }

    /// <summary>The power goes: only what was flushed survives.</summary>
    public void Crash() => Revert(_root);

    private static void Revert(Dir d)
    {
        d.Entries = new Dictionary<string, object>(d.Durable);
        foreach (var e in d.Entries.Values)
        {
            if (e is Dir sub) Revert(sub);
            else if (e is FileNode f) f.Data = new List<byte>(f.Durable);
        }
    }

    private sealed class Writer : ISaveWriter
    {
        private readonly FileNode _f;
        public Writer(FileNode f) => _f = f;
        public void Write(ReadOnlySpan<byte> data) => _f.Data.AddRange(data.ToArray());
        public void Sync() => _f.Durable = _f.Data.ToArray();
        public void Dispose() { }
    }
}

/// <summary>
/// A disk whose first file creation waits until <see cref="Open"/>: a save in flight can be held while
/// the game goes on. It also counts operations running at once, so two saves that overlap, or a load
/// that reads during a save, show as <see cref="MostAtOnce"/> above 1.
/// </summary>
public sealed class GateDisk : ISaveDisk
{
    private readonly ISaveDisk _inner;
    private readonly ManualResetEventSlim _gate = new();
    private int _inFlight, _mostAtOnce, _held;

    public GateDisk(ISaveDisk inner) => _inner = inner;

    public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

    /// <summary>True once a save waits at the gate.</summary>
    public bool Holding => Volatile.Read(ref _held) == 1;

    public void Open() => _gate.Set();

    /// <summary>Opens the gate from another thread after <paramref name="ms"/>, while the caller is blocked in a call that must wait for the save.</summary>
    public void OpenLater(int ms) => new Thread(() => { Thread.Sleep(ms); Open(); }) { IsBackground = true }.Start();

    private T Op<T>(Func<T> f)
    {
        int now = Interlocked.Increment(ref _inFlight);
        int most;
        while (now > (most = Volatile.Read(ref _mostAtOnce)) && Interlocked.CompareExchange(ref _mostAtOnce, now, most) != most) { }
        try { return f(); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    private void Op(Action f) => Op(() => { f(); return 0; });

    PathKind ISaveDisk.Kind(string path) => Op(() => _inner.Kind(path));
    public byte[] Read(string path, long maxBytes) => Op(() => _inner.Read(path, maxBytes));
    public long Length(string path) => Op(() => _inner.Length(path));
    public string[] List(string folder) => Op(() => _inner.List(folder));
    public void CreateDirectory(string path) => Op(() => _inner.CreateDirectory(path));
    public void Rename(string from, string to) => Op(() => _inner.Rename(from, to));
    public void SyncDirectory(string path) => Op(() => _inner.SyncDirectory(path));
    public void Delete(string path) => Op(() => _inner.Delete(path));
    public void DeleteDirectory(string path) => Op(() => _inner.DeleteDirectory(path));

    public ISaveWriter Create(string path)
    {
        // Waits outside the count: a save held here is not yet writing.
        if (Interlocked.CompareExchange(ref _held, 1, 0) == 0 && !_gate.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the gate was never opened");
        return Op(() => _inner.Create(path));
    }
}
