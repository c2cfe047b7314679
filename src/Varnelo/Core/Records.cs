using System.Diagnostics;

namespace Varnelo;

/// <summary>
/// Where code outside the kernels and drivers turns a handle into its record. A handle is the record's
/// address in the store's record block, and records never move, so the reference is good for as long as
/// the record lives; nothing here copies it.
/// In Debug (the tests) the handle must be a record the world's store holds, or one made by hand and
/// adopted: a null handle, a stale one from a torn-down world or a made-up address then fails the test
/// instead of reading memory. The check costs nothing in a release build.
/// </summary>
public static unsafe class Records
{
    private static readonly HashSet<IntPtr> Adopted = new();

    static Records() => World.OnReset(Adopted.Clear, permanent: true);

    /// <summary>The record behind <paramref name="handle"/>.</summary>
    public static ref PackPixelData Of(IntPtr handle)
    {
        Debug.Assert(IsRecord(handle), "not a record of this world");
        return ref *(PackPixelData*)handle;
    }

    /// <summary>The ID of the record behind <paramref name="handle"/>; 0 for no record.</summary>
    public static uint IdOf(IntPtr handle) => handle == IntPtr.Zero ? 0 : Of(handle).ID;

    /// <summary>True for a record the world's store holds or one adopted by <see cref="Adopt"/>.</summary>
    public static bool IsRecord(IntPtr handle)
    {
        if (handle == IntPtr.Zero) return false;
        if (Adopted.Contains(handle)) return true;
        return PixelContainer.HasInstance && PixelContainer.Instance.Holds(handle);
    }

    /// <summary>Accepts a record made outside the store (test rigs, tools) until the world is reset.</summary>
    public static void Adopt(IntPtr handle)
    {
        if (handle != IntPtr.Zero) Adopted.Add(handle);
    }
}
