using System.Numerics;
using System.Runtime.CompilerServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

// Births: a pixel takes its instance, invisible on the birth ring, with its first rotation and temp record;
// a scatter puts instances back on the ring.
public static unsafe partial class UtilityHelper
{
    public const float BirthRingMin = 300f;
    public const int BirthRingSpread = 100;

    /// <summary>Shared draws per scattered pixel: ring angle and ring radius.</summary>
    public const int ScatterDrawsPerPixel = 2;

    // Shared draws per pixel birth: ring angle, ring radius, speed.
    private const int BirthDraws = 3;
    public const int BirthDrawsPerPixel = BirthDraws;

    /// <summary>A random start point on a ring 300 to 399 units around the entity's x, at height 0.</summary>
    public static void GetPos(ref PackContainerData bundle, out Vector3 position, IntPtr handle, int i)
    {
        var draws = new DrawBlock(bundle, 2);
        RingPos(ref draws, out position, (PackPixelData*)handle, i);
    }

    private static void RingPos(ref DrawBlock draws, out Vector3 position, PackPixelData* rec, int i)
    {
        int a = draws.Int(360);
        int r = (int)BirthRingMin + draws.Int(BirthRingSpread);
        (float sin, float cos) = MathF.SinCos(a * Deg2Rad);
        float x = rec == null ? 0f : rec->pos.c0.X;
        position = new Vector3(x + r * cos, r * sin, i / 100f);
    }

    /// <summary>
    /// The birth mode of a template: shader values in the animation vector (y, z) and the instance's
    /// first rotation. Mode 0 fans out around a ring, 1 mirrors quarters, 2 fans over a half circle.
    /// </summary>
    public static void BornRotation(BulletTemp* template, ref Vector4 anim, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (template == null) return;
        int d = (int)anim.X;
        int e = (d & 1) != 0 ? -1 : 1;
        float N = template->bulletBaseData.c0.X;
        int mode = (int)template->bulletBorn.c0.X;
        switch (mode)
        {
            case 0:
            {
                anim.Z = e;
                anim.Y = 3;
                float deg = Step(360f, N) * e * (d / 2) + e + 90f + 6.2831855f;
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Deg2Rad);
                return;
            }
            case 1:
            {
                float b = Step(360f, N) * (d / 4);
                anim.Y = (d & 3) switch { 0 => 90f - b, 1 => b + 90f, 2 => b - 90f, _ => -90f - b };
                anim.Z = e;
                if ((d & 1) != 0) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                return;
            }
            case 2:
            {
                int m = d / 2;
                if ((d & 1) != 0) m = -m;
                float b = Step(180f, N) * m;
                anim.Y = b + 90f;
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (90f - b) * Deg2Rad);
                return;
            }
        }
    }

    // A template with no ring count fans nothing out rather than producing infinite angles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Step(float full, float n) => n == 0 ? 0f : full / n;

    /// <summary>
    /// Creates instance <paramref name="n"/> of <paramref name="group"/> for pixel <paramref name="i"/>
    /// of an entity: invisible (scale 0) on the birth ring, with its temp record filled. The colour is
    /// left as it is; the movement kernel blends it in from the first step.
    /// </summary>
    public static int BornBullets(ref PackContainerData bundle, BulletTemp* template, int group, int n, int i,
        in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle)
    {
        if (handle == IntPtr.Zero || !BRGRendererContainer.ValidGroup(bundle, group)) return n;
        Interlocked.Increment(ref *BRGRendererContainer.VisibleCountPtr(bundle, group));
        var rec = (PackPixelData*)handle;
        Interlocked.Increment(ref rec->curPixelIndex);
        var draws = new DrawBlock(bundle, BirthDraws);
        BornAt(ref bundle, template, group, n, i, PixelMap(pixelMaps, rec->pixelType), rec, ref draws);
        return n;
    }

    /// <summary>
    /// <see cref="BornBullets"/> for pixels [first, first + count) of one entity at instances vis + i:
    /// the visible count and the entity's pixel count are raised once and the run's draws claimed in
    /// one block, instead of three contended atomics and three draws per pixel.
    /// </summary>
    public static void BornBulletsRun(ref PackContainerData bundle, BulletTemp* template, int group, int vis, int first, int count,
        in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle, uint claimed = 0)
    {
        if (handle == IntPtr.Zero || count <= 0 || !BRGRendererContainer.ValidGroup(bundle, group)) return;
        Interlocked.Add(ref *BRGRendererContainer.VisibleCountPtr(bundle, group), count);
        var rec = (PackPixelData*)handle;
        Interlocked.Add(ref rec->curPixelIndex, count);
        PixelData* pm = PixelMap(pixelMaps, rec->pixelType);
        var draws = claimed != 0 ? new DrawBlock(claimed, BirthDraws * first) : new DrawBlock(bundle, BirthDraws * count);
        for (int i = first; i < first + count; i++) BornAt(ref bundle, template, group, vis + i, i, pm, rec, ref draws);
    }

    // One birth once its counts are raised: ring position, rotation, temp record, stored into instance n.
    private static void BornAt(ref PackContainerData bundle, BulletTemp* template, int group, int n, int i, PixelData* pm,
        PackPixelData* rec, ref DrawBlock draws)
    {
        float templateValue = template == null ? 0f : template->bulletBaseData.c1.Y;
        var anim = new Vector4(n, 0, 0, templateValue);
        BornRotation(template, ref anim, out Quaternion rotation);
        RingPos(ref draws, out Vector3 position, rec, i);
        Matrix4x4 m = Matrix4x4.CreateScale(0f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var temp = new Int2x4();
        temp.c0.x = n;
        temp.c3.x = (int)templateValue;
        PixelMapTemp(ref draws, pm, rec, ref temp, i);

        GroupViews g = GroupViews.Of(bundle, group);
        int w = BRGRendererContainer.Wrap(bundle, group, n);
        if (!g.Has(w)) return;
        BRGRendererContainer.SetMatrix(bundle, group, n, m);
        g.animData[w] = anim;
        g.temp[w] = temp;
    }

    /// <summary>Pixel-map part of a birth: pixel index, per-pixel speed, movement code and hit points.</summary>
    public static void DoPixelMap(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle, ref Int2x4 temp, int i)
    {
        var rec = (PackPixelData*)handle;
        Interlocked.Increment(ref rec->curPixelIndex);
        var draws = new DrawBlock(bundle, 1);
        PixelMapTemp(ref draws, PixelMap(pixelMaps, rec->pixelType), rec, ref temp, i);
    }

    private static void PixelMapTemp(ref DrawBlock draws, PixelData* pm, PackPixelData* rec, ref Int2x4 temp, int i)
    {
        int speed = pm == null ? 0 : pm->speed;
        temp.c0.y = i;
        temp.c1 = new Int2(0, speed + draws.Int(4L * speed));
        temp.c2 = new Int2(rec->moveMethod, 0);
        temp.c3.y = rec->hp;
    }

    /// <summary>Moves instance <paramref name="n"/> to a new start point on the birth ring, keeping rotation and scale.</summary>
    public static int RandomPosBullets(ref PackContainerData bundle, int group, int n, int i, IntPtr handle)
    {
        if (handle == IntPtr.Zero || !BRGRendererContainer.ValidGroup(bundle, group)) return n;
        Matrix4x4 m = BRGRendererContainer.GetMatrix(bundle, group, n);
        GetPos(ref bundle, out Vector3 position, handle, i);
        m.Translation = position;
        BRGRendererContainer.SetMatrix(bundle, group, n, m);
        return n;
    }

    /// <summary>
    /// <see cref="RandomPosBullets"/> for pixels [first, first + count) at instances vis + i, with the
    /// run's ring draws claimed from the shared generator in one block, or taken from the job's
    /// claim (<paramref name="claimed"/>, two draws a pixel) by the pixels' place in it.
    /// </summary>
    public static void RandomPosBulletsRun(ref PackContainerData bundle, int group, int vis, int first, int count, IntPtr handle, uint claimed = 0)
    {
        if (handle == IntPtr.Zero || count <= 0 || !BRGRendererContainer.ValidGroup(bundle, group)) return;
        var rec = (PackPixelData*)handle;
        var draws = claimed != 0 ? new DrawBlock(claimed, ScatterDrawsPerPixel * first) : new DrawBlock(bundle, ScatterDrawsPerPixel * count);
        for (int i = first; i < first + count; i++)
        {
            int n = vis + i;
            Matrix4x4 m = BRGRendererContainer.GetMatrix(bundle, group, n);
            RingPos(ref draws, out Vector3 position, rec, i);
            m.Translation = position;
            BRGRendererContainer.SetMatrix(bundle, group, n, m);
        }
    }
}
