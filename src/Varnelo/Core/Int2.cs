/*
 * Holds a pair of ints, x before y, in eight bytes with no padding between.
 */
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
