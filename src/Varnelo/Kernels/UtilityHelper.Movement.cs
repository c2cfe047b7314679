using System.Numerics;
using System.Runtime.CompilerServices;
using Varnelo.Engine.Collections;
using Codes = Varnelo.MoveMethod;

namespace Varnelo;

/// <summary>
/// Per-entity values of the placement, gathered once for a run of pixels of one entity so the pixel
/// loop does no lookups. Built by <see cref="UtilityHelper.BeginEntity"/>.
/// </summary>
public unsafe struct MoveContext
{
    public PackPixelData* rec;
    public PixelData* pm;
    public PackPixelData* parent; // null when parentID names no live entity
    public Vector2 c0;
    public float dirX;
    public float size2; // 2 · size
    public float cosT, sinT; // the turn θ = dir.x · (showPos.z + c0.z)
    public float cosZ, sinZ; // the curve turn dir.x · c0.z
    public float pixelCountF;
    public int code;
    public bool transparent;
    public bool valid;
    /// <summary>
    /// Set by the hit test: a melee swing's pixels strike where the blade is, not where their drawn
    /// copies are still easing in from (which, for the hit test's zero start, is near the world origin).
    /// </summary>
    public bool settled;
}

/// <summary>The simulation kernels: static functions over records, pixel maps and instance data.</summary>
public static unsafe partial class UtilityHelper
{
    public const float Deg2Rad = 0.017453292f;
    private const float TwelvePi = 12f * MathF.PI;

    /// <summary>A wave rising from 0 to 1 over 15 steps and falling back over the next 15.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(int n)
    {
        int m = n % 30;
        return (m < 15 ? m : 30 - m) / 15f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Rot(float cos, float sin, Vector2 v) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 RotDeg(float deg, Vector2 v)
    {
        (float s, float c) = MathF.SinCos(deg * Deg2Rad);
        return Rot(c, s, v);
    }

    /// <summary>The pixel map of a look, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static PixelData* PixelMap(in NativeHashMap<int, PixelData> pixelMaps, int pixelType)
        => pixelMaps.IsCreated ? pixelMaps.GetValuePtr(pixelType) : null;

    /// <summary>The live record with this ID, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static PackPixelData* Lookup(in NativeHashMap<uint, IntPtr> idMap, uint id)
    {
        if (id == 0 || !idMap.IsCreated) return null;
        return idMap.TryGetValue(id, out IntPtr p) ? (PackPixelData*)p : null;
    }

    /// <summary>Gathers the per-entity values of the placement (pixel map, parent, turn).</summary>
    public static MoveContext BeginEntity(PackPixelData* rec, in NativeHashMap<int, PixelData> pixelMaps, in NativeHashMap<uint, IntPtr> idMap)
        => BeginEntity(rec, rec == null ? null : PixelMap(pixelMaps, rec->pixelType), idMap);

    public static MoveContext BeginEntity(PackPixelData* rec, PixelData* pm, in NativeHashMap<uint, IntPtr> idMap)
    {
        var ctx = new MoveContext { rec = rec, pm = pm };
        if (rec == null || pm == null) return ctx;
        ctx.parent = rec->parentID != 0 ? Lookup(idMap, rec->parentID) : null;
        ctx.c0 = new Vector2(rec->pos.c0.X, rec->pos.c0.Y);
        ctx.dirX = rec->dir.X;
        ctx.size2 = 2f * pm->size;
        (ctx.sinT, ctx.cosT) = MathF.SinCos(ctx.dirX * (pm->showPos.Z + rec->pos.c0.Z) * Deg2Rad);
        (ctx.sinZ, ctx.cosZ) = MathF.SinCos(ctx.dirX * rec->pos.c0.Z * Deg2Rad);
        ctx.pixelCountF = pm->pixelCount;
        ctx.code = rec->moveMethod;
        ctx.transparent = rec->isPixelMap == 2;
        ctx.valid = pm->pixelPos.Ptr != null && pm->pixelColor.Ptr != null;
        return ctx;
    }

    /// <summary>
    /// The placement of pixel index <paramref name="k"/> of an entity: reads and writes position, colour
    /// and scale. Looks the pixel map and parent up; the pixel loop uses the context form.
    /// </summary>
    public static void MoveMethod(ref PackContainerData bundle, PackPixelData* rec, int k, PixelData* pm,
        ref Vector3 position, ref Vector4 colour, ref Vector3 scale, int fallingIndex, in NativeHashMap<uint, IntPtr> idMap)
    {
        if (rec == null || pm == null) return;
        var ctx = BeginEntity(rec, pm, idMap);
        Place(ref bundle, ref ctx, k, k, ref position, ref colour, ref scale, fallingIndex);
    }

    /// <summary>
    /// The placement proper. <paramref name="slot"/> is the pixel's live slot, used only by the rain
    /// landing copy (the instance that lands is this pixel's own).
    /// </summary>
    public static void Place(ref PackContainerData bundle, ref MoveContext ctx, int k, int slot,
        ref Vector3 position, ref Vector4 colour, ref Vector3 scale, int fallingIndex)
    {
        PixelData* pm = ctx.pm;
        if (!ctx.valid || (uint)k >= (uint)pm->pixelPos.Length || (uint)k >= (uint)pm->pixelColor.Length) return;
        PackPixelData* rec = ctx.rec;
        Vector4 P = pm->pixelPos.Ptr[k];
        Vector4 C = pm->pixelColor.Ptr[k];
        float w = P.W;

        colour += (C - colour) * (w / 10f);
        if (ctx.transparent) colour = Vector4.Zero;
        float s2 = ctx.size2;
        scale = new Vector3(s2);

        var L = new Vector2((s2 * P.X + s2 * pm->showPos.X) * ctx.dirX, s2 * P.Y + pm->showPos.Y);
        Vector2 T = ctx.c0 + Rot(ctx.cosT, ctx.sinT, L);

        // S: the pixel's ordinal (timing and per-pixel paths), through the live pixel list.
        ref NativeList<KeyValueData> live = ref rec->PosKeyValueDatas;
        int S = (uint)k < (uint)live.Length ? live.Ptr[k].posIndex : k;
        int curTime = rec->curTime, renderTime = rec->renderTime;

        switch (ctx.code)
        {
            case Codes.Building:
                if (renderTime > 149) return;
                LerpXY(ref position, T, renderTime / 101f);
                return;

            case Codes.Role:
            {
                float t = Triangle(curTime);
                position.X = T.X;
                position.Y = T.Y + t * t * 3f * k / pm->height / pm->width;
                return;
            }

            case Codes.Grenade:
            {
                scale = Vector3.One;
                float phi = (ctx.dirX > 0 ? 0f : 135f) + (2 * S) % 45;
                Vector2 v = RotDeg(phi, new Vector2(2f * w * curTime, 0));
                position.X = ctx.c0.X + v.X;
                position.Y = ctx.c0.Y + v.Y;
                return;
            }

            case Codes.BulletShotGun:
            {
                PackPixelData* parent = ctx.parent;
                if (parent == null) return; // shooter gone: the pellet keeps its place
                float phi = rec->pos.c0.Z + (2 * S) % 16 - 8;
                Vector2 v = RotDeg(phi, new Vector2(w * ctx.dirX * curTime * 10f, 0));
                position.X = parent->pos.c0.X + 14f * ctx.dirX + v.X;
                position.Y = parent->pos.c0.Y - v.Y;
                return;
            }

            case Codes.BulletRifle:
            {
                if (S >= rec->shotTime || S >= curTime) { scale = Vector3.Zero; return; }
                PackPixelData* parent = ctx.parent;
                ref NativeList<Float3x2> paths = ref rec->parentPos;
                if (parent == null || (uint)S >= (uint)paths.Length) return;
                scale = Vector3.One;
                Float3x2 p = paths.Ptr[S];
                var curve = new Float3x3(p.c0, p.c1, new Vector3(p.c0.X + p.c1.Z * parent->dir.X, 0, 0));
                Vector3 r = BezierCurve.BezierSecondOrder(curve, w * (curTime - S) / 100f);
                position.X = r.X;
                position.Y = r.Y;
                return;
            }

            case Codes.BulletLaserRifle:
            {
                if (S >= 2 * curTime) { scale = Vector3.Zero; return; }
                PackPixelData* parent = ctx.parent;
                if (parent == null) return;
                Vector2 v = Rot(ctx.cosT, ctx.sinT, new Vector2(6f * ctx.dirX * (2 * curTime - S), 0));
                position.X = parent->pos.c0.X + v.X;
                position.Y = parent->pos.c0.Y + v.Y + 10f;
                return;
            }

            case Codes.BulletGrenadeWandering:
            case Codes.BulletSniperRifle:
                position.X = T.X;
                position.Y = T.Y;
                return;

            case Codes.WeaponMelee:
                if (renderTime < 500 && !ctx.settled) LerpXY(ref position, T, renderTime / 501f);
                else { position.X = T.X; position.Y = T.Y; }
                return;

            case Codes.BulletFlyingSword:
                if (Appeared(S, ctx.pixelCountF, renderTime))
                {
                    scale = new Vector3(2f * s2);
                    float r = new Vector2(s2 * P.X, s2 * P.Y).Length();
                    float phi = ctx.dirX * ((r % 5f) / 5f * (renderTime - S) % 360f);
                    Vector2 v = RotDeg(phi, new Vector2(ctx.dirX * r, 0));
                    position.X = ctx.c0.X + v.X;
                    position.Y = ctx.c0.Y + v.Y;
                }
                else { position.X = T.X; position.Y = T.Y; }
                return;

            case Codes.Environment:
                if (Appeared(S, ctx.pixelCountF, curTime))
                {
                    float h = w / 2f;
                    position.Y += (T.Y - position.Y) * h;
                    position.X += (T.X + 2f * k / pm->height / pm->width * Triangle(renderTime) - position.X) * h;
                }
                else scale = Vector3.Zero;
                return;

            case Codes.Rank:
            {
                float h = w / 2f;
                position.Y += (T.Y - position.Y) * h;
                position.X += (T.X + 3f * (pm->pixelCount - k) / pm->height / pm->width * Triangle(renderTime) - position.X) * h;
                return;
            }

            case Codes.Hide:
                scale = Vector3.Zero;
                return;

            case Codes.Finish:
                if (Appeared(S, ctx.pixelCountF, curTime)) { position.X = T.X; position.Y = T.Y; }
                else scale = Vector3.Zero;
                return;

            case Codes.WeatherSpring:
                Rain(ref bundle, ref ctx, S, slot, w, ref position, ref scale, fallingIndex);
                return;

            case Codes.EnvironmentButterfly:
            case Codes.EnvironmentLove:
            case 14:
            case Codes.EnvironmentRose:
            case Codes.EnvironmentLituus:
            case Codes.EnvironmentLotus:
            case Codes.EnvironmentStar:
            case Codes.EnvironmentTrap:
                if (!Appeared(S, ctx.pixelCountF, curTime)) { position.X = T.X; position.Y = T.Y; return; }
                Vector2 q = Curve(ref ctx, k, S, curTime, renderTime);
                // The curves have poles (tan, 1/√u, 1/X^…); a pixel at a pole sits on its place instead.
                if (float.IsFinite(q.X) && float.IsFinite(q.Y)) { position.X = q.X; position.Y = q.Y; }
                else { position.X = T.X; position.Y = T.Y; }
                return;

            default:
                position.X = T.X;
                position.Y = T.Y;
                return;
        }
    }

    // Pixels show up spread over 90 steps in ordinal order: visible once the counter passes S ÷ (count ÷ 90).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Appeared(int S, float pixelCount, int counter) => S / (pixelCount / 90f) < counter;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LerpXY(ref Vector3 position, Vector2 a, float t)
    {
        position.X += (a.X - position.X) * t;
        position.Y += (a.Y - position.Y) * t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ModCount(int v, int count) => count == 0 ? v : v % count;

    // The scenery curves, in world units; (position) is set by the caller.
    private static Vector2 Curve(ref MoveContext ctx, int k, int S, int curTime, int renderTime)
    {
        int count = ctx.pm->pixelCount;
        Vector2 c0 = ctx.c0;
        float u = ModCount(curTime - k, count) * TwelvePi / count;
        switch (ctx.code)
        {
            case Codes.EnvironmentButterfly:
            {
                float b = MathF.Exp(MathF.Cos(u)) - 2f * MathF.Cos(4f * u) + MathF.Pow(MathF.Sin(u / 12f), 5);
                float m = 2f * (2f * MathF.Sin(curTime * 0.5f) + 1f);
                return c0 + Rot(ctx.cosZ, ctx.sinZ, new Vector2(b * MathF.Sin(u) * m, b * MathF.Cos(u) * m));
            }
            case Codes.EnvironmentLove:
            {
                float m = MathF.Sin(u * MathF.PI / 1000f) + 1f;
                float su = MathF.Sin(u);
                float x = 16f * su * su * su;
                float y = 13f * MathF.Cos(u) - 5f * MathF.Cos(2f * u) - 2f * MathF.Cos(3f * u) - MathF.Cos(4f * u);
                return c0 + Rot(ctx.cosZ, ctx.sinZ, new Vector2(x * m, y * m));
            }
            case 14:
            {
                int n = ModCount(renderTime - S, count);
                float X = n / 5f;
                // sin X ÷ X^(10/13) tends to 0 at X = 0; an odd extension keeps negative X finite.
                float y = X == 0 ? 0f : 100f * MathF.Sin(X) / MathF.Pow(MathF.Abs(X), 10f / 13f);
                return new Vector2((k & 1) != 0 ? c0.X - X : c0.X + X, y);
            }
            case Codes.EnvironmentRose:
            {
                float q = curTime / 1000f % 7f;
                float r = 50f * MathF.Cos(q * u);
                return new Vector2(c0.X + r * MathF.Cos(u), c0.Y + r * MathF.Sin(u));
            }
            case Codes.EnvironmentLituus:
            {
                float r = (renderTime / 100f + 50f) / MathF.Sqrt(u);
                if ((k & 1) != 0) r = -r;
                return new Vector2(c0.X + r * MathF.Cos(u), c0.Y + r * MathF.Sin(u));
            }
            case Codes.EnvironmentLotus:
            {
                float q = curTime / 1000f % 10f;
                float s3 = MathF.Sin((q + 10f) * u);
                float r = (MathF.Sin(u) + s3 * s3 * s3) * 50f;
                return new Vector2(c0.X + r * MathF.Cos(u), c0.Y + r * MathF.Sin(u));
            }
            case Codes.EnvironmentStar:
            {
                float r = 50f * MathF.Tan(curTime / 100f + 1.8f * u);
                return new Vector2(c0.X + r * MathF.Cos(u), c0.Y + r * MathF.Sin(u));
            }
            default: // EnvironmentTrap
            {
                float a = curTime % 10000 / 250f;
                return new Vector2(c0.X + 50f * MathF.Sin(u * MathF.Pow(a, 1.02f)), c0.Y + 25f * MathF.Sin(a * u));
            }
        }
    }
}
