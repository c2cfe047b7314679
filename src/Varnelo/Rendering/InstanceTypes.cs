using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Varnelo;

/// <summary>Two signed 32-bit integers.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Int2
{
    public int x, y;
    public Int2(int x, int y) { this.x = x; this.y = y; }
    public override string ToString() => $"({x}, {y})";
}

/// <summary>
/// Per-instance CPU state (never uploaded): four columns of two integers. For entity pixels
/// c0 = (born instance, pixel index), c1.y = speed, c2.x = movement code, c3 = (template value, hit points).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Int2x4
{
    public Int2 c0, c1, c2, c3;
}

/// <summary>The upper three rows of a 4×4 transform, column by column (48 bytes, the GPU layout).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct PackedMatrix
{
    public float c0x, c0y, c0z, c1x, c1y, c1z, c2x, c2y, c2z, c3x, c3y, c3z;

    /// <summary>
    /// Packs a System.Numerics matrix. Its rows are the basis vectors and the translation, so in memory
    /// it is the column-major matrix of the same transform: columns c0..c3 are rows 1..4 here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public PackedMatrix(in Matrix4x4 m)
    {
        c0x = m.M11; c0y = m.M12; c0z = m.M13;
        c1x = m.M21; c1y = m.M22; c1z = m.M23;
        c2x = m.M31; c2y = m.M32; c2z = m.M33;
        c3x = m.M41; c3y = m.M42; c3z = m.M43;
    }
}

/// <summary>A view (pointer and length) onto one group's array in unmanaged memory.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct InstanceView<T> where T : unmanaged
{
    public T* Ptr;
    public int Length;

    public InstanceView(T* ptr, int length) { Ptr = ptr; Length = length; }

    public readonly Span<T> AsSpan() => Ptr == null ? Span<T>.Empty : new Span<T>(Ptr, Length);
}
