using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// Per-entity critical sections of the hit job. Knocking a pixel off rewrites the entity's slot table,
/// live pixel list and instances, so two knock-offs on one entity must not interleave. Locks are
/// striped by record address: two entities that share a stripe only wait for each other. A thread
/// never holds two stripes at once, so there is no lock order to get wrong.
/// </summary>
internal static unsafe class EntityLocks
{
    private const int Stripes = 4096;
    // One cache line per stripe: packed locks would make threads working on different entities fight over lines.
    private const int Stride = 16;
    private static readonly int* Table = (int*)NativeMemory.AlignedAlloc(Stripes * Stride * sizeof(int), 64);

    static EntityLocks() => new Span<int>(Table, Stripes * Stride).Clear();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int* Of(PackPixelData* rec) => Table + Stride * (int)(((ulong)rec * 0x9E3779B97F4A7C15UL) >> 52);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int* Enter(PackPixelData* rec)
    {
        int* l = Of(rec);
        if (Interlocked.CompareExchange(ref *l, 1, 0) != 0) Contended(l);
        return l;
    }

    private static void Contended(int* l)
    {
        var spin = new SpinWait();
        do spin.SpinOnce(-1);
        while (Volatile.Read(ref *l) != 0 || Interlocked.CompareExchange(ref *l, 1, 0) != 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Exit(int* l) => Volatile.Write(ref *l, 0);
}

/// <summary>The last looked-up target look: consecutive attacker pixels mostly test the same targets.</summary>
public unsafe struct LookCache
{
    public int pixelType;
    public PixelData* pm;
    public bool valid;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public PixelData* Get(in NativeHashMap<int, PixelData> pixelMaps, int type)
    {
        if (valid && type == pixelType) return pm;
        pm = UtilityHelper.PixelMap(pixelMaps, type);
        pixelType = type;
        valid = true;
        return pm;
    }
}

public static unsafe partial class UtilityHelper
{
    public const float SpriteHitHalfSize = 16f;
    public const int HitFlashSteps = 10;

    /// <summary>The group an entity's instances are in: its own while active, the disable group when parked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int InstanceGroup(PackPixelData* rec, int disableIndex) => rec->entityState > 0 ? rec->renderQueueIndex : disableIndex;

    /// <summary>
    /// The slot-table cell at or next to <paramref name="c"/> that holds a live pixel: c, then left,
    /// right, the row below and the row above; −1 when none does.
    /// </summary>
    public static int MapIndex(PackPixelData* rec, int c, int width, int length)
    {
        ref NativeList<int> map = ref rec->map;
        if (map.Ptr == null) return -1;
        if (length > map.Length) length = map.Length;
        if ((uint)c < (uint)length && map.Ptr[c] >= 0) return c;
        if ((uint)(c - 1) < (uint)length && map.Ptr[c - 1] >= 0) return c - 1;
        if ((uint)(c + 1) < (uint)length && map.Ptr[c + 1] >= 0) return c + 1;
        if ((uint)(c - width) < (uint)length && map.Ptr[c - width] >= 0) return c - width;
        if ((uint)(c + width) < (uint)length && map.Ptr[c + width] >= 0) return c + width;
        return -1;
    }

    /// <summary>
    /// Tests slot <paramref name="i"/> of an attacker against the target grid and applies its hits: a
    /// sprite target loses hp and flashes; a pixel target's struck pixel loses a hit point and at zero is
    /// knocked off into the falling group. Every hit also costs the attacking pixel a hit point.
    /// </summary>
    public static void DoCheckHit(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, IntPtr attacker, int i,
        Vector2 vMid, int extend, Grid* grid, int fallingIndex, int disableIndex, in NativeHashMap<uint, IntPtr> idMap)
    {
        if (attacker == IntPtr.Zero || grid == null) return;
        var rec = (PackPixelData*)attacker;
        PixelData* pm = PixelMap(pixelMaps, rec->pixelType);
        if (pm == null) return;
        var ctx = BeginEntity(rec, pixelMaps, idMap);
        ctx.settled = true;
        // Only entities with a live pixel list hit with pixels; a sprite-only record has no slot i.
        if (!StrikePoint(ref bundle, ref ctx, pm, rec, i, fallingIndex, out KeyValueData key, out Vector3 position)) return;
        var looks = new LookCache();
        CheckHitAt(ref bundle, pixelMaps, rec, i, key, position.X, position.Y, vMid, extend, grid, fallingIndex, disableIndex, ref looks);
    }

    /// <summary>
    /// Where the pixel in live slot <paramref name="i"/> of an attacker strikes this step (its key and
    /// place); false when the slot holds no pixel of its look. The attacker's context is gathered once
    /// by the caller, settled for the hit test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StrikePoint(ref PackContainerData bundle, ref MoveContext ctx, PixelData* pm, PackPixelData* rec, int i,
        int fallingIndex, out KeyValueData key, out Vector3 position)
    {
        position = Vector3.Zero;
        key = default;
        ref NativeList<KeyValueData> live = ref rec->PosKeyValueDatas;
        if ((uint)i >= (uint)live.Length) return false;
        key = live.Ptr[i];
        if (key.posIndex < 0 || key.posIndex >= pm->pixelColor.Length) return false;
        Vector4 colour = pm->pixelColor.Ptr[key.posIndex];
        Vector3 scale = Vector3.Zero;
        Place(ref bundle, ref ctx, key.posIndex, i, ref position, ref colour, ref scale, fallingIndex);
        return true;
    }

    /// <summary>
    /// Hit tests of slots [first, first + count) of one attacker, gathering the attacker once. With
    /// <paramref name="marks"/> the run only marks (at flat item <paramref name="flat"/> + slot − first)
    /// the slots that would strike, touching nothing; <see cref="ApplyMarkedHits"/> then strikes them.
    /// </summary>
    public static void CheckHitRun(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, IntPtr attacker, int first, int count,
        Vector2 vMid, int extend, Grid* grid, int fallingIndex, int disableIndex, in NativeHashMap<uint, IntPtr> idMap,
        byte* marks = null, int flat = 0)
    {
        if (attacker == IntPtr.Zero || grid == null) return;
        var rec = (PackPixelData*)attacker;
        PixelData* pm = PixelMap(pixelMaps, rec->pixelType);
        if (pm == null) return;
        var ctx = BeginEntity(rec, pixelMaps, idMap);
        ctx.settled = true;
        var looks = new LookCache();
        int end = first + count;
        for (int i = first; i < end; i++)
        {
            // Re-read per slot: a knock-off earlier in the run may have moved a pixel into a later slot.
            if ((uint)i >= (uint)rec->PosKeyValueDatas.Length) return;
            if (!StrikePoint(ref bundle, ref ctx, pm, rec, i, fallingIndex, out KeyValueData key, out Vector3 position)) continue;
            if (marks != null) marks[flat + i - first] = WouldHit(pixelMaps, rec, key, position.X, position.Y, vMid, extend, grid, ref looks) ? (byte)1 : (byte)0;
            else CheckHitAt(ref bundle, pixelMaps, rec, i, key, position.X, position.Y, vMid, extend, grid, fallingIndex, disableIndex, ref looks);
        }
    }

    /// <summary>
    /// Strikes the marked items of a marking run, one after the other in item order. The parallel run
    /// does the costly part (placing every attacking pixel and testing it against its cell) without
    /// writing; the few pixels that strike are applied here in a fixed order, so a night plays the
    /// same way on any number of threads (which pixel a near miss takes, which slot moves where, where
    /// a falling copy lands in its group all depend on the order of the strikes).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled once, at the realm's start: see Warm
    public static void ApplyMarkedHits(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, NativeList<IntPtr> attackers,
        NativeList<int> lens, byte* marks, int count, Vector2 vMid, int extend, Grid* grid, int fallingIndex, int disableIndex,
        in NativeHashMap<uint, IntPtr> idMap)
    {
        int n = 0;
        int entities = Math.Min(lens.Length, attackers.Length);
        for (int e = 0; e < entities && n < count; e++)
        {
            int len = lens.Ptr[e];
            int end = Math.Min(n + len, count);
            int firstMarked = n;
            while (firstMarked < end && marks[firstMarked] == 0) firstMarked++;
            if (firstMarked == end)
            {
                n = end;
                continue;
            }
            var rec = (PackPixelData*)attackers.Ptr[e];
            PixelData* pm = PixelMap(pixelMaps, rec->pixelType);
            if (pm == null)
            {
                n = end;
                continue;
            }
            var ctx = BeginEntity(rec, pixelMaps, idMap);
            ctx.settled = true;
            var looks = new LookCache();
            for (int item = firstMarked; item < end; item++)
            {
                if (marks[item] == 0) continue;
                int i = item - n;
                // The slot's pixel now: an earlier strike of this attacker may have moved another pixel into it.
                if (i >= rec->curPixelIndex || !StrikePoint(ref bundle, ref ctx, pm, rec, i, fallingIndex, out KeyValueData key, out Vector3 position)) continue;
                CheckHitAt(ref bundle, pixelMaps, rec, i, key, position.X, position.Y, vMid, extend, grid, fallingIndex, disableIndex, ref looks);
            }
            n = end;
        }
    }

    /// <summary>Whether the pixel at (x, y) would strike a target of the cell: the hit test without its writes.</summary>
    private static bool WouldHit(in NativeHashMap<int, PixelData> pixelMaps, PackPixelData* rec, KeyValueData key, float x, float y,
        Vector2 vMid, int extend, Grid* grid, ref LookCache looks)
    {
        if (key.posIndex < 0) return false;
        int n = GridListContainer.CheckInGrid(new Vector3(x, y, 0), vMid, extend);
        if (n < 0) return false;
        Grid* cell = grid + n;
        int count = GridListContainer.CellCount(cell);
        for (int j = 0; j < count; j++)
        {
            var target = (PackPixelData*)cell->ptrs.Ptr[j];
            if (target == null || target == rec) continue;
            if (target->isPixelMap == 1)
            {
                if (MathF.Abs(x - target->pos.c0.X) < SpriteHitHalfSize && MathF.Abs(y - target->pos.c0.Y) < SpriteHitHalfSize) return true;
                continue;
            }
            if (target->curPixelIndex <= 0) continue;
            if (PixelUnder(looks.Get(pixelMaps, target->pixelType), target, x, y) >= 0) return true;
        }
        return false;
    }

    // The slot-table cell of the target's live pixel under (x, y), near misses included, or -1.
    private static int PixelUnder(PixelData* tpm, PackPixelData* target, float x, float y)
    {
        if (tpm == null) return -1;
        float s2 = 2f * tpm->size;
        int w = tpm->width;
        float tdir = target->dir.X;
        float dx0 = (x - target->pos.c0.X) * tdir, dy0 = y - target->pos.c0.Y;
        float turn = tdir * (tpm->showPos.Z + target->pos.c0.Z);
        float dx = dx0, dy = dy0;
        if (turn != 0) // most targets stand upright
        {
            (float sn, float cs) = MathF.SinCos(turn * Deg2Rad);
            dx = dx0 * cs - dy0 * sn;
            dy = dx0 * sn + dy0 * cs;
        }
        if (s2 * (w / 2) <= MathF.Abs(dx) || s2 == 0) return -1;
        int row = (int)(dy / s2);
        int c = (int)(dx / s2 + w * row - tpm->showPos.X);
        return MapIndex(target, c, w, target->map.Length);
    }

    /// <summary>The hit test of one attacker pixel whose place (x, y) is known.</summary>
    public static void CheckHitAt(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, PackPixelData* rec, int i,
        KeyValueData key, float x, float y, Vector2 vMid, int extend, Grid* grid, int fallingIndex, int disableIndex, ref LookCache looks)
    {
        int n = GridListContainer.CheckInGrid(new Vector3(x, y, 0), vMid, extend);
        if (n < 0) return;
        Grid* cell = grid + n;
        int count = GridListContainer.CellCount(cell);
        if (count < cell->curIndex) cell->curIndex = count;
        if (count <= 0) return;

        // The attacking pixel pays for all its hits in this cell at once: one entry to its entity's
        // section instead of one per hit.
        int hits = 0;
        for (int j = 0; j < count; j++)
        {
            var target = (PackPixelData*)cell->ptrs.Ptr[j];
            if (target == null || target == rec) continue;
            if (target->isPixelMap == 1)
            {
                if (MathF.Abs(x - target->pos.c0.X) < SpriteHitHalfSize && MathF.Abs(y - target->pos.c0.Y) < SpriteHitHalfSize)
                {
                    Interlocked.Decrement(ref target->hp);
                    if (Volatile.Read(ref target->beHit) <= 0) Volatile.Write(ref target->beHit, HitFlashSteps);
                    hits++;
                }
                continue;
            }
            if (Volatile.Read(ref target->curPixelIndex) <= 0) continue;
            if (StrikePixel(ref bundle, looks.Get(pixelMaps, target->pixelType), target, x, y, key, fallingIndex, disableIndex))
                hits++;
        }
        if (hits > 0) DeCrement(ref bundle, InstanceGroup(rec, disableIndex), i, rec, key, hits);
    }

    // Finds the target pixel under (x, y) and takes a hit point from it; true when a pixel was struck.
    private static bool StrikePixel(ref PackContainerData bundle, PixelData* tpm, PackPixelData* target,
        float x, float y, KeyValueData key, int fallingIndex, int disableIndex)
    {
        if (tpm == null || key.posIndex < 0) return false;
        int* gate = EntityLocks.Enter(target);
        try
        {
            ref NativeList<int> map = ref target->map;
            int cellIndex = PixelUnder(tpm, target, x, y);
            if (cellIndex < 0) return false;
            int v = map.Ptr[cellIndex];
            if (v < 0) return false;
            int group = InstanceGroup(target, disableIndex);
            int inst = v + target->visIndex;
            GroupViews g = GroupViews.Of(bundle, group);
            if (inst < 0 || !g.Has(inst)) return false;
            int hp = Interlocked.Decrement(ref g.temp[inst].c3.y);
            if (target->type == PixelType.BuildingRampart) Interlocked.Increment(ref RunStats.RampartHits);
            if (hp <= 0)
            {
                BRGRenderContainerAnim.CopyToFalling(bundle, group, inst, g.matrix[inst], fallingIndex);
                map.Ptr[cellIndex] = -1;
                RemoveSlot(ref bundle, target, v, group);
                if (target->type == PixelType.BuildingRampart) Interlocked.Increment(ref RunStats.RampartDamage);
            }
            return true;
        }
        finally { EntityLocks.Exit(gate); }
    }

    /// <summary>
    /// Takes <paramref name="hits"/> hit points from the attacker's pixel and knocks it off at zero or below (no falling copy). The
    /// pixel is found through its slot-table cell, so a pixel that another knock-off moved to a new slot
    /// this step still pays for its own hit, and a pixel already gone pays nothing.
    /// </summary>
    public static void DeCrement(ref PackContainerData bundle, int group, int i, PackPixelData* rec, KeyValueData key, int hits = 1)
    {
        if (key.posIndex < 0 || hits <= 0) return;
        int* gate = EntityLocks.Enter(rec);
        try
        {
            ref NativeList<int> map = ref rec->map;
            int slot = i;
            if ((uint)key.keyIndex < (uint)map.Length)
            {
                slot = map.Ptr[key.keyIndex];
                if (slot < 0) return;
            }
            else if (map.Ptr != null) return;
            GroupViews g = GroupViews.Of(bundle, group);
            int inst = rec->visIndex + slot;
            if (!g.Has(inst)) return;
            int hp = Interlocked.Add(ref g.temp[inst].c3.y, -hits);
            if (hp > 0 || (uint)key.keyIndex >= (uint)map.Length) return;
            map.Ptr[key.keyIndex] = -1;
            RemoveSlot(ref bundle, rec, slot, group);
        }
        finally { EntityLocks.Exit(gate); }
    }

    // Closes the freed slot v: the last live slot moves into it (slot table, live list, instance). Caller holds the entity's lock.
    private static void RemoveSlot(ref PackContainerData bundle, PackPixelData* rec, int v, int group)
    {
        int last = Interlocked.Decrement(ref rec->curPixelIndex);
        if (last < 0 || last == v) return;
        ref NativeList<KeyValueData> live = ref rec->PosKeyValueDatas;
        ref NativeList<int> map = ref rec->map;
        if ((uint)last >= (uint)live.Length || (uint)v >= (uint)live.Length) return;
        int movedCell = live.Ptr[last].keyIndex;
        if ((uint)movedCell < (uint)map.Length) map.Ptr[movedCell] = v;
        live.Ptr[v] = live.Ptr[last];
        BRGRenderContainerAnim.SetAllDataByIndex(bundle, group, v + rec->visIndex, last + rec->visIndex);
    }
}
