using System.Runtime.InteropServices;

namespace Varnelo.Engine.App;

/// <summary>What stands at a path, without following a link.</summary>
public enum PathKind
{
    Missing,
    File,
    Directory,
    /// <summary>A link, a FIFO, a device or a socket: never read as a file (a FIFO blocks, /dev/zero never ends).</summary>
    Other,
}

/// <summary>
/// Reads files that come from outside the program (saves, input scripts, assets) safely: only regular
/// files, never through a link, and never more than a limit given before reading starts.
/// </summary>
public static unsafe class RegularFile
{
    /// <summary>Far above any picture, sound or table of ours; a larger asset is refused, not read.</summary>
    public const long MaxAssetBytes = 64L * 1024 * 1024;
    /// <summary>An input script of a million lines is still under this.</summary>
    public const long MaxScriptBytes = 16L * 1024 * 1024;

    /// <summary>What is at <paramref name="path"/>; a link is <see cref="PathKind.Other"/> unless <paramref name="followLinks"/>, then what it leads to.</summary>
    public static PathKind KindOf(string path, bool followLinks = false)
    {
        if (string.IsNullOrEmpty(path)) return PathKind.Missing;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return LinuxKind(path, followLinks);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library without statx: the portable check below knows links but not FIFOs.
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path))
                return info.LinkTarget != null ? PathKind.Other : PathKind.Missing;
            if (!followLinks && (info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0)) return PathKind.Other;
            return (info.Attributes & FileAttributes.Directory) != 0 ? PathKind.Directory : PathKind.File;
        }
        catch (Exception)
        {
            return PathKind.Missing;
        }
    }

    /// <summary>
    /// The whole file, or null with <paramref name="error"/> set: a missing path, anything but a regular
    /// file, a file over <paramref name="maxBytes"/> (checked before a byte is read, and again while
    /// reading in case it grows) and any read error.
    /// </summary>
    public static byte[] Read(string path, long maxBytes, out string error, bool followLinks = false)
    {
        error = null;
        switch (KindOf(path, followLinks))
        {
            case PathKind.Missing: error = "it does not exist"; return null;
            case PathKind.Directory: error = "it is a folder, not a file"; return null;
            case PathKind.Other: error = "it is a link, a device or a pipe, not a regular file"; return null;
        }
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = f.Length;
            if (length > maxBytes)
            {
                error = $"it is {length} bytes, more than the {maxBytes} allowed";
                return null;
            }
            var buffer = new byte[length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = f.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < buffer.Length) Array.Resize(ref buffer, read);   // shrank while we read
            else if (f.ReadByte() >= 0)
            {
                error = $"it grew while being read, past its {length} bytes";
                return null;
            }
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The file as UTF-8 text, with the same checks as <see cref="Read"/>.</summary>
    public static string ReadText(string path, long maxBytes, out string error, bool followLinks = false)
    {
        var bytes = Read(path, maxBytes, out error, followLinks);
        if (bytes == null) return null;
        return new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>An asset's bytes: a regular file (through links) of at most <see cref="MaxAssetBytes"/>; throws <see cref="IOException"/> with the reason.</summary>
    public static byte[] ReadAsset(string path) =>
        Read(path, MaxAssetBytes, out string error, followLinks: true) ?? throw new IOException(error);

    /// <summary>An asset's text, as <see cref="ReadAsset"/>.</summary>
    public static string ReadAssetText(string path) =>
        ReadText(path, MaxAssetBytes, out string error, followLinks: true) ?? throw new IOException(error);

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000, ModeFifo = 0x1000;

    // struct statx has one layout on every Linux architecture: stx_mode is the 16-bit field at byte 28.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>True when <paramref name="path"/> is, or leads to, a FIFO: opening one blocks until the other end opens.</summary>
    public static bool IsPipe(string path)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(path)) return false;
        try
        {
            byte* buffer = stackalloc byte[256];
            return statx(AtFdCwd, path, 0, StatxType, buffer) == 0 && (*(ushort*)(buffer + 28) & ModeTypeMask) == ModeFifo;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private static PathKind LinuxKind(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[256];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0) return PathKind.Missing;
        int mode = *(ushort*)(buffer + 28) & ModeTypeMask;
        return mode switch
        {
            ModeRegular => PathKind.File,
            ModeDirectory => PathKind.Directory,
            _ => PathKind.Other,
        };
    }
}
