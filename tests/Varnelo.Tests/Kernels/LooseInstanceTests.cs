/*
 * Checks how loose coins and falling pixels move while they live in render groups, then checks the
 * Bezier helpers. Both step helpers collect a group's instances, read its live count, reset the
 * group and run a job that re-adds the survivors, so the count afterwards tells how many are left.
 * Births and drops append at that same live count, which is the state the helpers share. Expected
 * values are either worked by hand or taken from a second group given the same start and advanced
 * another way. The curve tests need no world.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Kernels;

/// <summary>Coins and falling pixels: instances outside any entity, collected and re-added every step.</summary>
public unsafe class LooseInstanceTests
{
    /// <summary>
    /// Runs one coin step; a paid coin raises the purse and is not re-added. The count has to be
    /// read before the reset, since afterwards it no longer covers the coins that were collected.
    /// Parallel re-adding does not promise entry order, so callers should not tie a coin to its
    /// slot.
    /// </summary>
    private static void CoinStep(KernelWorld w, int group, int* purse)
    {
        var c = w.Render.Container;
        c.GetAllCollectionList(group);
        int count = *w.Render.Vis(group);
        c.ResetVisableList(group);
        var job = new UpdateMotionCoin { containerData = c.ContainerData, typeIndex = group, coinPtr = purse, vMid = new Vector2(5, 100) };
        JobSystem.ParallelFor(ref job, count, 2);
    }

    /// <summary>
    /// Same order of calls as the coin step. A pixel can leave the group in two ways: gathered,
    /// which raises the collected counter, or faded, which does not.
    /// </summary>
    private static void FallingStep(KernelWorld w, int group, int* collected)
    {
        var c = w.Render.Container;
        c.GetAllCollectionList(group);
        int count = *w.Render.Vis(group);
        c.ResetVisableList(group);
        var job = new Falling { typeIndex = group, collectPixels = collected, containerData = c.ContainerData };
        JobSystem.ParallelFor(ref job, count, 2);
    }

    /// <summary>
    /// Appends coins behind those already in the group, because the job starts at the current live
    /// count. The job itself raises that count, so callers must not add to it again.
    /// </summary>
    private static void BornCoins(KernelWorld w, int group, int count, float posX, float distance)
    {
        var job = new BornCoin { vis = *w.Render.Vis(group), containerData = w.Bundle, distance = distance, typeIndex = group, posX = posX };
        JobSystem.ParallelFor(ref job, count, 4);
    }

    [Fact]
    public void Coins_scatter_around_the_drop_and_rest_on_the_ground()
    {
        using var w = new KernelWorld();
        int g = w.Render.AddGroup(256);
        BornCoins(w, g, 200, 100, 30);
        Assert.Equal(200, *w.Render.Vis(g));
        for (int n = 0; n < 200; n++)
        {
            var m = BRGRendererContainer.GetMatrix(w.Bundle, g, n);
            // Position 100 with distance 30 gives 70 up to just under 130.
            Assert.InRange(m.M41, 70f, 129.999f);
            Assert.Equal(7.5f, m.M42);
            Assert.Equal(n / 10f, m.M43, 5);
            Assert.Equal(1f, m.M11);
            var t = w.Temp(g, n);
            Assert.Equal(n, t.c0.x);
            // The rest counter a newborn coin starts with; it is used up one step at a time before
            // the coin flies.
            Assert.Equal(100, t.c3.y);
        }
    }

    /// <summary>
    /// Shows that the result does not depend on how births are split over threads: coin n must get
    /// draw n, so the matrices are compared slot by slot rather than as a sorted set.
    /// </summary>
    [Fact]
    public void Coins_born_in_batches_with_claimed_draws_land_as_on_one_thread()
    {
        using var w = new KernelWorld();
        int serial = w.Render.AddGroup(1024), batched = w.Render.AddGroup(1024);
        // Both runs share this one random state. It is saved, advanced by the serial run, then
        // rewound so that the batched run begins from the same draw.
        uint* state = &w.Bundle.ranPtr[0].state;
        uint start = *state;
        var one = new BornCoin { vis = 0, containerData = w.Bundle, distance = 300, typeIndex = serial, posX = 50 };
        JobSystem.RunSerial(ref one, 1000);
        uint end = *state;
        *state = start;
        var job = new BornCoin { vis = 0, containerData = w.Bundle, distance = 300, typeIndex = batched, posX = 50 };
        // The draws are claimed once for the whole run before any batch starts. Claiming 1000 must
        // advance the state exactly as 1000 serial births do, which the end-state check confirms.
        job.claimedDraws = UtilityHelper.ClaimDraws(w.Bundle, 1000);
        // Batches of 3 do not divide 1000 evenly, so a last batch of a single coin is covered too.
        JobSystem.ParallelForBatch(ref job, 1000, 3);

        Assert.Equal(end, *state);
        Assert.Equal(1000, *w.Render.Vis(batched));
        for (int n = 0; n < 1000; n++)
            Assert.Equal(BRGRendererContainer.GetMatrix(w.Bundle, serial, n), BRGRendererContainer.GetMatrix(w.Bundle, batched, n));
    }

    [Fact]
    public void A_coin_rests_100_steps_then_flies_to_the_purse()
    {
        using var w = new KernelWorld();
        int g = w.Render.AddGroup(16);
        int* purse = (int*)NativeMemory.AllocZeroed(sizeof(int));
        try
        {
            BornCoins(w, g, 1, 4, 0);     // exactly at x = 4: paid on its first moving step
            BornCoins(w, g, 1, 800, 0);
            for (int step = 1; step <= 100; step++) CoinStep(w, g, purse);
            Assert.Equal(2, *w.Render.Vis(g));
            Assert.Equal(0, *purse);
            // Both coins are read and searched by position, because either may occupy slot 0 after
            // the parallel steps. The second coin's depth is 0.1 because it was born in slot 1.
            var resting = Enumerable.Range(0, 2).Select(n => BRGRendererContainer.GetMatrix(w.Bundle, g, n).Translation).ToArray();
            Assert.Contains(new Vector3(800, 7.5f, 0.1f), resting);

            CoinStep(w, g, purse);
            Assert.Equal(1, *purse);
            Assert.Equal(1, *w.Render.Vis(g));
            // With the near coin paid, the far one is the only survivor and must be in slot 0.
            var flying = BRGRendererContainer.GetMatrix(w.Bundle, g, 0).Translation;
            // The first flying step covers 1/5000 of the way from (800, 7.5) towards (0, 150): x
            // becomes 799.84 and y 7.5285.
            Assert.Equal(800f - 800f / 5000f, flying.X, 3);
            Assert.Equal(7.5f + (150f - 7.5f) / 5000f, flying.Y, 4);

            // The cap keeps a coin that does not arrive from hanging the test; the purse check
            // then fails instead.
            int steps = 0;
            while (*w.Render.Vis(g) > 0 && steps++ < 5000) CoinStep(w, g, purse);
            Assert.Equal(2, *purse);
        }
        finally { NativeMemory.Free(purse); }
    }

    /// <summary>A knocked-off pixel copied into the falling group: temp c0.y pixel, c1 = (collecting, speed), c2.y steps.</summary>
    private static void Drop(KernelWorld w, int group, Vector3 at, int speed, int steps = 0)
    {
        // Takes the first free slot and raises the live count in one go, so the group must have
        // room left.
        int n = (*w.Render.Vis(group))++;
        // Scaling comes before translation, so the position is stored unscaled while M11 holds 2.
        BRGRendererContainer.SetMatrix(w.Bundle, group, n, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(at));
        BRGRenderContainerAnim.SetColor(w.Bundle, group, n, new Vector4(0.3f, 0.4f, 0.5f, 1));
        BRGRenderContainerAnim.SetAnimDataTemp(w.Bundle, group, n, new Int2x4 { c0 = new Int2(n, 7), c1 = new Int2(0, speed), c2 = new Int2(0, steps) });
    }

    [Fact]
    public void A_pixel_on_the_ground_under_the_camera_is_gathered_at_once()
    {
        using var w = new KernelWorld();
        int g = w.Render.AddGroup(16);
        // The camera is handed over by address, so this local must stay alive through the step,
        // and the pointer is cleared before the method returns.
        var cam = new Vector3(3, 0, 0);
        int collected = 0;
        w.Render.Container.SetCamera(null, &cam);
        Drop(w, g, new Vector3(2, 0, 0), 1);
        Drop(w, g, new Vector3(20, 0, 0), 1);   // too far from the camera
        Drop(w, g, new Vector3(2, 10, 0), 1);   // still falling
        FallingStep(w, g, &collected);
        Assert.Equal(1, collected);
        Assert.Equal(2, *w.Render.Vis(g));
        w.Render.Container.SetCamera(null, null);
    }

    /// <summary>
    /// Compares after each step and slot by slot, without sorting. The in-place form must therefore
    /// close gaps in the same order in which the single-batch form re-adds survivors.
    /// </summary>
    [Fact]
    public void Stepping_coins_and_falling_pixels_in_place_leaves_what_the_collect_and_re_add_step_leaves()
    {
        using var w = new KernelWorld();
        int coinsA = w.Render.AddGroup(256), coinsB = w.Render.AddGroup(256);
        int fallA = w.Render.AddGroup(256), fallB = w.Render.AddGroup(256);
        var cam = new Vector3(40, 0, 0);
        w.Render.Container.SetCamera(null, &cam);
        // Slots 0 and 1 count paid coins and gathered pixels for the re-add form, slots 2 and 3
        // the same for the in-place form.
        int* counters = (int*)NativeMemory.AllocZeroed(4 * sizeof(int));
        try
        {
            // The same crowd in both groups of each pair: coins from both sides of the purse, pixels
            // falling, lying, under the camera, some about to fade.
            foreach (int g in new[] { coinsA, coinsB })
            {
                // Reseeding for each group makes both draw identical coins: 60 between x = -500
                // and -100, then 40 within 2 of x = 4.
                w.Bundle.ranPtr[0].state = 12345;
                var far = new BornCoin { vis = 0, containerData = w.Bundle, distance = 200, typeIndex = g, posX = -300 };
                JobSystem.RunSerial(ref far, 60);
                var near = new BornCoin { vis = 60, containerData = w.Bundle, distance = 2, typeIndex = g, posX = 4 };
                JobSystem.RunSerial(ref near, 40);
            }
            for (int i = 0; i < 90; i++)
                foreach (int g in new[] { fallA, fallB })
                {
                    // Starting ages run from 0 to 178 steps, so pixels with i above 74 are already
                    // at the 150-step limit and fade on the first step. For i = 40 this gives x =
                    // 60, height 25, speed 2 and age 80.
                    Drop(w, g, new Vector3(i * 3 - 60, i % 7 * 5, 0), 1 + i % 3, steps: i * 2);
                    BRGRenderContainerAnim.SetColor(w.Bundle, g, i, new Vector4(i / 90f, 0.5f, 0.5f, 1)); // each its own, to follow it
                }
            var c = w.Render.Container;
            // 400 steps outlast both the coins' 100 resting steps and the pixels' 150-step life.
            for (int step = 0; step < 400; step++)
            {
                // The collect-and-re-add step in one batch, as the drivers ran it below the jobs' threshold.
                c.GetAllCollectionList(coinsA);
                int coinsBefore = *w.Render.Vis(coinsA);
                c.ResetVisableList(coinsA);
                new UpdateMotionCoin { containerData = c.ContainerData, typeIndex = coinsA, coinPtr = counters }.Execute(0, coinsBefore);
                c.GetAllCollectionList(fallA);
                int fallBefore = *w.Render.Vis(fallA);
                c.ResetVisableList(fallA);
                new Falling { typeIndex = fallA, collectPixels = counters + 1, containerData = c.ContainerData }.Execute(0, fallBefore);
                // As the drivers do: the count read, the group's lists reset, then the step in place.
                int coinCount = *w.Render.Vis(coinsB), fallCount = *w.Render.Vis(fallB);
                c.ResetVisableList(coinsB);
                c.ResetVisableList(fallB);
                // The in-place helpers take the container data by ref, which a property value
                // cannot supply, hence the local.
                var d = w.Bundle;
                UtilityHelper.MoveCoinsInPlace(ref d, coinsB, coinCount, counters + 2);
                UtilityHelper.FallingInPlace(ref d, fallB, fallCount, counters + 3);
                foreach (var (a, b) in new[] { (coinsA, coinsB), (fallA, fallB) })
                {
                    Assert.Equal(*w.Render.Vis(a), *w.Render.Vis(b));
                    for (int n = 0; n < *w.Render.Vis(a); n++)
                    {
                        Assert.Equal(BRGRendererContainer.GetMatrix(w.Bundle, a, n), BRGRendererContainer.GetMatrix(w.Bundle, b, n));
                        Assert.Equal(w.Temp(a, n), w.Temp(b, n));
                        Assert.Equal(BRGRenderContainerAnim.GetColor(w.Bundle, a, n), BRGRenderContainerAnim.GetColor(w.Bundle, b, n));
                    }
                }
                Assert.Equal((counters[0], counters[1]), (counters[2], counters[3]));
            }
            // Guards against an empty comparison: two forms that never paid or gathered anything
            // would also agree.
            Assert.True(counters[0] > 0 && counters[1] > 0, $"paid {counters[0]}, gathered {counters[1]}");
        }
        finally
        {
            NativeMemory.Free(counters);
            w.Render.Container.SetCamera(null, null);
        }
    }

    [Fact]
    public void Pixels_fall_by_their_speed_stop_below_ground_and_fade_after_150_steps()
    {
        using var w = new KernelWorld();
        int g = w.Render.AddGroup(16);
        int collected = 0;
        Drop(w, g, new Vector3(1000, 7, 0), 3);
        var heights = new List<float>();
        int lastStep = 0;
        for (int step = 1; step <= 200 && *w.Render.Vis(g) > 0; step++)
        {
            FallingStep(w, g, &collected);
            // Once the pixel is gone, slot 0 holds nothing live to check, and lastStep must keep
            // the last step it survived.
            if (*w.Render.Vis(g) == 0) break;
            lastStep = step;
            var m = BRGRendererContainer.GetMatrix(w.Bundle, g, 0);
            heights.Add(m.M42);
            Assert.Equal(2f, m.M11);
            Assert.Equal(0.007f, m.M43, 5);                         // depth from the pixel index
            Assert.Equal(new Vector4(0.3f, 0.4f, 0.5f, 1), BRGRenderContainerAnim.GetColor(w.Bundle, g, 0));
        }
        // From height 7 at speed 3 it passes 4 and 1, is still above ground there, so falls to -2
        // and then stays. It is not snapped to 0.
        Assert.Equal(new[] { 4f, 1f, -2f, -2f }, heights.Take(4).ToArray());
        Assert.Equal(150, lastStep);                                // gone at its 151st step
        // Proves that the pixel faded rather than being gathered.
        Assert.Equal(0, collected);
    }

    /// <summary>
    /// The parameter is not clamped to 0..1: at 1.5 the x value is 1 + 1.5 × 3 = 5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1f, 2f, 3f })]
    [InlineData(1f, new[] { 4f, 6f, 8f })]
    [InlineData(1.5f, new[] { 5.5f, 8f, 10.5f })]
    public void Straight_lines_extrapolate_past_their_ends(float t, float[] expect)
    {
        var line = new Float3x2 { c0 = new Vector3(1, 2, 3), c1 = new Vector3(4, 6, 8) };
        Assert.Equal(new Vector3(expect[0], expect[1], expect[2]), BezierCurve.BezierFirstOrder(line, t));
    }

    /// <summary>
    /// Works down from four points to none by removing the last one each time, so the earlier
    /// points keep their indices and each degree, down to the empty list, is checked on the same
    /// data.
    /// </summary>
    [Fact]
    public void Curves_pass_their_end_points_and_agree_across_forms()
    {
        // At 0.5 the weights are 1/4, 1/2 and 1/4, so x = 0.5 + 0.5 and y = 0.5 × 2, giving (1,
        // 1).
        Assert.Equal(new Vector3(1, 1, 0), BezierCurve.BezierSecondOrder(new Float3x3(new(0, 0, 0), new(1, 2, 0), new(2, 0, 0)), 0.5f));
        var pts = new Varnelo.Engine.Collections.NativeList<Vector3>(4);
        foreach (var p in new Vector3[] { new(0, 0, 0), new(1, 3, 0), new(4, 3, 1), new(6, -1, 2) }) pts.Add(p);
        Assert.Equal(pts[0], BezierCurve.BezierNCurve(pts, 0));
        Assert.Equal(pts[3], BezierCurve.BezierNCurve(pts, 1));
        // The cubic's tangent matches a numeric derivative.
        float h = 1e-3f;
        // A central difference; it also pins the tangent's length, so a merely parallel or
        // normalized result would fail.
        Vector3 numeric = (BezierCurve.BezierNCurve(pts, 0.4f + h) - BezierCurve.BezierNCurve(pts, 0.4f - h)) / (2 * h);
        Vector3 tangent = BezierCurve.BezierCurveTangent(pts, 0.4f);
        Assert.True(Vector3.Distance(numeric, tangent) < 0.01f, $"{numeric} vs {tangent}");
        // Three points: the general form is the quadratic.
        pts.RemoveAt(3);
        Assert.True(Vector3.Distance(BezierCurve.BezierSecondOrder(new Float3x3(pts[0], pts[1], pts[2]), 0.3f), BezierCurve.BezierNCurve(pts, 0.3f)) < 1e-5f);
        pts.RemoveAt(2);
        // Two points form a straight line, whose tangent is the same at any parameter.
        Assert.Equal(pts[1] - pts[0], BezierCurve.BezierCurveTangent(pts, 0.8f));
        pts.RemoveAt(1);
        // A single point has no direction and an empty list no position; both give zero instead of
        // throwing.
        Assert.Equal(Vector3.Zero, BezierCurve.BezierCurveTangent(pts, 0.5f));
        pts.Clear();
        Assert.Equal(Vector3.Zero, BezierCurve.BezierNCurve(pts, 0.5f));
        pts.Dispose();
        Assert.Equal(new[] { 1, 3, 3, 1, 6 }, new[] { (3, 0), (3, 1), (3, 2), (3, 3), (4, 2) }.Select(p => BezierCurve.CalculateBinomialCoefficient(p.Item1, p.Item2)).ToArray());
    }
}
