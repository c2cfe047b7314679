using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo;

/// <summary>Four signed 32-bit integers (group, instance, slot, spare) passed to the pixel step.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Int4
{
    public int X, Y, Z, W;
    public Int4(int x, int y, int z, int w) { X = x; Y = y; Z = z; W = w; }
}

/// <summary>Maps a flat item index over entities × pixels back to (entity, local pixel).</summary>
public static unsafe class ItemMapping
{
    /// <summary>
    /// Walks <paramref name="lens"/> from the first entity; returns the local pixel index and sets
    /// <paramref name="entity"/>. Negative lengths count as 0. Returns −1 past the last entity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetOffsetIndex(in NativeList<int> lens, int index, out int entity)
    {
        entity = 0;
        int n = lens.Length;
        while (entity < n)
        {
            int len = lens.Ptr[entity];
            if (len < 0) len = 0;
            if (index - len < 0) return index;
            index -= len;
            entity++;
        }
        return -1;
    }
}

/// <summary>
/// Movement step over every pixel of the driver's moving entities: items are flattened entities ×
/// pixels through <see cref="lens"/> and <see cref="offsets"/>. Run per item (<see cref="Execute(int)"/>)
/// or, faster, per batch (<see cref="Execute(int, int)"/>), which gathers each entity once per run.
/// </summary>
public unsafe struct UpdateMotion : IJobParallelFor, IJobParallelForBatch, IRecover
{
    public int fallingIndex;
    public PackContainerData containerData;
    public int typeIndex;
    public NativeList<int> lens;
    public NativeList<int> offsets;
    public NativeList<IntPtr> updatingList;
    public NativeHashMap<int, PixelData> pixelDatasMap;
    public NativeHashMap<uint, IntPtr> dicIntPtr;

    public void Execute(int index)
    {
        int p = ItemMapping.GetOffsetIndex(lens, index, out int e);
        if (p < 0 || e >= updatingList.Length) return;
        UtilityHelper.DoMoveBuilding(ref containerData, pixelDatasMap, new Int4(typeIndex, offsets.Ptr[e] + p, p, 0),
            updatingList.Ptr[e], fallingIndex, dicIntPtr);
    }

    public void Execute(int start, int count)
    {
        int p = ItemMapping.GetOffsetIndex(lens, start, out int e);
        if (p < 0) return;
        GroupViews g = GroupViews.Of(containerData, typeIndex);
        int remaining = count;
        int entities = Math.Min(lens.Length, Math.Min(offsets.Length, updatingList.Length));
        while (remaining > 0 && e < entities)
        {
            int len = lens.Ptr[e];
            int run = Math.Min(len - p, remaining);
            if (run > 0)
            {
                var handle = (PackPixelData*)updatingList.Ptr[e];
                if (handle != null)
                {
                    var ctx = UtilityHelper.BeginEntity(handle, pixelDatasMap, dicIntPtr);
                    int offset = offsets.Ptr[e];
                    for (int q = p; q < p + run; q++)
                        UtilityHelper.MovePixel(ref containerData, ref ctx, in g, offset + q, q, fallingIndex);
                }
                remaining -= run;
            }
            e++;
            p = 0;
        }
    }

    public void Recover() { }
}

/// <summary>Hit test of every pixel of the entities near a target category (one item per attacker pixel).</summary>
public unsafe struct CheckHit : IJobParallelFor, IJobParallelForBatch, IRecover
{
    public int disableIndex;
    public int fallingIndex;
    public PackContainerData containerData;
    public NativeList<int> lens;
    public NativeList<int> offsets;
    public NativeList<IntPtr> crashList;
    public NativeHashMap<int, PixelData> pixelDatas;
    public NativeHashMap<uint, IntPtr> dicIntPtr;
    public Vector2 vMid;
    public int extend;
    public Grid* gridPtr;
    /// <summary>
    /// When set (one byte per item), the job only marks the items that strike and the caller applies
    /// them in order (<see cref="UtilityHelper.ApplyMarkedHits"/>); when null, every item strikes at once.
    /// </summary>
    public byte* marks;

    public void Execute(int index)
    {
        int p = ItemMapping.GetOffsetIndex(lens, index, out int e);
        if (p < 0 || e >= crashList.Length) return;
        if (marks != null)
        {
            UtilityHelper.CheckHitRun(ref containerData, pixelDatas, crashList.Ptr[e], p, 1, vMid, extend, gridPtr, fallingIndex, disableIndex, dicIntPtr, marks, index);
            return;
        }
        UtilityHelper.DoCheckHit(ref containerData, pixelDatas, crashList.Ptr[e], p, vMid, extend, gridPtr, fallingIndex, disableIndex, dicIntPtr);
    }

    public void Execute(int start, int count)
    {
        int p = ItemMapping.GetOffsetIndex(lens, start, out int e);
        if (p < 0) return;
        int remaining = count;
        int entities = Math.Min(lens.Length, crashList.Length);
        while (remaining > 0 && e < entities)
        {
            int run = Math.Min(lens.Ptr[e] - p, remaining);
            if (run > 0)
            {
                UtilityHelper.CheckHitRun(ref containerData, pixelDatas, crashList.Ptr[e], p, run, vMid, extend, gridPtr,
                    fallingIndex, disableIndex, dicIntPtr, marks, start + count - remaining);
                remaining -= run;
            }
            e++;
            p = 0;
        }
    }

    public void Recover() { }
}

/// <summary>Pixel birth: instance <c>vis + i</c> of group <c>typeIndex</c> for pixel i of entity <c>intPtr</c>.</summary>
public unsafe struct BornBullets : IJobParallelFor, IJobParallelForBatch, IRecover
{
    public int vis;
    public PackContainerData containerData;
    public int typeIndex;
    public NativeList<int> skillID;
    public NativeHashMap<int, IntPtr> bulletsData;
    public IntPtr intPtr;
    public NativeHashMap<int, PixelData> pixelDatasMap;
    /// <summary>The job's draws claimed before it started (<see cref="UtilityHelper.ClaimDraws"/>), 0 to claim them per batch.</summary>
    public uint claimedDraws;

    public void Execute(int i)
    {
        if (claimedDraws != 0) UtilityHelper.BornBulletsRun(ref containerData, Template(), typeIndex, vis, i, 1, pixelDatasMap, intPtr, claimedDraws);
        else UtilityHelper.BornBullets(ref containerData, Template(), typeIndex, vis + i, i, pixelDatasMap, intPtr);
    }

    /// <summary>Per batch: the counts are raised once per batch; the draws are the batch's part of the job's claim.</summary>
    public void Execute(int start, int count)
        => UtilityHelper.BornBulletsRun(ref containerData, Template(), typeIndex, vis, start, count, pixelDatasMap, intPtr, claimedDraws);

    private BulletTemp* Template()
        => skillID.Length > 0 && bulletsData.IsCreated && bulletsData.TryGetValue(skillID.Ptr[0], out IntPtr t) ? (BulletTemp*)t : null;

    public void Recover() { }
}

/// <summary>Grid rebuild, second half: each entity empties its cell list and enters the cells it covers.</summary>
public unsafe struct AddEntitiesToGridJob : IJobParallelFor, IRecover
{
    public NativeHashMap<int, PixelData> pixelDatasMap;
    public NativeList<IntPtr> intPtrList;
    public Grid* grid;
    public Vector2 vMid;
    public int extend;
    /// <summary>The grid's category; a listed record retyped out of it (an exploding zombie) is not entered. 0 enters all.</summary>
    public int category;

    public void Execute(int i)
    {
        if ((uint)i >= (uint)intPtrList.Length) return;
        IntPtr h = intPtrList.Ptr[i];
        if (h == IntPtr.Zero) return;
        var r = (PackPixelData*)h;
        r->gridPtrs.Clear();
        if (category != 0 && r->entityType != category) return;
        GridListContainer.AddEntitiesToGrid(pixelDatasMap, h, grid, vMid, extend);
    }

    public void Recover() { }
}

/// <summary>Grid rebuild, first half: empties cell i.</summary>
public unsafe struct RemoveEntityFromGrid : IJobParallelFor, IRecover
{
    public Grid* grid;

    public void Execute(int i)
    {
        if (grid != null && (uint)i < GridListContainer.mRow * GridListContainer.mCol) GridListContainer.EmptyCell(grid + i);
    }

    public void Recover() { }
}

/// <summary>Scatters instance <c>vis + i</c> back onto the birth ring (an entity leaving the view).</summary>
public unsafe struct RandomPosBullets : IJobParallelFor, IJobParallelForBatch
{
    public int vis;
    public PackContainerData containerData;
    public int typeIndex;
    public IntPtr intPtr;
    /// <summary>The job's draws claimed before it started (<see cref="UtilityHelper.ClaimDraws"/>), 0 to claim them per batch.</summary>
    public uint claimedDraws;

    public void Execute(int i)
    {
        if (claimedDraws != 0) UtilityHelper.RandomPosBulletsRun(ref containerData, typeIndex, vis, i, 1, intPtr, claimedDraws);
        else UtilityHelper.RandomPosBullets(ref containerData, typeIndex, vis + i, i, intPtr);
    }

    /// <summary>Per batch: the batch's part of the job's claim, or draws claimed once per batch.</summary>
    public void Execute(int start, int count) => UtilityHelper.RandomPosBulletsRun(ref containerData, typeIndex, vis, start, count, intPtr, claimedDraws);
}

/// <summary>One step of every collected falling pixel. <c>collectPixels</c> must stay put while the job runs.</summary>
public unsafe struct Falling : IJobParallelFor, IJobParallelForBatch, IRecover
{
    public int typeIndex;
    public int* collectPixels;
    public PackContainerData containerData;

    public void Execute(int n) => UtilityHelper.Falling(ref containerData, typeIndex, n, collectPixels);

    /// <summary>Per batch: one counter reservation per chunk of survivors, kept in entry order.</summary>
    public void Execute(int start, int count) => UtilityHelper.FallingRun(ref containerData, typeIndex, start, count, collectPixels);

    public void Recover() { }
}

/// <summary>Creates coin instance <c>vis + i</c>.</summary>
public unsafe struct BornCoin : IJobParallelFor, IJobParallelForBatch, IRecover
{
    public int vis;
    public PackContainerData containerData;
    public float distance;
    public int typeIndex;
    public float posX;
    /// <summary>The job's draws claimed before it started (one per coin), 0 to draw them as the coins are made.</summary>
    public uint claimedDraws;

    public void Execute(int i) => Execute(i, 1);

    public void Execute(int start, int count)
    {
        if (claimedDraws != 0) UtilityHelper.BornCoinRun(ref containerData, typeIndex, vis, start, count, posX, distance, claimedDraws);
        else
            for (int i = start; i < start + count; i++) UtilityHelper.BornCoin(ref containerData, typeIndex, vis + i, posX, distance);
    }

    public void Recover() { }
}

/// <summary>One step of every collected coin. <c>coinPtr</c> must stay put while the job runs.</summary>
public unsafe struct UpdateMotionCoin : IJobParallelFor, IJobParallelForBatch, IRecover
{
    public PackContainerData containerData;
    public int typeIndex;
    public int* coinPtr;
    public Grid* gridPtr;
    public Vector2 vMid;

    public void Execute(int i) => UtilityHelper.MoveCoin(ref containerData, typeIndex, i, gridPtr, coinPtr, vMid);

    /// <summary>Per batch: one counter reservation per chunk of survivors, kept in entry order.</summary>
    public void Execute(int start, int count) => UtilityHelper.MoveCoinRun(ref containerData, typeIndex, start, count, coinPtr);

    public void Recover() { }
}

/// <summary>A hop of entity i toward its target: up when it touches the ground, gravity 0.1 per step.</summary>
public unsafe struct EnemyDoMoveClose : IJobParallelFor, IRecover
{
    public NativeList<IntPtr> intPtrList;

    public void Execute(int i)
    {
        if ((uint)i >= (uint)intPtrList.Length) return;
        var rec = (PackPixelData*)intPtrList.Ptr[i];
        if (rec == null) return;
        if (rec->pos.c0.Y < 0) rec->dir.Y = 1;
        rec->pos.c0.X += rec->dir.X;
        rec->pos.c0.Y += rec->dir.Y;
        rec->dir.Y -= 0.1f;
        rec->curTime += 1;
    }

    public void Recover() { }
}
