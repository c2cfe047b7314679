using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varnelo;

// Falling pixels: knocked off an entity, they drop to the ground and fade, or are gathered as the camera passes.
public static unsafe partial class UtilityHelper
{
    public const int FallingFadeSteps = 150;

    /// <summary>
    /// One step of the falling pixel at entry <paramref name="n"/> of the flat collections: it drops by its
    /// speed to the ground, is gathered when the camera passes over it (flies to x = 0 and counts in
    /// <paramref name="collectPixels"/>), or fades after 150 steps.
    /// </summary>
    public static void Falling(ref PackContainerData bundle, int group, int n, int* collectPixels)
        => LooseOne<FallingKind>(ref bundle, group, n, collectPixels);

    /// <summary>
    /// <see cref="Falling"/> over entries [first, first + count): survivors are re-added in entry order
    /// through one counter reservation per chunk, and gathered pixels are counted once per run.
    /// </summary>
    public static void FallingRun(ref PackContainerData bundle, int group, int first, int count, int* collectPixels)
        => LooseRun<FallingKind>(ref bundle, group, first, count, collectPixels);

    /// <summary>One step of all <paramref name="count"/> falling pixels of the group on this thread, in place; gathered ones are counted.</summary>
    public static void FallingInPlace(ref PackContainerData bundle, int group, int count, int* collectPixels)
        => LooseInPlace<FallingKind>(ref bundle, group, count, collectPixels);

    private struct FallingKind : ILooseKind
    {
        // Steps entry n in place (its temp record) and gives the matrix to re-add it with.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public LooseStep StepAt(ref PackContainerData bundle, int n, out Matrix4x4 outM, ref Int2x4 unused)
        {
            outM = default;
            Int2x4* t = LooseTemp(bundle, n);
            if (t == null) return LooseStep.Skipped;
            return FallingStepOf(BRGRendererContainer.GetMatrix(bundle, n), ref *t, n, bundle.camPos, out outM);
        }

        // The temp record was stepped where it lies: the survivor's look and record move with it.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Store(in PackContainerData bundle, int group, int n, int c, in Int2x4 temp)
            => BRGRenderContainerAnim.SetAllData(bundle, group, n, c);

        public LooseStep Step(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM)
            => FallingStepOf(m, ref temp, n, camPos, out outM);

        public bool CarriesLook => true;
    }

    // A falling pixel's step on its matrix and temp record (entry n of its step), wherever they are kept.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LooseStep FallingStepOf(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM)
    {
        outM = default;
        float x = m.M41, y = m.M42, z = temp.c0.y / 1000f;

        if (y <= 0 && camPos != null && MathF.Abs(camPos->X - x) < CollectRadius) temp.c1.x = 1;
        if (temp.c1.x >= 1)
        {
            float t = Math.Clamp(n / 1000f + 0.005f, 0f, 1f);
            x += (0f - x) * t;
            if (MathF.Abs(x) < CollectRadius) return LooseStep.Paid;
            z *= 1f - t;
            y += (CollectHeight - y) * t;
        }
        temp.c2.y += 1;
        if (temp.c2.y > FallingFadeSteps && temp.c1.x < 1) return LooseStep.Gone;
        if (temp.c1.x <= 0 && y >= 0) y -= temp.c1.y;

        // Keep the entry's rotation; the scale becomes 2. Most pixels already stand upright at scale 2
        // after their first step, which the normalisation below would give back bit for bit.
        if (m.M11 == 2 && m.M22 == 2 && m.M33 == 2 && m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0)
        {
            outM = Matrix4x4.Identity;
            outM.M11 = outM.M22 = outM.M33 = 2;
            outM.Translation = new Vector3(x, y, z);
            return LooseStep.Kept;
        }
        Vector3 basisX = new(m.M11, m.M12, m.M13), basisY = new(m.M21, m.M22, m.M23), basisZ = new(m.M31, m.M32, m.M33);
        float lx = basisX.Length(), ly = basisY.Length(), lz = basisZ.Length();
        outM = Matrix4x4.Identity;
        SetRow(ref outM, 0, lx == 0 ? new Vector3(2, 0, 0) : basisX * (2f / lx));
        SetRow(ref outM, 1, ly == 0 ? new Vector3(0, 2, 0) : basisY * (2f / ly));
        SetRow(ref outM, 2, lz == 0 ? new Vector3(0, 0, 2) : basisZ * (2f / lz));
        outM.Translation = new Vector3(x, y, z);
        return LooseStep.Kept;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetRow(ref Matrix4x4 m, int row, Vector3 v)
    {
        switch (row)
        {
            case 0: m.M11 = v.X; m.M12 = v.Y; m.M13 = v.Z; break;
            case 1: m.M21 = v.X; m.M22 = v.Y; m.M23 = v.Z; break;
            default: m.M31 = v.X; m.M32 = v.Y; m.M33 = v.Z; break;
        }
    }
}
