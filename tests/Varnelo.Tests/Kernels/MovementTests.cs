/*
 * Checks the movement kernels by running a single step on hand-built records and reading the
 * resulting instance data back. A test builds a world with a pixel map, a group and records,
 * places the records' pixels in the group, sets their clocks and calls Step. Step turns the
 * records into the parallel lists that UpdateMotion takes, and Pos and Size then read the matrices
 * from the bundle the job worked on. Placing has to come before Step, which reads the pixel count
 * and offset of each record. The enemy test instead runs EnemyDoMoveClose on a record alone,
 * without a group.
 */
using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Kernels;

public unsafe class MovementTests
{
    /// <summary>Runs one movement step over the records (through the batch job, or item by item).</summary>
    internal static void Step(KernelWorld w, int group, bool perItem, params IntPtr[] records)
    {
        // The three lists run in parallel: entry i holds the pixel count, the first instance index
        // and the handle of one record. The job runs over the sum of the counts, so two records of
        // 10 pixels make 20 items.
        var lens = new NativeList<int>(4);
        var offsets = new NativeList<int>(4);
        var list = new NativeList<IntPtr>(4);
        int items = 0;
        foreach (var h in records)
        {
            var r = (PackPixelData*)h;
            lens.Add(r->curPixelIndex);
            offsets.Add(r->visIndex);
            list.Add(h);
            // A negative count adds no items, but the record keeps its entry in the lists so that
            // the three stay aligned.
            items += Math.Max(0, r->curPixelIndex);
        }
        var job = new UpdateMotion
        {
            fallingIndex = w.Render.Container.FallingIndex, containerData = w.Bundle, typeIndex = group,
            lens = lens, offsets = offsets, updatingList = list, pixelDatasMap = w.PixelMaps, dicIntPtr = w.Ids,
        };
        // With a batch size of 3 a record of 10 pixels does not end on a batch edge: items 9 to 11
        // are its last pixel and the first two of the next record.
        if (perItem) JobSystem.ParallelFor(ref job, items, 3);
        else JobSystem.ParallelForBatch(ref job, items, 3);
        // The lists can be released here only because the job has finished when the call returns;
        // a job still running would read freed memory.
        lens.Dispose();
        offsets.Dispose();
        list.Dispose();
    }

    /// <summary>
    /// The index n counts within the group, not within a record. For the first record placed it
    /// equals the pixel's own index; for later ones the record's visIndex has to be added.
    /// </summary>
    private static Vector3 Pos(KernelWorld w, int group, int n) => BRGRendererContainer.GetMatrix(w.Bundle, group, n).Translation;
    /// <summary>
    /// A hidden pixel has scale 0, so this reads visibility as well as pixel size.
    /// </summary>
    private static float Size(KernelWorld w, int group, int n) => BRGRendererContainer.GetMatrix(w.Bundle, group, n).M11;

    /// <summary>
    /// The flight takes 101 steps in a straight line from (400, 300) to the pixel's place, x = 100
    /// + column 1 · size 2 = 102. At step 50 that gives x = 400 − 298 · 50 / 101 ≈ 252.5 and y ≈
    /// 151.5. At 150 the pixel stays where Place put it, which tells "not moved" apart from
    /// "settled".
    /// </summary>
    [Theory]
    [InlineData(0, 400f, 300f)]      // still where it was born
    [InlineData(101, 102f, 0f)]      // exactly on its place
    [InlineData(150, 400f, 300f)]    // above 149 nothing moves
    [InlineData(50, 400f + (102f - 400f) * 50f / 101f, 300f - 300f * 50f / 101f)]
    public void Building_pixels_fly_in_and_settle(int renderTime, float x, float y)
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "##" });
        int g = w.Render.AddGroup(16);
        var rec = w.AddRecord(1, new Vector3(100, 0, 0), MoveMethod.Building);
        w.Place(rec, g, 2, 1, new Vector3(400, 300, 0));
        rec->renderTime = renderTime;
        Step(w, g, false, (IntPtr)rec);
        Vector3 p = Pos(w, g, 1);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal((1 + rec->depth) / 100f, p.Z, 5);
        Assert.Equal(2f, Size(w, g, 1));
    }

    /// <summary>
    /// The rise is 3 · index / count · t², with t = curTime / 15 on the way up, and it is back to 0
    /// at 30. For index 99 of 100 the peak is 3 · 0.99 = 2.97, and at curTime 5 it is 2.97 / 9 =
    /// 0.33.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 2.97f)]
    [InlineData(30, 0f)]
    [InlineData(5, 3f * 99 / 100 / 9f)]   // t = 1/3, t² = 1/9
    public void Characters_breathe_more_toward_the_top(int curTime, float rise)
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 10, 10);
        int g = w.Render.AddGroup(128);
        var rec = w.AddRecord(1, new Vector3(50, 0, 0), MoveMethod.Role);
        w.Place(rec, g, 100, 1);
        rec->curTime = curTime;
        Step(w, g, false, (IntPtr)rec);
        Vector3 top = Pos(w, g, 99); // column 9, row 9
        // Column 9 and row 9 at pixel size 2 both lie 18 from the record's position; the rise is
        // added to y alone.
        Assert.Equal(50f + 18f, top.X, 4);
        Assert.Equal(18f + rise, top.Y, 4);
        Assert.Equal(0f, Pos(w, g, 0).Y, 5); // index 0 never rises
    }

    [Theory]
    [InlineData(90, 5, 5, false)]  // 90 pixels: pixel S shows once curTime exceeds S
    [InlineData(90, 5, 6, true)]
    [InlineData(90, 0, 0, false)]
    [InlineData(90, 0, 1, true)]
    [InlineData(180, 90, 45, false)] // spread over 90 steps whatever the count: S · 90 / count
    [InlineData(180, 90, 46, true)]
    [InlineData(100, 51, 45, false)] // 100 / 90 is not cut to 1: pixel 51 shows after step 45.9, not 51
    [InlineData(100, 51, 46, true)]
    public void Scenery_pixels_appear_in_ordinal_order(int count, int pixel, int curTime, bool visible)
    {
        using var w = new KernelWorld();
        // The map is count / 10 by 10, so a count has to be a multiple of ten for the map to hold
        // as many pixels as are placed.
        w.AddFullMap(1, count / 10, 10);
        int g = w.Render.AddGroup(256);
        var rec = w.AddRecord(1, Vector3.Zero, MoveMethod.Environment);
        w.Place(rec, g, count, 1);
        rec->curTime = curTime;
        Step(w, g, false, (IntPtr)rec);
        Assert.Equal(visible, Size(w, g, pixel) != 0);
    }

    /// <summary>
    /// With dirX = 1 pixel 3 lands at x = 100 + 4 − 12 = 92, and with dirX = −1 it is mirrored to
    /// 108. The upward offset stays 5, giving y = 10 + 4 + 5 = 19; scaled like the other axis it
    /// would give 34.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_display_offset_scales_with_the_pixel_size_across_but_not_upward(float dirX)
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "##", "##" }, size: 2f, showPos: new Vector3(-3, 5, 0));
        int g = w.Render.AddGroup(8);
        var rec = w.AddRecord(1, new Vector3(100, 10, 0), MoveMethod.Role, dirX: dirX);
        w.Place(rec, g, 4, 1);
        Step(w, g, false, (IntPtr)rec);
        // Pixel 3 is column 1, row 1: x = 4 · 1 + 4 · (−3) across the facing, y = 4 · 1 + 5.
        Vector3 p = Pos(w, g, 3);
        Assert.Equal(100f - 8f * dirX, p.X, 4);
        Assert.Equal(10f + 9f, p.Y, 4);
    }

    [Fact]
    public void Rifle_rounds_stay_hidden_until_their_step_and_follow_their_curve()
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "###" }, pixelSpeed: 10f);
        int g = w.Render.AddGroup(16);
        var shooter = w.AddRecord(1, new Vector3(0, 20, 0));
        var rec = w.AddRecord(1, Vector3.Zero, MoveMethod.BulletRifle);
        rec->parentID = shooter->ID;
        rec->shotTime = 10;
        // The list has one entry for each of the three pixels, as every round follows its own
        // curve.
        rec->parentPos = new NativeList<Float3x2>(3);
        for (int i = 0; i < 3; i++) rec->parentPos.Add(new Float3x2 { c0 = new Vector3(0, 20, 0), c1 = new Vector3(50, 40, 100) });
        w.Place(rec, g, 3, 1);
        rec->curTime = 1;
        Step(w, g, false, (IntPtr)rec);
        Assert.Equal(1f, Size(w, g, 0));
        Assert.Equal(0f, Size(w, g, 1)); // S = 1 ≥ curTime
        Assert.Equal(0f, Size(w, g, 2));
        // t = 10 · (1 − 0) / 100 = 0.1 on the curve (0,20) → (50,40) → (100, 0)
        var expect = BezierCurve.BezierSecondOrder(new Float3x3(new(0, 20, 0), new(50, 40, 100), new(100, 0, 0)), 0.1f);
        // At t = 0.1 the weights of the three points are 0.81, 0.18 and 0.01, so the round is near
        // (10, 23.4). The expected value uses the engine's own curve function, so what is tested
        // here is the choice of t and of the points.
        Assert.Equal(expect.X, Pos(w, g, 0).X, 4);
        Assert.Equal(expect.Y, Pos(w, g, 0).Y, 4);
    }

    [Fact]
    public void Shots_whose_shooter_is_gone_keep_their_place()
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "#" });
        int g = w.Render.AddGroup(4);
        foreach (int code in new[] { MoveMethod.BulletShotGun, MoveMethod.BulletLaserRifle, MoveMethod.BulletRifle })
        {
            var rec = w.AddRecord(1, Vector3.Zero, code);
            // No record has this ID, so the lookup of the shooter fails and the step has to leave
            // the placed position alone.
            rec->parentID = 999;
            rec->curTime = 3;
            rec->shotTime = 9;
            w.Place(rec, g, 1, 1, new Vector3(7, 8, 0));
            Step(w, g, false, (IntPtr)rec);
            // The records share one group, so each is read at its own visIndex; index 0 would show
            // the first shot in every round of the loop.
            Assert.Equal(new Vector2(7, 8), new Vector2(Pos(w, g, rec->visIndex).X, Pos(w, g, rec->visIndex).Y));
        }
    }

    [Fact]
    public void A_rain_drop_crossing_the_ground_lands_once_in_the_falling_group()
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "#" }, pixelSpeed: 50f);
        int g = w.Render.AddGroup(4);
        int falling = w.Render.AddGroup(16);
        // Step copies this index into the job, so it has to be set before the first step.
        w.Render.Container.FallingIndex = falling;
        var rec = w.AddRecord(1, Vector3.Zero, MoveMethod.WeatherSpring);
        rec->parentPos = new NativeList<Float3x2>(1);
        rec->parentPos.Add(new Float3x2 { c0 = new Vector3(0, 100, 0), c1 = new Vector3(0, 0, 0) });
        w.Place(rec, g, 1, 1);

        int[] fallingCounts = new int[4];
        float[] heights = new float[4];
        for (int step = 0; step < 4; step++)
        {
            rec->renderTime = step; // t = 50 · renderTime / 100: hidden, y 50, lands at 0, below
            Step(w, g, false, (IntPtr)rec);
            fallingCounts[step] = *w.Render.Vis(falling);
            heights[step] = Pos(w, g, 0).Y;
        }
        // The drop reaches y = 0 at t = 1 and is added to the falling group then. At t = 1.5 it is
        // past the ground, and the count staying at 1 shows that the landing is not repeated.
        Assert.Equal(new[] { 0, 0, 1, 1 }, fallingCounts);
        // Once landed, the drop's own instance is hidden and its height stays at 0 instead of
        // following the line below the ground.
        Assert.Equal(0f, Size(w, g, 0));
        Assert.Equal(0f, heights[3]);
    }

    [Fact]
    public void Hit_only_pixels_are_fully_transparent_and_others_blend_toward_their_colour()
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "#" }, pixelSpeed: 5f);
        int g = w.Render.AddGroup(4);
        var ghost = w.AddRecord(1, Vector3.Zero, MoveMethod.Role, isPixelMap: 2);
        var solid = w.AddRecord(1, Vector3.Zero, MoveMethod.Role);
        w.Place(ghost, g, 1, 1);
        w.Place(solid, g, 1, 1);
        // The ghost's instance starts opaque white, so the zero read afterwards can only come from
        // the step.
        BRGRenderContainerAnim.SetColor(w.Bundle, g, 0, Vector4.One);
        Step(w, g, false, (IntPtr)ghost, (IntPtr)solid);
        Assert.Equal(Vector4.Zero, BRGRenderContainerAnim.GetColor(w.Bundle, g, 0));
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1) * 0.5f, BRGRenderContainerAnim.GetColor(w.Bundle, g, 1)); // half way at w / 10 = 0.5
    }

    [Fact]
    public void Batch_and_per_item_steps_agree_for_every_code()
    {
        // Each code gets one record of 10 pixels, matching the 3 + 4 + 3 filled cells of the map,
        // so instances 0 to 229 hold the records in the order of this list.
        int[] codes = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 98, 99, 100 };
        Matrix4x4[] Run(bool perItem)
        {
            // Each run builds its own world because a step changes the instances and may change
            // the records; both runs must start from the same state.
            using var w = new KernelWorld();
            w.AddPixelMap(1, new[] { "#.##", "####", "##.#" }, size: 1.5f, showPos: new Vector3(-2, 3, 10));
            int g = w.Render.AddGroup(512);
            var shooter = w.AddRecord(1, new Vector3(30, 10, 0));
            var handles = new List<IntPtr>();
            foreach (int code in codes)
            {
                var rec = w.AddRecord(1, new Vector3(code * 3, 5, 15), code, dirX: code % 2 == 0 ? 1 : -1);
                rec->parentID = shooter->ID;
                rec->curTime = 37;
                rec->renderTime = 44;
                rec->shotTime = 8;
                w.Place(rec, g, 10, 1, new Vector3(1, 2, 0));
                rec->parentPos = new NativeList<Float3x2>(10);
                for (int i = 0; i < 10; i++) rec->parentPos.Add(new Float3x2 { c0 = new(i, 50, 0), c1 = new(i * 2, 60, 30) });
                handles.Add((IntPtr)rec);
            }
            Step(w, g, perItem, handles.ToArray());
            var result = new Matrix4x4[codes.Length * 10];
            for (int n = 0; n < result.Length; n++) result[n] = BRGRendererContainer.GetMatrix(w.Bundle, g, n);
            // Equality alone would not reveal a position that is broken in both runs, so the
            // coordinates must also be finite.
            Assert.All(result, m => Assert.True(float.IsFinite(m.M41) && float.IsFinite(m.M42)));
            return result;
        }
        Assert.Equal(Run(true), Run(false));
    }

    /// <summary>
    /// The step adds dir to the position and then takes 0.1 off dir.Y. From y = −0.5 with an upward
    /// speed of 1 the enemy reaches 0.5 and keeps 0.9; from y = 10 with 0.5 it reaches 10.5 and
    /// keeps 0.4.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 3f, 1f, 1f, 0.5f, 0.9f)]    // below the ground: jumps (dir.y = 1), then gravity
    [InlineData(10f, -2f, 0.5f, 1f, 10.5f, 0.4f)]  // in the air: keeps its vertical speed, less 0.1
    public void Enemies_hop_toward_their_target(float y, float dirX, float dirY, float x1, float y1, float dirY1)
    {
        using var w = new KernelWorld();
        w.AddPixelMap(1, new[] { "#" });
        // Starting at 1 − dirX makes one step end at x = 1 for either direction.
        var rec = w.AddRecord(1, new Vector3(1 - dirX, y, 0), dirX: dirX);
        rec->dir.Y = dirY;
        var job = new EnemyDoMoveClose { intPtrList = w.Handles((IntPtr)rec) };
        JobSystem.ParallelFor(ref job, 1, 1);
        Assert.Equal(x1, rec->pos.c0.X, 5);
        Assert.Equal(y1, rec->pos.c0.Y, 5);
        Assert.Equal(dirY1, rec->dir.Y, 5);
        Assert.Equal(1, rec->curTime);
    }
}
