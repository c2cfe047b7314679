/*
 * Checks the grids that list entities by cell, with one grid per category bit, and the near test
 * that reads them. A grid has 201 columns and 11 rows of cells 64 units wide, numbered row by row
 * from the top, so cell = row · 201 + column and the point (0, 0) lies in 1105, row 5 and column
 * 100. Entering an entity writes two lists that must agree: the handles in the cell and the cell
 * numbers in the record's gridPtrs. The grids hang off the shared GridListContainer.Instance.
 */
using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Kernels;

public unsafe class GridTests
{
    /// <summary>
    /// Row first, column second, which is the opposite order to a point's x and y.
    /// </summary>
    private static readonly Vector2 Mid = new(GridListContainer.midRow, GridListContainer.midCol);
    private const int Ext = GridListContainer.extend;

    /// <summary>
    /// Centres are 64 apart, so a border lies 32 from each. A point on a border goes to the cell
    /// further from 0: x 32 to column 101, x −32 to column 99. By the same rule 6432, on the outer
    /// border, is already outside and gives −1, as do values too large for a column number and NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1105)]
    [InlineData(31.9f, 0f, 1105)]
    [InlineData(32f, 0f, 1106)]
    [InlineData(-32f, 0f, 1104)]
    [InlineData(0f, 0.99f, 1105)]
    [InlineData(0f, 32f, 904)]          // the row above: y border goes away from 0
    [InlineData(0f, -32f, 1306)]
    [InlineData(-6400f, 320f, 0)]       // first column, top row
    [InlineData(6400f, -320f, 2210)]    // last column, bottom row
    [InlineData(6432f, 0f, -1)]         // 32 right of the last column's centre
    [InlineData(-6432f, 0f, -1)]
    [InlineData(0f, 352f, -1)]
    [InlineData(0f, -352f, -1)]
    [InlineData(1e30f, 0f, -1)]
    [InlineData(float.NegativeInfinity, 0f, -1)]
    [InlineData(float.NaN, 0f, -1)]
    public void Points_map_to_the_cell_with_the_nearest_centre(float x, float y, int cell)
    {
        Assert.Equal(cell, GridListContainer.CheckInGrid(new Vector3(x, y, 0), Mid, Ext));
        if (cell >= 0)
        {
            var grids = GridListContainer.Instance;
            Vector3 c = grids.GetGridPtr(EntityType.Character)[cell].center;
            Assert.True(MathF.Abs(c.X - x) <= Ext && MathF.Abs(c.Y - y) <= Ext);
        }
        // No KernelWorld is used here, so the test itself has to reset the shared state it
        // touched.
        World.Reset();
    }

    /// <summary>
    /// Bits 0 to 9 each own a grid of 201 · 11 = 2211 cells. A category beyond them gets null, so a
    /// caller must check before indexing.
    /// </summary>
    [Fact]
    public void Grids_exist_for_the_ten_category_bits_only()
    {
        var grids = GridListContainer.Instance;
        for (int b = 0; b < 10; b++)
        {
            Assert.True(grids.GetGridPtr(1 << b) != null);
            Assert.Equal(2211, grids.GetGridList(1 << b).Length);
        }
        Assert.True(grids.GetGridPtr(EntityType.Coin) == null);
        Assert.NotEqual((IntPtr)grids.GetGridPtr(2), (IntPtr)grids.GetGridPtr(4));
        World.Reset();
    }

    /// <summary>
    /// A pixel is 2 units wide, so a picture 34 pixels wide reaches 34 units to either side. At x
    /// 40 that is 6 to 74: the left end lies in column 100 (−32 to 32) and the rest in column 101
    /// (32 to 96).
    /// </summary>
    [Theory]
    [InlineData(32, 0f, new[] { 100 })]             // half-width 32 ends on the cell border
    [InlineData(34, 0f, new[] { 99, 100, 101 })]
    [InlineData(34, 40f, new[] { 100, 101 })]        // starts in column 101, reaches back into 100
    public void An_entity_covers_the_columns_its_picture_spans(int width, float x, int[] columnsOrdered)
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, width, 1);
        var rec = w.AddRecord(1, new Vector3(x, 0, 0));
        Grid* grid = GridListContainer.Instance.GetGridPtr(EntityType.Character);
        GridListContainer.AddEntitiesToGrid(w.PixelMaps, (IntPtr)rec, grid, Mid, Ext);
        var cells = rec->gridPtrs.AsSpan().ToArray();
        int startCol = GridListContainer.CheckInGrid(new Vector3(x, 0, 0), Mid, Ext) % 201;
        // The cell under the entity's own position must come first; sorting below leaves the order
        // of the others open.
        Assert.Equal(startCol, cells[0] % 201);
        Assert.Equal(columnsOrdered.OrderBy(c => c).ToArray(), cells.Select(c => c % 201).OrderBy(c => c).ToArray());
        Assert.All(cells, c => Assert.Equal(5, c / 201));
        foreach (int c in cells) Assert.Equal(1, grid[c].curIndex);
    }

    [Fact]
    public void A_tall_entity_covers_rows_up_to_its_top_and_entering_twice_lists_it_once()
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 2, 40); // top = 2 × 40 = 80: rows of y 0, 64 (64 − 32 < 80), not 128
        var rec = w.AddRecord(1, new Vector3(0, 0, 0));
        Grid* grid = GridListContainer.Instance.GetGridPtr(EntityType.Enemy);
        GridListContainer.AddEntitiesToGrid(w.PixelMaps, (IntPtr)rec, grid, Mid, Ext);
        GridListContainer.AddEntitiesToGrid(w.PixelMaps, (IntPtr)rec, grid, Mid, Ext);
        Assert.Equal(new[] { 1105, 904 }, rec->gridPtrs.AsSpan().ToArray());
        Assert.Equal(1, grid[1105].curIndex);
        Assert.Equal(1, grid[904].ptrs.Length);

        // Entering a cell that already lists the entity is answered with −1 and leaves the count
        // alone.
        Assert.Equal(-1, GridListContainer.AddEntityToGrid(grid, (IntPtr)rec, Vector3.Zero, Mid, Ext));
        Assert.Equal(1, grid[1105].curIndex);
    }

    [Fact]
    public void Removal_takes_the_entity_out_keeping_the_others_in_order()
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 2, 1);
        var a = w.AddRecord(1, Vector3.Zero);
        var b = w.AddRecord(1, Vector3.Zero);
        var c = w.AddRecord(1, Vector3.Zero);
        var stranger = w.AddRecord(1, Vector3.Zero);
        Grid* grid = GridListContainer.Instance.GetGridPtr(EntityType.Enemy);
        foreach (var r in new[] { a, b, c }) GridListContainer.AddEntitiesToGrid(w.PixelMaps, (IntPtr)r, grid, Mid, Ext);

        // An entity that was never entered has no cells to leave, so the three others must stay.
        GridListContainer.RemoveEntityFromGrid((IntPtr)stranger, grid);
        Assert.Equal(3, grid[1105].curIndex);

        GridListContainer.RemoveEntityFromGrid((IntPtr)b, grid);
        Assert.Equal(2, grid[1105].curIndex);
        Assert.Equal(new[] { (IntPtr)a, (IntPtr)c }, grid[1105].ptrs.AsSpan().ToArray());
        // Leaving clears the record's own list too; stale cell numbers there would outlive the
        // entry they point to.
        Assert.Equal(0, b->gridPtrs.Length);
    }

    /// <summary>
    /// Each of the 200 entities stands at x 1 or −1, all in cell 1105, so the workers compete for
    /// its 64 places. Each step empties the grid and enters everyone again, which shows that a cell
    /// can be filled anew.
    /// </summary>
    [Fact]
    public void A_crowded_cell_keeps_64_handles_and_counts_the_rest_under_parallel_entering()
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 2, 1);
        var handles = new NativeList<IntPtr>(200);
        for (int i = 0; i < 200; i++) handles.Add((IntPtr)w.AddRecord(1, new Vector3(i % 2 == 0 ? 1 : -1, 0, 0)));
        var grids = GridListContainer.Instance;
        Grid* grid = grids.GetGridPtr(EntityType.Enemy);
        // The overflow count is static and may already hold other tests' figures, so only the
        // growth is checked: 3 · 136 = 408.
        int before = GridListContainer.OverflowCount;

        for (int step = 0; step < 3; step++)
        {
            var empty = new RemoveEntityFromGrid { grid = grid };
            JobSystem.ParallelFor(ref empty, grids.Count, 16);
            var enter = new AddEntitiesToGridJob { pixelDatasMap = w.PixelMaps, intPtrList = handles, grid = grid, vMid = grids.GetMin, extend = grids.Extend };
            JobSystem.ParallelFor(ref enter, handles.Length, 1);

            Assert.Equal(64, grid[1105].curIndex);
            Assert.Equal(64, grid[1105].ptrs.Length);
            // Distinct handles show that no two workers wrote the same entity or left a place
            // unfilled.
            Assert.Equal(64, grid[1105].ptrs.AsSpan().ToArray().Distinct().Count());
        }
        Assert.Equal(3 * (200 - 64), GridListContainer.OverflowCount - before);
        handles.Dispose();
    }

    /// <summary>
    /// The probe is never entered itself. At x −64 it stands in column 99, which ends at −32, so
    /// its box has to reach more than 32 to the right to touch the target's column: 16 falls short,
    /// 40 gets there.
    /// </summary>
    [Theory]
    [InlineData(0f, 16, true)]      // own cell holds the target
    [InlineData(-64f, 16, false)]   // box 16 wide stays in column 99
    [InlineData(-64f, 40, true)]    // reaches into column 100
    [InlineData(-64f, 0, false)]
    public void The_near_test_sees_occupied_cells_under_the_check_box(float x, int checkSize, bool near)
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 2, 1);
        var target = w.AddRecord(1, new Vector3(10, 0, 0));
        var probe = w.AddRecord(1, new Vector3(x, 0, 0));
        probe->checkSize = checkSize;
        Grid* grid = GridListContainer.Instance.GetGridPtr(EntityType.Enemy);
        GridListContainer.AddEntitiesToGrid(w.PixelMaps, (IntPtr)target, grid, Mid, Ext);
        Assert.Equal(near, GridListContainer.AddToCrashList((IntPtr)probe, grid, Mid, Ext));
    }

    /// <summary>
    /// At y −1000 the entity is far below the bottom row, which ends at −352. Its picture and check
    /// box would be large enough to reach back in, but a position outside the grid gives no
    /// starting cell, and so nothing is covered or found.
    /// </summary>
    [Fact]
    public void An_entity_outside_the_grid_covers_nothing_and_finds_nothing()
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 400, 400);
        var rec = w.AddRecord(1, new Vector3(0, -1000, 0));
        rec->checkSize = 4000;
        Grid* grid = GridListContainer.Instance.GetGridPtr(EntityType.Enemy);
        GridListContainer.AddEntitiesToGrid(w.PixelMaps, (IntPtr)rec, grid, Mid, Ext);
        Assert.Equal(0, rec->gridPtrs.Length);
        Assert.False(GridListContainer.AddToCrashList((IntPtr)rec, grid, Mid, Ext));
    }
}
