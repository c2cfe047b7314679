using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varnelo;

/// <summary>
/// The six instance arrays of one render group, taken from the bundle once per job batch so the
/// pixel loops index raw pointers. <see cref="Length"/> is the group's capacity; indices outside it
/// are refused by the kernels rather than wrapped onto other entities' instances.
/// </summary>
public unsafe struct GroupViews
{
    public Matrix4x4* matrix;
    public PackedMatrix* objectToWorld;
    public PackedMatrix* worldToObject;
    public Vector4* color;
    public Vector4* animData;
    public Int2x4* temp;
    public int Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static GroupViews Of(in PackContainerData d, int group)
    {
        var v = new GroupViews();
        if (!BRGRendererContainer.ValidGroup(d, group) || d.ContainerDataAnim == null) return v;
        var m = d.matrixListPtr[group];
        PackContainerDataAnim* a = d.ContainerDataAnim;
        var c = a->colorPtr[group];
        var an = a->animDataPtr[group];
        var t = a->animDataTempPtr[group];
        v.matrix = m.Ptr;
        v.objectToWorld = d.objectToWorldPtr[group].Ptr;
        v.worldToObject = d.worldToObjectPtr[group].Ptr;
        v.color = c.Ptr;
        v.animData = an.Ptr;
        v.temp = t.Ptr;
        // Matrix views hold one level section; the others may hold more. The common range is safe for all six.
        v.Length = Math.Min(Math.Min(m.Length, c.Length), Math.Min(an.Length, t.Length));
        if (v.matrix == null || v.color == null || v.animData == null || v.temp == null) v.Length = 0;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Has(int n) => (uint)n < (uint)Length;

    /// <summary>
    /// Writes an axis-aligned transform (translation and per-axis scale, no rotation) and both packed
    /// forms; the inverse is written directly (zero when a scale is 0, as the container does).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void SetTranslationScale(int n, Vector3 p, Vector3 s)
    {
        matrix[n] = new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, p.X, p.Y, p.Z, 1);
        objectToWorld[n] = new PackedMatrix { c0x = s.X, c1y = s.Y, c2z = s.Z, c3x = p.X, c3y = p.Y, c3z = p.Z };
        if (s.X == 0 || s.Y == 0 || s.Z == 0)
        {
            worldToObject[n] = default;
        }
        else
        {
            float ix = 1f / s.X, iy = 1f / s.Y, iz = 1f / s.Z;
            worldToObject[n] = new PackedMatrix { c0x = ix, c1y = iy, c2z = iz, c3x = -p.X * ix, c3y = -p.Y * iy, c3z = -p.Z * iz };
        }
    }
}
