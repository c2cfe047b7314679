using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>One square cell of a category grid: the handles entered in it during the last rebuild.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Grid
{
    public Vector3 center;
    public NativeList<IntPtr> ptrs;
    public int curIndex;

    public void DisPose()
    {
        ptrs.Dispose();
        curIndex = 0;
    }
}

/// <summary>
/// One uniform grid per entity category over the playable strip (11 rows × 201 columns of 64-unit
/// cells, centred on the origin). Drivers rebuild their category's grid every fixed step; hit tests,
/// searches and focus queries then look at one cell or a short run of cells.
///
/// Crowded cells: a cell holds at most <see cref="CellCapacity"/> handles and never grows during a
/// step. A handle that would be the 65th is not entered (that cell only; the entity still sits in its
/// other cells) and <see cref="OverflowCount"/> counts it, so a crowd costs precision, never memory
/// safety. 64 entities whose boxes share one 64-unit cell is already far past what a scene shows.
/// </summary>
public sealed unsafe class GridListContainer : IDisposable
{
    public const int extend = 32;
    public const int mRow = 11;
    public const int mCol = 201;
    public const int midRow = 5;
    public const int midCol = 100;
    public const int CellCapacity = 64;
    /// <summary>Category bits that have a grid: Default (1) up to NPC (512). Coins have none.</summary>
    public const int GridCategoryCount = 10;

    private static readonly WorldSingleton<GridListContainer> Single = new(() => new GridListContainer());
    private static int _overflow;

    private bool _disposed;
    private NativeList<Grid> gridListEmpty;
    private NativeHashMap<int, NativeList<Grid>> _hashMap;

    public static GridListContainer Instance => Single.Instance;

    /// <summary>Handles refused by full cells since start (see the class notes).</summary>
    public static int OverflowCount => Volatile.Read(ref _overflow);

    public int Count => mRow * mCol;
    public int Extend => extend;
    public Vector2 GetMin => new(midRow, midCol);

    private GridListContainer()
    {
        gridListEmpty = new NativeList<Grid>(mRow * mCol);
        for (int row = 0; row < mRow; row++)
        for (int col = 0; col < mCol; col++)
        {
            gridListEmpty.Add(new Grid
            {
                center = new Vector3((col - midCol) * 2 * extend, (midRow - row) * 2 * extend, 0),
                ptrs = new NativeList<IntPtr>(CellCapacity),
            });
        }
        _hashMap = new NativeHashMap<int, NativeList<Grid>>(GridCategoryCount);
        for (int b = 0; b < GridCategoryCount; b++)
        {
            var list = default(NativeList<Grid>);
            CopyGridEmptyList(gridListEmpty, ref list);
            _hashMap.TryAdd(1 << b, list);
        }
    }

    /// <summary>The cell list of a category bit, or an absent list when that bit has no grid.</summary>
    public NativeList<Grid> GetGridList(int key) => _hashMap.TryGetValue(key, out var list) ? list : default;

    /// <summary>First cell of a category's grid (cells are consecutive), or null.</summary>
    public Grid* GetGridPtr(int key) => _hashMap.TryGetValue(key, out var list) ? list.Ptr : null;

    /// <summary>Copies the template cells into <paramref name="result"/>, each with handle storage of its own.</summary>
    public static void CopyGridEmptyList(in NativeList<Grid> template, ref NativeList<Grid> result)
    {
        result.Clear();
        result.Reserve(template.Length);
        for (int i = 0; i < template.Length; i++)
        {
            Grid src = template[i];
            var cell = new Grid { center = src.center, curIndex = src.curIndex, ptrs = new NativeList<IntPtr>(CellCapacity) };
            if (src.ptrs.IsCreated) cell.ptrs.AddRange(src.ptrs.AsSpan());
            result.Add(cell);
        }
    }

    /// <summary>
    /// Cell number of a point, or −1 outside the grid. A point belongs to the cell whose centre is nearest
    /// in each axis; points exactly on a border go to the cell farther from 0 (the y test is against 1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CheckInGrid(Vector3 pos, Vector2 vMid, int extend)
    {
        // A broken position (NaN) would otherwise convert to 0 and land in the middle cell.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) return -1;
        int s = 2 * extend;
        int midC = (int)vMid.Y, midR = (int)vMid.X;
        // float → int saturates, so far-away points land outside instead of wrapping.
        int col = midC + (int)(pos.X + (pos.X < 0 ? -extend : extend)) / s;
        if (col >= 2 * midC + 1) return -1;
        int row = midR - (int)(pos.Y + (pos.Y < 1 ? -extend : extend)) / s;
        if (col >= 0 && row >= 0 && row < 2 * midR + 1) return col + row * (2 * midC + 1);
        return -1;
    }

    /// <summary>
    /// Appends a handle under concurrent appends: the slot comes from the atomic count. A full cell
    /// refuses the handle (count backed out, overflow counted).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool EnterCell(Grid* cell, IntPtr handle)
    {
        int slot = Interlocked.Increment(ref cell->curIndex) - 1;
        if (slot >= cell->ptrs.Capacity)
        {
            Interlocked.Decrement(ref cell->curIndex);
            Interlocked.Increment(ref _overflow);
            return false;
        }
        cell->ptrs.Ptr[slot] = handle;
        int want = slot + 1, len;
        while ((len = Volatile.Read(ref cell->ptrs.Length)) < want
               && Interlocked.CompareExchange(ref cell->ptrs.Length, want, len) != len) { }
        return true;
    }

    /// <summary>Live handle count of a cell, safe against a count that ran past the stored list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellCount(Grid* cell)
    {
        int n = Volatile.Read(ref cell->curIndex);
        int len = cell->ptrs.Length;
        return n < len ? n : len;
    }

    /// <summary>The first handle in cell <paramref name="n"/> of a category's cells, or zero when the cell is empty.</summary>
    public static IntPtr FirstIn(in NativeList<Grid> cells, int n)
    {
        ref Grid cell = ref cells[n];
        int count = Volatile.Read(ref cell.curIndex);
        return count > 0 && cell.ptrs.Length > 0 ? cell.ptrs[0] : IntPtr.Zero;
    }

    private static bool CellHolds(Grid* cell, IntPtr handle)
    {
        int n = CellCount(cell);
        for (int j = 0; j < n; j++)
            if (cell->ptrs.Ptr[j] == handle) return true;
        return false;
    }

    /// <summary>Enters one handle in the cell containing <paramref name="pos"/>; −1 if outside, already there, or full.</summary>
    public static int AddEntityToGrid(Grid* grid, IntPtr handle, Vector3 pos, Vector2 vMid, int extend)
    {
        if (grid == null) return -1;
        int n = CheckInGrid(pos, vMid, extend);
        if (n < 0) return -1;
        Grid* cell = grid + n;
        if (CellHolds(cell, handle)) return -1;
        return EnterCell(cell, handle) ? n : -1;
    }

    /// <summary>
    /// Enters an entity in every cell its picture covers (feet c0.y up to c0.y + 2·height, c0.x ± half
    /// width) and records the cells in its <c>gridPtrs</c>. An entity whose own cell is outside the grid
    /// covers no cell. The duplicate test uses the entity's own cell list, which only this call writes.
    /// </summary>
    public static void AddEntitiesToGrid(in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle, Grid* grid, Vector2 vMid, int extend)
    {
        if (grid == null || handle == IntPtr.Zero) return;
        var rec = (PackPixelData*)handle;
        PixelData* pm = pixelMaps.IsCreated ? pixelMaps.GetValuePtr(rec->pixelType) : null;
        float half = pm == null ? 0f : 2f * pm->size * (pm->width / 2);
        int height = pm == null ? 0 : pm->height;
        Vector3 c0 = rec->pos.c0;
        CoverCells(rec, handle, grid, c0, half, c0.Y + 2f * height, vMid, extend, enter: true);
    }

    /// <summary>
    /// True when the entity's check box (c0.x ± checkSize, c0.y up to c0.y + checkSize) touches a cell
    /// of <paramref name="grid"/> that holds at least one entity.
    /// </summary>
    public static bool AddToCrashList(IntPtr handle, Grid* grid, Vector2 vMid, int extend)
    {
        if (grid == null || handle == IntPtr.Zero) return false;
        var rec = (PackPixelData*)handle;
        Vector3 c0 = rec->pos.c0;
        return CoverCells(rec, handle, grid, c0, rec->checkSize, c0.Y + rec->checkSize, vMid, extend, enter: false);
    }

    // The shared cover walk: rows up from the start cell, each row from the start column right, then left.
    // Enter mode enters every cell and returns false; query mode returns true at the first occupied cell.
    private static bool CoverCells(PackPixelData* rec, IntPtr handle, Grid* grid, Vector3 c0, float half, float top,
        Vector2 vMid, int extend, bool enter)
    {
        int start = CheckInGrid(c0, vMid, extend);
        if (start < 0) return false;
        int cols = 2 * (int)vMid.Y + 1, rows = 2 * (int)vMid.X + 1;
        Vector3 center = grid[start].center;
        float s = 2 * extend;
        float cx = center.X, cy = center.Y;
        // Loops are bounded by the grid size so a huge or non-finite box cannot spin.
        for (int m = 0; m <= rows; m++)
        {
            float ry = cy + m * s;
            if (!(ry - extend < top)) break;
            if (Visit(rec, handle, grid, new Vector3(cx, ry, 0), vMid, extend, enter)) return true;
            int steps = 0;
            for (float x = cx + s; x - extend < c0.X + half && steps <= cols; x += s, steps++)
                if (Visit(rec, handle, grid, new Vector3(x, ry, 0), vMid, extend, enter)) return true;
            steps = 0;
            for (float x = cx - s; x + extend > c0.X - half && steps <= cols; x -= s, steps++)
                if (Visit(rec, handle, grid, new Vector3(x, ry, 0), vMid, extend, enter)) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Visit(PackPixelData* rec, IntPtr handle, Grid* grid, Vector3 p, Vector2 vMid, int extend, bool enter)
    {
        int n = CheckInGrid(p, vMid, extend);
        if (n < 0) return false;
        if (!enter) return Volatile.Read(ref grid[n].curIndex) > 0;
        ref NativeList<int> cells = ref rec->gridPtrs;
        for (int j = 0; j < cells.Length; j++)
            if (cells.Ptr[j] == n) return false;
        if (EnterCell(grid + n, handle)) cells.Add(n);
        return false;
    }

    /// <summary>Takes an entity out of the grid of <paramref name="category"/>, if that category has one.</summary>
    public void RemoveFromGrid(int category, IntPtr handle) => RemoveEntityFromGrid(handle, GetGridPtr(category));

    /// <summary>Takes an entity out of the cells listed in its <c>gridPtrs</c>, keeping the others' order.</summary>
    public static void RemoveEntityFromGrid(IntPtr handle, Grid* grid)
    {
        if (grid == null || handle == IntPtr.Zero) return;
        var rec = (PackPixelData*)handle;
        ref NativeList<int> cells = ref rec->gridPtrs;
        for (int e = cells.Length - 1; e >= 0; e--)
        {
            int n = cells.Ptr[e];
            if ((uint)n >= mRow * mCol) continue;
            Grid* cell = grid + n;
            int count = CellCount(cell);
            for (int j = 0; j < count; j++)
            {
                if (cell->ptrs.Ptr[j] != handle) continue;
                Interlocked.Decrement(ref cell->curIndex);
                cell->ptrs.Length = count;
                cell->ptrs.RemoveAt(j);
                cells.RemoveAt(e);
                break;
            }
        }
    }

    /// <summary>Empties one cell (the per-step rebuild's first job).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EmptyCell(Grid* cell)
    {
        cell->ptrs.Length = 0;
        cell->curIndex = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < gridListEmpty.Length; i++) gridListEmpty.Ptr[i].DisPose();
        gridListEmpty.Dispose();
        foreach (var kv in _hashMap)
        {
            NativeList<Grid> list = kv.Value;
            for (int i = 0; i < list.Length; i++) list.Ptr[i].DisPose();
            list.Dispose();
        }
        _hashMap.Dispose();
        Single.Forget(this);
    }
}
