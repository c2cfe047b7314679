using System.Runtime.InteropServices;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>A file being written: bytes in, then <see cref="Sync"/> to make them durable.</summary>
public interface ISaveWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> data);
    /// <summary>Flushes what was written to the disk itself (fsync); until then a power cut may lose it.</summary>
    void Sync();
}

/// <summary>
/// Every file operation a save or a load makes, one call per operation, so a test can fail any one of
/// them or cut the power after it. Paths are full paths. Failures throw (<see cref="IOException"/>,
/// <see cref="UnauthorizedAccessException"/>); the save code catches them at one boundary.
/// </summary>
public interface ISaveDisk
{
    PathKind Kind(string path);
    /// <summary>A regular file's bytes; refuses anything else and anything over <paramref name="maxBytes"/>.</summary>
    byte[] Read(string path, long maxBytes);
    long Length(string path);
    /// <summary>Names of the entries of a folder (empty when it does not exist).</summary>
    string[] List(string folder);
    void CreateDirectory(string path);
    /// <summary>Creates or empties the file and opens it for writing.</summary>
    ISaveWriter Create(string path);
    /// <summary>Moves <paramref name="from"/> to <paramref name="to"/>, replacing it, in one step.</summary>
    void Rename(string from, string to);
    /// <summary>Makes the folder's entries (creations, renames, deletions) durable.</summary>
    void SyncDirectory(string path);
    void Delete(string path);
    void DeleteDirectory(string path);
}

/// <summary>The real file system.</summary>
public sealed class SaveDisk : ISaveDisk
{
    public static readonly SaveDisk Real = new();

    public PathKind Kind(string path) => RegularFile.KindOf(path);

    public byte[] Read(string path, long maxBytes) =>
        RegularFile.Read(path, maxBytes, out string error) ?? throw new IOException(error);

    public long Length(string path) => new FileInfo(path).Length;

    public string[] List(string folder)
    {
        if (!Directory.Exists(folder)) return System.Array.Empty<string>();
        return Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).ToArray();
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public ISaveWriter Create(string path) =>
        new Writer(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1));

    public void Rename(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    public void SyncDirectory(string path)
    {
        // Without it a rename can be lost to a power cut although the file's bytes were flushed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = open(path, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"folder {path} could not be opened to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder (EINVAL); their renames are as durable as they get.
                if (errno != 22) throw new IOException($"folder {path} could not be flushed (errno {errno})");
            }
        }
        finally
        {
            close(fd);
        }
    }

    public void Delete(string path) => File.Delete(path);

    public void DeleteDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private sealed class Writer : ISaveWriter
    {
        private readonly FileStream _stream;
        public Writer(FileStream stream) => _stream = stream;
        public void Write(ReadOnlySpan<byte> data) => _stream.Write(data);
        public void Sync() => _stream.Flush(flushToDisk: true);
        public void Dispose() => _stream.Dispose();
    }
}
