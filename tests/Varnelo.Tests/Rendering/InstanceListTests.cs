/*
 * Checks the kernels that store, move, park and gather instances in the render container's groups.
 * A group has a fixed capacity and a live count, reached through f.Vis, and slots past that count
 * may hold stale data. Entities own a block of instances given by a start (visIndex) and a length
 * (curPixelIndex), and the kernels keep blocks packed as others leave or return. Parked instances
 * sit in a disable group with their own count, DisableCount. Tests tag instances with numbers to
 * follow them, and the last ones run the reserving kernels from parallel jobs.
 */
using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Rendering;

public unsafe class InstanceListTests
{
    [Fact]
    public void Registration_numbers_groups_in_order_with_their_capacities()
    {
        using var f = new RenderFixture();
        int[] caps = { 16, 32, 8 };
        for (int i = 0; i < caps.Length; i++) Assert.Equal(i, f.AddGroup(caps[i]));
        var d = f.Bundle;
        for (int i = 0; i < caps.Length; i++)
        {
            // The bundle's pointer arrays are indexed by the number AddGroup returned, so
            // registration order decides where a group's data is found.
            Assert.Equal(caps[i], d.maxRenderCountPtr[i]);
            Assert.Equal(caps[i], d.matrixListPtr[i].Length);
            Assert.Equal(0, *f.Vis(i));
        }
        Assert.Equal(new[] { 0, 1, 2 }, f.Container.indexs.AsSpan().ToArray());
    }

    [Fact]
    public void Setters_wrap_by_capacity_and_getters_do_not()
    {
        using var f = new RenderFixture();
        int g = f.AddGroup(10);
        var d = f.Bundle;
        // Index 13 in a group of 10 is written to slot 13 % 10 = 3.
        BRGRenderContainerAnim.SetColor(d, g, 10 + 3, new Vector4(7, 0, 0, 0));
        Assert.Equal(7f, BRGRenderContainerAnim.GetColor(d, g, 3).X);
        // A getter past the capacity returns zero, not the wrapped slot, so a caller must not
        // expect to read back with the index it wrote with.
        Assert.Equal(Vector4.Zero, BRGRenderContainerAnim.GetColor(d, g, 13));
        BRGRendererContainer.SetMatrix(d, g, 25, Matrix4x4.CreateTranslation(4, 5, 0));
        Assert.Equal(4f, BRGRendererContainer.GetMatrix(d, g, 5).M41);
        Assert.Equal(default, BRGRendererContainer.GetMatrix(d, g, 25));
    }

    [Fact]
    public void SetMatrix_stores_packed_transform_and_its_inverse()
    {
        using var f = new RenderFixture();
        int g = f.AddGroup(4);
        var d = f.Bundle;
        // The rotated case fills the off-diagonal elements, where a transposed or merely
        // reciprocal inverse would go unnoticed with scale and translation alone.
        var cases = new[]
        {
            Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, -3, 1),
            Matrix4x4.CreateScale(3) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(-5, 8, 0),
        };
        foreach (var m in cases)
        {
            BRGRendererContainer.SetMatrix(d, g, 1, m);
            var o2w = d.objectToWorldPtr[g].Ptr[1];
            // The packed form keeps three values from each matrix row: c0 to c2 come from the
            // first three rows, and c3 is the translation row.
            Assert.Equal((m.M11, m.M12, m.M21, m.M41, m.M42), (o2w.c0x, o2w.c0y, o2w.c1x, o2w.c3x, o2w.c3y));
            var w = d.worldToObjectPtr[g].Ptr[1];
            // Puts back the dropped fourth column (0, 0, 0, 1), so that multiplying by the source
            // matrix should give the identity.
            var inv = new Matrix4x4(w.c0x, w.c0y, w.c0z, 0, w.c1x, w.c1y, w.c1z, 0, w.c2x, w.c2y, w.c2z, 0, w.c3x, w.c3y, w.c3z, 1);
            var id = m * inv;
            Assert.True(Math.Abs(id.M11 - 1) < 1e-5 && Math.Abs(id.M22 - 1) < 1e-5 && Math.Abs(id.M41) < 1e-4 && Math.Abs(id.M42) < 1e-4);
        }
        // A hidden pixel (scale 0) has no inverse; it must not turn into NaNs.
        BRGRendererContainer.SetMatrix(d, g, 2, Matrix4x4.CreateScale(0) * Matrix4x4.CreateTranslation(1, 2, 0));
        Assert.Equal(default, d.worldToObjectPtr[g].Ptr[2]);
    }

    [Fact]
    public void Compaction_packs_blocks_and_keeps_empty_entity_start()
    {
        using var f = new RenderFixture();
        int g = f.AddGroup(64);
        for (int n = 0; n < 30; n++) f.Tag(g, n, 100 + n);
        *f.Vis(g) = 30;
        // Each pair is a block's start and its length.
        using var e = new Entities((0, 5), (10, 0), (20, 3));

        // Blocks are packed in list order: the first stays at 0 to 4, the empty one takes no room,
        // and the third moves from 20 to 22 down to 5 to 7.
        BRGRenderContainerAnim.VisableMemMove(f.Bundle, e.List, f.Vis(g), g);

        Assert.Equal(8, *f.Vis(g));
        // The empty entity keeps its start of 10, while the third is told its new start of 5.
        Assert.Equal((0, 10, 5), (e[0]->visIndex, e[1]->visIndex, e[2]->visIndex));
        for (int i = 0; i < 5; i++) Assert.Equal(100 + i, f.TagOf(g, i));
        for (int i = 0; i < 3; i++) Assert.Equal(120 + i, f.TagOf(g, 5 + i));
    }

    [Fact]
    public void Compaction_handles_negative_counts_empty_lists_and_blocks_past_capacity()
    {
        using var f = new RenderFixture();
        int g = f.AddGroup(8);
        *f.Vis(g) = 6;
        using (var none = new Entities())
        {
            BRGRenderContainerAnim.VisableMemMove(f.Bundle, none.List, f.Vis(g), g);
            // With no entities there is nothing to pack, and the count is left at 6 instead of
            // being set to 0.
            Assert.Equal(6, *f.Vis(g));
        }
        // Two negative lengths, a normal block, and a block that starts beyond the capacity of 8.
        using var e = new Entities((0, -2), (3, -1), (4, 6), (30, 5));
        BRGRenderContainerAnim.VisableMemMove(f.Bundle, e.List, f.Vis(g), g);
        Assert.Equal((0, 0), (e[0]->curPixelIndex, e[1]->curPixelIndex));
        // The negative lengths count as 0, so they don't pull the write position below zero, and
        // the third block lands at the front.
        Assert.Equal(0, e[2]->visIndex);
        Assert.Equal(8, *f.Vis(g)); // 11 instances claimed, capacity 8: clamped, nothing written past the arrays
    }

    [Fact]
    public void VisableCopy_removes_a_block_into_disable_and_falling_groups()
    {
        using var f = new RenderFixture();
        int disable = f.AddGroup(32), falling = f.AddGroup(32), main = f.AddGroup(32);
        for (int n = 0; n < 10; n++) f.Tag(main, n, n);
        *f.Vis(main) = 10;
        var groups = f.List(main);

        // Removes 3 instances starting at 2. The first flag turns on the copy to the falling
        // group, the second the copy to the disable group.
        BRGRenderContainerAnim.VisableCopy(f.Bundle, groups, falling, disable, 2, 3, true, true);

        Assert.Equal(7, *f.Vis(main));
        // The tail is moved down in order to close the gap. Filling it from the end would break
        // the blocks of other entities.
        Assert.Equal(new[] { 0, 1, 5, 6, 7, 8, 9 }, Enumerable.Range(0, 7).Select(n => f.TagOf(main, n)));
        Assert.Equal(3, f.Container.DisableCount);
        // Parked instances are counted in DisableCount. The disable group's own live count stays
        // 0, so they are not counted as visible.
        Assert.Equal(0, *f.Vis(disable));
        Assert.Equal(3, *f.Vis(falling));
        for (int i = 0; i < 3; i++) Assert.Equal((2 + i, 2 + i), (f.TagOf(disable, i), f.TagOf(falling, i)));
    }

    /// <summary>
    /// Both starts lie at or past the first group's 10 live instances but inside the second group's
    /// 14, so the second would change if it were handled on its own.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void VisableCopy_at_or_beyond_visible_count_changes_nothing(int begin)
    {
        using var f = new RenderFixture();
        int disable = f.AddGroup(16), falling = f.AddGroup(16), main = f.AddGroup(16), second = f.AddGroup(16);
        *f.Vis(main) = 10;
        *f.Vis(second) = 14;
        var groups = f.List(main, second);
        BRGRenderContainerAnim.VisableCopy(f.Bundle, groups, falling, disable, begin, 2, true, true);
        // The first group's stop also stops the later ones.
        Assert.Equal((10, 14, 0, 0), (*f.Vis(main), *f.Vis(second), *f.Vis(falling), f.Container.DisableCount));
    }

    [Fact]
    public void Parking_two_and_returning_the_first_moves_the_second_to_the_disable_front()
    {
        using var f = new RenderFixture();
        int disable = f.AddGroup(32), main = f.AddGroup(32);
        f.Container.DisableIndex = disable;
        for (int n = 0; n < 7; n++) f.Tag(main, n, 50 + n);
        *f.Vis(main) = 7;
        using var e = new Entities((0, 4), (4, 3));
        var groups = f.List(main);

        // Park both (second first sits behind, so park first, then the second which is now at 0).
        e[0]->visIndex = f.Container.DisableCount;
        BRGRenderContainerAnim.VisableCopy(f.Bundle, groups, -1, disable, 0, 4, false, true);
        // The start is taken before the copy because parked blocks are appended: this one will
        // begin at 4, right after the first block.
        e[1]->visIndex = f.Container.DisableCount;
        // Begins at 0, not 4, because parking the first block has already moved this one to the
        // front of the main group.
        BRGRenderContainerAnim.VisableCopy(f.Bundle, groups, -1, disable, 0, 3, false, true);
        Assert.Equal((0, 7), (*f.Vis(main), f.Container.DisableCount));

        // The block of 4 goes to the end of the main group, here slot 0, and the 3 instances
        // parked behind it move down from 4 to 0.
        BRGRenderContainerAnim.VisableMemAdd(f.Bundle, e.List[0], disable, main);

        Assert.Equal((4, 0, 3), (*f.Vis(main), e[0]->visIndex, f.Container.DisableCount));
        for (int i = 0; i < 4; i++) Assert.Equal(50 + i, f.TagOf(main, i));
        for (int i = 0; i < 3; i++) Assert.Equal(54 + i, f.TagOf(disable, i));
    }

    [Fact]
    public void Returning_an_entity_with_negative_count_only_resets_it()
    {
        using var f = new RenderFixture();
        int disable = f.AddGroup(8), main = f.AddGroup(8);
        using var e = new Entities((2, -5));
        BRGRenderContainerAnim.VisableMemAdd(f.Bundle, e.List[0], disable, main);
        // The length becomes 0 and the start of 2 is kept, and nothing is added to the main group.
        Assert.Equal((0, 2, 0), (e[0]->curPixelIndex, e[0]->visIndex, *f.Vis(main)));
    }

    [Fact]
    public void Resetting_group_zero_keeps_the_parked_instance_count()
    {
        using var f = new RenderFixture();
        int g0 = f.AddGroup(8), disable = f.AddGroup(8);
        *f.Bundle.disablePtr = 5;
        *f.Vis(g0) = 6;
        // Called with a default list, which must still reset group 0. The parked count is stored
        // apart from the groups' live counts and has to survive.
        f.Container.ResetVisableList(default(NativeList<int>));
        Assert.Equal((0, 5), (*f.Vis(g0), f.Container.DisableCount));
        Assert.True(disable > g0);
    }

    [Fact]
    public void SetAllData_into_a_larger_group_lands_on_the_taken_instance()
    {
        using var f = new RenderFixture();
        int main = f.AddGroup(4), falling = f.AddGroup(64);
        var d = f.Bundle;
        // The source slot fits the small group of 4, but the target slot will be 40, so wrapping
        // the target by the source's capacity would land on 40 % 4 = 0.
        f.Tag(main, 2, 9);
        *f.Vis(falling) = 40;
        // Returns the count from before the increment, which is the slot just taken. SetAllData
        // then needs that number to fill in the same instance.
        int at = BRGRendererContainer.SetMatrixInCrement(d, falling, BRGRendererContainer.GetMatrix(d, main, 2), f.Vis(falling));
        BRGRenderContainerAnim.SetAllData(d, main, 2, falling, at);
        Assert.Equal((40, 41), (at, *f.Vis(falling)));
        Assert.Equal(9, f.TagOf(falling, 40));
    }

    [Fact]
    public void Collection_gathers_visible_instances_of_every_group_in_group_order()
    {
        using var f = new RenderFixture();
        int a = f.AddGroup(8), b = f.AddGroup(8), c = f.AddGroup(8);
        f.Tag(a, 0, 1); f.Tag(a, 1, 2); f.Tag(c, 0, 3);
        // Leaves stale data in a group whose live count is 0. It must not turn up in the
        // collection.
        f.Tag(b, 0, 99);
        *f.Vis(a) = 2; *f.Vis(b) = 0; *f.Vis(c) = 1;
        f.Container.GetAllCollectionList(default(NativeList<int>));
        // Fetched after the gather, and again after each later one, so that the count and the
        // lists read belong to the latest call.
        var d = f.Bundle;
        Assert.Equal(3, d.collectionCount);
        Assert.Equal(new[] { 1f, 2f, 3f }, Enumerable.Range(0, 3).Select(n => BRGRendererContainer.GetMatrix(d, n).M41));
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(0, 3).Select(n => BRGRenderContainerAnim.GetAnimDataTemp(d, n).c0.x));
        // Reading past the collected count gives a default matrix.
        Assert.Equal(default, BRGRendererContainer.GetMatrix(d, 3));

        // A listed subset is still taken in rising group number, whatever the list order.
        f.Container.GetAllCollectionList(f.List(c, a));
        d = f.Bundle;
        Assert.Equal(new[] { 1f, 2f, 3f }, Enumerable.Range(0, 3).Select(n => BRGRendererContainer.GetMatrix(d, n).M41));
        f.Container.GetAllCollectionList(c);
        d = f.Bundle;
        Assert.Equal((1, 3f), (d.collectionCount, BRGRendererContainer.GetMatrix(d, 0).M41));
    }

    /// <summary>
    /// Each index takes one slot through the shared live count and then writes to it. The count
    /// runs past the capacity, so the writes depend on the setters wrapping the slot number.
    /// </summary>
    private struct TakeInstances : IJobParallelFor
    {
        public PackContainerData data;
        public int group;
        public void Execute(int i)
        {
            int n = BRGRendererContainer.SetMatrixInCrement(data, group, Matrix4x4.CreateTranslation(i, 0, 0), data.visableListPtr[group].Ptr);
            BRGRenderContainerAnim.SetAllData(data, group, n, group, n);
            BRGRenderContainerAnim.SetColor(data, group, n, Vector4.One);
        }
    }

    /// <summary>
    /// Reserves a whole range with one call, then marks each slot in it. The marks are interlocked
    /// so that a slot handed out twice shows as 2 and is not lost in a race.
    /// </summary>
    private struct ReserveBatches : IJobParallelForBatch
    {
        public int* counter, owner;
        public void Execute(int start, int count)
        {
            int n = BRGRendererContainer.ReserveInstances(count, counter);
            for (int k = 0; k < count; k++) Interlocked.Increment(ref owner[n + k]);
        }
    }

    [Fact]
    public void Reserving_per_batch_hands_out_every_instance_exactly_once()
    {
        // Starting at 7 shows that reservations continue from the current count; the first 7 owner
        // slots must stay out of the check.
        int counter = 7;
        var owner = new int[7 + 10_000];
        // The job holds raw pointers, so the array has to stay pinned until the parallel call has
        // returned.
        fixed (int* o = owner)
        {
            var job = new ReserveBatches { counter = &counter, owner = o };
            // 10,000 is not a multiple of 37: 270 full batches cover 9,990, which leaves a shorter
            // range of 10 to reserve.
            JobSystem.ParallelForBatch(ref job, 10_000, 37);
        }
        Assert.Equal(10_007, counter);
        Assert.All(owner.Skip(7), n => Assert.Equal(1, n));
        // Reserving nothing returns the current count and leaves it unchanged.
        Assert.Equal(10_007, BRGRendererContainer.ReserveInstances(0, &counter));
    }

    [Fact]
    public void A_group_that_fills_up_wraps_writes_and_clamps_every_count()
    {
        using var f = new RenderFixture();
        int falling = f.AddGroup(100), main = f.AddGroup(50);
        f.Container.FallingIndex = falling;
        var job = new TakeInstances { data = f.Bundle, group = main };
        JobSystem.ParallelFor(ref job, 10_000, 64);
        // Reserving does not stop at the capacity of 50. The count holds all 10,000 requests until
        // RefreshData clamps it.
        Assert.Equal(10_000, *f.Vis(main));

        f.Container.RefreshData(main);
        Assert.Equal(50, *f.Vis(main));
        Assert.Equal(50, f.Container.GetVisableCountTotal());

        // Removing into a falling group with less room than the block copies only what fits.
        *f.Vis(falling) = 90;
        var groups = f.List(main);
        BRGRenderContainerAnim.VisableCopy(f.Bundle, groups, falling, -1, 10, 30, true, false);
        // The falling group has room for 10 of the 30, so it ends at 100, yet the whole block
        // leaves the main group: 50 - 30 = 20.
        Assert.Equal((100, 20), (*f.Vis(falling), *f.Vis(main)));

        // Kernels given group numbers that name nothing (an unregistered falling group is -1) do nothing.
        var d = f.Bundle;
        int dummy = 0;
        BRGRendererContainer.SetMatrixInCrement(d, -1, Matrix4x4.Identity, &dummy);
        BRGRenderContainerAnim.SetAllData(d, main, 0, 7, 0);
        BRGRenderContainerAnim.VisableCopy(d, groups, 7, 8, 0, 5, true, true);
        // Neither copy has a valid target, but the 5 instances are still removed from the main
        // group: 20 - 5 = 15.
        Assert.Equal(15, *f.Vis(main));
    }
}
