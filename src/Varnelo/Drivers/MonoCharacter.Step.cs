using System.Runtime.CompilerServices;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo;

// The fixed step: the grid, movement, the temp records and the hit test.
public unsafe partial class MonoCharacter
{
    public virtual void AddToGridPerFrame()
    {
        var grids = GridListContainer.Instance;
        Grid* grid = grids.GetGridPtr(kRoleTemPlate);
        if (grid == null) return;
        var clear = new RemoveEntityFromGrid { grid = grid };
        // Emptying a cell is a store or two: the whole grid takes microseconds on the caller, less than
        // waking the workers would (every driver does this every step).
        JobSystem.ParallelFor(ref clear, grids.Count, grids.Count);
        if (monoList.Length == 0) return;
        var add = new AddEntitiesToGridJob
        {
            pixelDatasMap = *instancePixel.GetRolePixelDataDic(),
            intPtrList = monoList,
            grid = grid,
            vMid = grids.GetMin,
            extend = GridListContainer.extend,
            category = kRoleTemPlate,
        };
        JobSystem.ParallelFor(ref add, monoList.Length, BatchSize(monoList.Length));
    }

    public virtual void AddToGrid(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        if ((r->entityType & EntityType.ignoreCheck) != 0) return;
        var grids = GridListContainer.Instance;
        Grid* grid = grids.GetGridPtr(kRoleTemPlate);
        if (grid == null) return;
        GridListContainer.AddEntitiesToGrid(*instancePixel.GetRolePixelDataDic(), handle, grid, grids.GetMin, GridListContainer.extend);
    }

    public virtual void UpdateMotion() => RunMotion(MapPixels(ref updatingList));

    /// <summary>
    /// Fills lens/offsets with the pixel count and first instance of every entity of <paramref name="list"/>,
    /// dropping the entities that have none left, and returns the total: the flat item mapping of a pixel job.
    /// </summary>
    protected int MapPixels(ref NativeList<IntPtr> list)
    {
        lens.Clear();
        offsets.Clear();
        int count = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var r = (PackPixelData*)list[i];
            if (r->curPixelIndex < 0)
            {
                list.RemoveAt(i);
                i--;
                continue;
            }
            lens.Add(r->curPixelIndex);
            offsets.Add(r->visIndex);
            count += r->curPixelIndex;
        }
        return count;
    }

    /// <summary>One movement step over <paramref name="count"/> pixels of the entities in lens/offsets.</summary>
    protected void RunMotion(int count)
    {
        if (count <= 0) return;
        var job = new UpdateMotion
        {
            fallingIndex = instanceAnim.FallingIndex,
            containerData = instanceAnim.ContainerData,
            typeIndex = MainGroup,
            lens = lens,
            offsets = offsets,
            updatingList = updatingList,
            pixelDatasMap = *instancePixel.GetRolePixelDataDic(),
            dicIntPtr = *instancePixel.GetRoleDicIntPtr(),
        };
        JobSystem.ParallelForBatch(ref job, count, BatchSize(count));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled once, at the realm's start: see UtilityHelper.Warm
    public virtual void CheckHitStep1()
    {
        var grids = GridListContainer.Instance;
        var vMid = grids.GetMin;
        int extend = GridListContainer.extend;
        for (int b = 0; b < EntityType.EntityTypeLen; b++)
        {
            int key = 1 << b;
            crashList.Clear();
            if (key == kRoleTemPlate) continue;
            Grid* grid = grids.GetGridPtr(key);
            if (grid == null) continue;
            for (int i = 0; i < monoList.Length; i++)
            {
                var r = (PackPixelData*)monoList[i];
                if (r->collisionCheck < 0 || (r->collisionCheck & key) == 0) continue;
                if (GridListContainer.AddToCrashList(monoList[i], grid, vMid, extend)) crashList.Add(monoList[i]);
            }
            CheckHitStep2(key);
        }
    }

    public virtual void CheckHitStep2(int key)
    {
        int count = MapPixels(ref crashList);
        if (count <= 0) return;
        var grids = GridListContainer.Instance;
        var job = new CheckHit
        {
            disableIndex = instanceAnim.DisableIndex,
            fallingIndex = instanceAnim.FallingIndex,
            containerData = instanceAnim.ContainerData,
            lens = lens,
            offsets = offsets,
            crashList = crashList,
            pixelDatas = *instancePixel.GetRolePixelDataDic(),
            dicIntPtr = *instancePixel.GetRoleDicIntPtr(),
            vMid = grids.GetMin,
            extend = GridListContainer.extend,
            gridPtr = grids.GetGridPtr(key),
        };
        // The pixels are tested in parallel and only marked; the strikes are applied in order, so the
        // fight comes out the same on any machine.
        if (hitMarks.Length < count) hitMarks.Resize(count);
        new Span<byte>(hitMarks.Ptr, count).Clear(); // an item the job passes over strikes nothing
        job.marks = hitMarks.Ptr;
        JobSystem.ParallelForBatch(ref job, count, BatchSize(count));
        UtilityHelper.ApplyMarkedHits(ref job.containerData, job.pixelDatas, crashList, lens, hitMarks.Ptr, count, job.vMid, job.extend,
            job.gridPtr, job.fallingIndex, job.disableIndex, job.dicIntPtr);
    }
}
