using System.Numerics;
using System.Runtime.CompilerServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

public static unsafe partial class UtilityHelper
{
    /// <summary>
    /// One pixel step for slot <c>ids.Z</c> of the entity at instance <c>ids.Y</c> of group <c>ids.X</c>:
    /// the instance's matrix and colour are recomputed from the record and its pixel map.
    /// </summary>
    public static void DoMoveBuilding(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, Int4 ids,
        IntPtr handle, int fallingIndex, in NativeHashMap<uint, IntPtr> idMap)
    {
        if (handle == IntPtr.Zero) return;
        var ctx = BeginEntity((PackPixelData*)handle, pixelMaps, idMap);
        GroupViews g = GroupViews.Of(bundle, ids.X);
        MovePixel(ref bundle, ref ctx, in g, ids.Y, ids.Z, fallingIndex);
    }

    /// <summary>
    /// The pixel step over an already gathered entity and group. Writes back only what changes (matrix,
    /// packed forms, colour); the animation vector and temp record stay as they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void MovePixel(ref PackContainerData bundle, ref MoveContext ctx, in GroupViews g, int n, int slot, int fallingIndex)
    {
        if (!g.Has(n) || ctx.pm == null) return;
        PackPixelData* rec = ctx.rec;
        ref NativeList<KeyValueData> live = ref rec->PosKeyValueDatas;
        if ((uint)slot >= (uint)live.Length) return;
        int k = live.Ptr[slot].posIndex;

        ref Matrix4x4 m = ref g.matrix[n];
        var position = new Vector3(m.M41, m.M42, (k + rec->depth) / 100f);
        Vector4 colour = g.color[n];
        var scale = new Vector3(ctx.size2);
        Place(ref bundle, ref ctx, k, slot, ref position, ref colour, ref scale, fallingIndex);
        g.color[n] = colour;
        g.SetTranslationScale(n, position, scale);
    }

    /// <summary>Forwards to <see cref="BulletMovePosition"/>.</summary>
    public static void MoveBullets(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, ref Matrix4x4 matrix,
        ref Vector4 colour, IntPtr handle, int i, int fallingIndex, in NativeHashMap<uint, IntPtr> idMap)
        => BulletMovePosition(ref bundle, ref matrix, pixelMaps, ref colour, handle, i, fallingIndex, idMap);

    /// <summary>New matrix and colour of slot <paramref name="i"/> (value form, for callers holding copies).</summary>
    public static void BulletMovePosition(ref PackContainerData bundle, ref Matrix4x4 matrix, in NativeHashMap<int, PixelData> pixelMaps,
        ref Vector4 colour, IntPtr handle, int i, int fallingIndex, in NativeHashMap<uint, IntPtr> idMap)
    {
        if (handle == IntPtr.Zero) return;
        var rec = (PackPixelData*)handle;
        var ctx = BeginEntity(rec, pixelMaps, idMap);
        if (ctx.pm == null || (uint)i >= (uint)rec->PosKeyValueDatas.Length) return;
        int k = rec->PosKeyValueDatas.Ptr[i].posIndex;
        var position = new Vector3(matrix.M41, matrix.M42, (k + rec->depth) / 100f);
        var scale = new Vector3(ctx.size2);
        Place(ref bundle, ref ctx, k, i, ref position, ref colour, ref scale, fallingIndex);
        matrix = new Matrix4x4(scale.X, 0, 0, 0, 0, scale.Y, 0, 0, 0, 0, scale.Z, 0, position.X, position.Y, position.Z, 1);
    }

    // Rain: each drop falls along its own line; the step it crosses the ground a copy lands in the falling group.
    private static void Rain(ref PackContainerData bundle, ref MoveContext ctx, int S, int slot, float w,
        ref Vector3 position, ref Vector3 scale, int fallingIndex)
    {
        PackPixelData* rec = ctx.rec;
        int renderTime = rec->renderTime;
        if (S >= renderTime) { scale = Vector3.Zero; return; }
        scale = new Vector3(1.5f);
        ref NativeList<Float3x2> paths = ref rec->parentPos;
        if ((uint)S >= (uint)paths.Length) return;
        Vector3 N = BezierCurve.BezierFirstOrder(paths.Ptr[S], w * (renderTime - S) / 100f);
        if (position.Y > 0 && N.Y <= 0 && fallingIndex >= 0)
        {
            int group = rec->renderQueueIndex;
            int src = rec->visIndex + slot;
            GroupViews g = GroupViews.Of(bundle, group);
            if (g.Has(src)) BRGRenderContainerAnim.CopyToFalling(bundle, group, src, g.matrix[src], fallingIndex);
        }
        if (N.Y < 0)
        {
            position.Y = 0;
            scale = Vector3.Zero;
            return;
        }
        scale = new Vector3(2f);
        position.X = N.X;
        position.Y = N.Y;
    }
}
