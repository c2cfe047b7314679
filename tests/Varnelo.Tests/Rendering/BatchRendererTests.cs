/*
 * Checks what the batch renderers upload to their graphics buffers and which draw commands culling
 * returns, in constant-buffer mode (the buffer is cut into fixed windows, one batch each) and raw
 * mode (one batch). A test registers a group, writes recognisable values per instance, sets the
 * live count through f.Vis and calls RefreshData. The upload itself waits for the next Cull, so
 * buffer contents and upload totals are read after that. GraphicsBuffer.UploadedBytes is a running
 * total, so tests compare differences.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Instancing;

namespace Varnelo.Tests.Rendering;

public unsafe class BatchRendererTests
{
    private static BRGRendererAnim Renderer(RenderFixture f, int group) => (BRGRendererAnim)f.Container.brgGroups[group];

    private static BatchCullingOutputDrawCommands Cull(BRGRendererAnim r)
    {
        FrameMemory.Reset();
        var ctx = default(BatchCullingContext);
        return r.m_BRG.Cull(ref ctx);
    }

    /// <summary>
    /// Reads a value straight from the buffer's bytes, so the tests check the layout by offset. A
    /// range outside the buffer throws in Slice.
    /// </summary>
    private static T Read<T>(GraphicsBuffer b, long byteOffset) where T : unmanaged
        => MemoryMarshal.Read<T>(b.ShadowBytes.Slice((int)byteOffset, sizeof(T)));

    [Fact]
    public void Constant_buffer_mode_splits_live_instances_into_windows()
    {
        using var f = new RenderFixture(BatchBufferTarget.Constant, 65536);
        int g = f.AddGroup(1200);
        var r = Renderer(f, g);
        // An instance takes 48 + 48 + 16 + 16 = 128 bytes, so a 65536-byte window holds 512, and
        // 1200 instances need 3 windows.
        Assert.Equal((128, 512, 3), (r.kBytesPerInstance, r.maxInstancePerWindwow, r.m_BatchIDs.Count));
        // The count is in 16-byte elements: 3 windows of 4096 give 12288. The last window is
        // allocated whole although only 176 instances use it.
        Assert.Equal(3 * 65536 / 16, r.m_InstanceData.Count);
        // Offsets are relative to the start of a window. Each property is stored as one block for
        // all 512 slots, not interleaved per instance.
        Assert.Equal((0u, 48u * 512, 96u * 512, 112u * 512), (r.byteAddressObjectToWorld, r.byteAddressWorldToObject, r.byteAddressColor, r.byteAddressAnimData));

        for (int n = 0; n < 1200; n++) f.Tag(g, n, n);
        // The number goes into W here while the colour carries it in X, so a mix-up of the two
        // blocks would show.
        for (int n = 0; n < 1200; n++) BRGRenderContainerAnim.SetAnimData(f.Bundle, g, n, new Vector4(0, 0, 0, n));
        *f.Vis(g) = 1200;
        r.RefreshData();

        var o = Cull(r);
        Assert.Equal(3, o.drawCommandCount);
        Assert.Equal(1200, o.visibleInstanceCount);
        Assert.Equal(1, o.drawRangeCount);
        var counts = new[] { 512, 512, 176 };
        for (int c = 0; c < 3; c++)
        {
            // The visible offset stays 0 for each command because indices count from the start of
            // a window, and the batch id selects the window.
            Assert.Equal((0, counts[c], c), (o.drawCommands[c].visibleOffset, o.drawCommands[c].visibleCount, o.drawCommands[c].batchID.value));
            Assert.Equal(0xFFu, o.drawCommands[c].splitVisibilityMask);
        }
        for (int j = 0; j < 1200; j += 97) Assert.Equal(j, o.visibleInstances[j]);

        // Instance 600 is number 88 of window 1.
        var buf = r.m_InstanceData;
        long w1 = 65536;
        Assert.Equal(600f, Read<PackedMatrix>(buf, w1 + 48 * 88).c3x);
        // The inverse of a translation by 600 is a translation by -600, which tells this block
        // apart from the object-to-world one.
        Assert.Equal(-600f, Read<PackedMatrix>(buf, w1 + 48 * 512 + 48 * 88).c3x);
        Assert.Equal(600f, Read<Vector4>(buf, w1 + 96 * 512 + 16 * 88).X);
        Assert.Equal(600f, Read<Vector4>(buf, w1 + 112 * 512 + 16 * 88).W);
    }

    [Fact]
    public void Raw_mode_is_one_batch_with_the_whole_buffer()
    {
        using var f = new RenderFixture(BatchBufferTarget.Raw);
        int g = f.AddGroup(100);
        var r = Renderer(f, g);
        // Raw mode counts in 4-byte elements and sizes the buffer by capacity: 100 * 128 / 4 =
        // 3200.
        Assert.Equal((1, 100 * 128 / 4, 4), (r.m_BatchIDs.Count, r.m_InstanceData.Count, r.m_InstanceData.Stride));
        // Tags start at 1 so that a zero in the buffer can only mean that nothing was written
        // there.
        for (int n = 0; n < 100; n++) f.Tag(g, n, n + 1);
        for (int n = 0; n < 100; n++) BRGRenderContainerAnim.SetAnimData(f.Bundle, g, n, new Vector4(n + 1, 0, 0, 0));
        *f.Vis(g) = 37;
        r.RefreshData();
        var o = Cull(r);
        Assert.Equal(1, o.drawCommandCount);
        Assert.Equal((0, 37), (o.drawCommands[0].visibleOffset, o.drawCommands[0].visibleCount));
        var buf = r.m_InstanceData;
        Assert.Equal(37f, Read<PackedMatrix>(buf, 48 * 36).c3x);
        // Blocks are spaced by the capacity of 100, not by the 37 live instances: colours start at
        // byte 9600, and instance 36 is at 9600 + 576.
        Assert.Equal(37f, Read<Vector4>(buf, 96 * 100 + 16 * 36).X);
        Assert.Equal(37f, Read<Vector4>(buf, 112 * 100 + 16 * 36).X);
        // Dead instances behind the visible count are not uploaded; world-to-object is not uploaded in raw mode.
        Assert.Equal(0f, Read<PackedMatrix>(buf, 48 * 37).c3x);
        Assert.Equal(default, Read<PackedMatrix>(buf, 48 * 100));
    }

    [Theory]
    [InlineData(BatchBufferTarget.Constant)]
    [InlineData(BatchBufferTarget.Raw)]
    public void Visible_counts_are_clamped_and_empty_groups_draw_nothing(BatchBufferTarget mode)
    {
        using var f = new RenderFixture(mode, 65536);
        int g = f.AddGroup(700);
        var r = Renderer(f, g);
        r.RefreshData();
        var empty = Cull(r);
        Assert.Equal(0, empty.visibleInstanceCount);
        // The modes differ for an empty group: constant mode emits no command, while raw mode
        // keeps its single command with a count of 0.
        if (mode == BatchBufferTarget.Constant) Assert.Equal(0, empty.drawCommandCount);
        else Assert.Equal(0, empty.drawCommands[0].visibleCount);

        long before = GraphicsBuffer.UploadedBytes;
        *f.Vis(g) = 5000;
        r.RefreshData();
        // The clamp is written back to the shared count, so later readers see 700 and not 5000.
        Assert.Equal(700, *f.Vis(g));
        Assert.Equal(700, Cull(r).visibleInstanceCount);
        long perInstance = mode == BatchBufferTarget.Constant ? 128 : 80; // raw mode skips world-to-object
        Assert.Equal(700 * perInstance, GraphicsBuffer.UploadedBytes - before);
    }

    [Fact]
    public void Refreshes_between_two_draws_upload_once_with_the_latest_counts()
    {
        using var f = new RenderFixture(BatchBufferTarget.Raw);
        int g = f.AddGroup(100);
        var r = Renderer(f, g);
        for (int n = 0; n < 100; n++) f.Tag(g, n, n + 1);
        long before = GraphicsBuffer.UploadedBytes;
        *f.Vis(g) = 10;
        r.RefreshData(); // fixed step
        *f.Vis(g) = 20;
        r.RefreshData(); // fixed step
        r.RefreshData(); // frame
        // RefreshData alone uploads nothing. Uploading here would send the same data several times
        // when fixed steps outnumber frames.
        Assert.Equal(0, GraphicsBuffer.UploadedBytes - before);
        Assert.Equal(20, Cull(r).visibleInstanceCount);
        Assert.Equal(20 * 80, GraphicsBuffer.UploadedBytes - before); // matrices and colours (and animation vectors) once
        // Instance 19 lies beyond the first count of 10, so finding it shows that the upload used
        // the later count of 20.
        Assert.Equal(20f, Read<PackedMatrix>(r.m_InstanceData, 48 * 19).c3x);
        Cull(r); // drawn again, nothing refreshed: nothing to upload
        Assert.Equal(20 * 80, GraphicsBuffer.UploadedBytes - before);
    }

    [Fact]
    public void Plain_renderer_has_three_metadata_entries_and_112_byte_instances()
    {
        using var f = new RenderFixture(BatchBufferTarget.Constant, 65536);
        int g = f.Container.RegisterNor(new Data { knumInstance = 10 });
        var r = f.Container.brgGroups[g];
        // Without animation data an instance takes 48 + 48 + 16 = 112 bytes, and 65536 / 112
        // rounds down to 585.
        Assert.Equal((112, 585), (r.kBytesPerInstance, r.maxInstancePerWindwow));
        Assert.False(r.m_BRG.Batches[0].hasAnimData);
        Assert.True(r.m_BRG.Batches[0].hasColor);
        // Every kernel can still address the plain group.
        BRGRenderContainerAnim.SetColor(f.Bundle, g, 1, Vector4.One);
        // Written after the colour, so the read below also shows that this call leaves the colour
        // alone.
        BRGRenderContainerAnim.SetAnimData(f.Bundle, g, 1, Vector4.One);
        Assert.Equal(Vector4.One, BRGRenderContainerAnim.GetColor(f.Bundle, g, 1));
    }

    [Fact]
    public void ChangeMeshScale_registers_scaled_sets_with_their_templates()
    {
        using var f = new RenderFixture();
        var sets = new List<Data> { new Bullet { skillID = 7, knumInstance = 8, scale = new Vector2(2, 3) }, new Data { knumInstance = 4 } };
        // Both lists are passed by ref and come back with two entries, one per set. The test owns
        // them and disposes them at the end.
        var indexs = new Varnelo.Engine.Collections.NativeList<int>(1);
        var types = new Varnelo.Engine.Collections.NativeList<int>(1);
        BRGRenderContainerAnim.ChangeMeshScale(f.Container, sets, ref indexs, ref types);
        Assert.Equal(new[] { 0, 1 }, indexs.AsSpan().ToArray());
        // A Bullet reports its skillID as its type; a plain Data set reports 0.
        Assert.Equal(new[] { 7, 0 }, types.AsSpan().ToArray());
        Assert.Equal(new[] { 0, 1 }, f.Container.bulletIndexs.AsSpan().ToArray());
        // The corner is scaled per axis: 0.5 * 2 = 1 and 0.5 * 3 = 1.5.
        Assert.Equal(new Vector3(1, 1.5f, 0), sets[0].meshes[0].vertices[2]);
        indexs.Dispose(); types.Dispose();
    }
}

public unsafe class InstancedWorldTests
{
    [Fact]
    public void Drawing_the_world_draws_every_live_instance_of_every_group_once()
    {
        using var f = new RenderFixture(BatchBufferTarget.Constant, 65536);
        var backend = new NullInstancingBackend(keepContents: false, BatchBufferTarget.Constant);
        // Must be in use before the world is drawn, since the totals below are read from this
        // backend.
        InstancingDevice.Use(backend);
        int a = f.AddGroup(1200), b = f.AddGroup(100), empty = f.AddGroup(50);
        *f.Vis(a) = 1200;
        *f.Vis(b) = 7;
        foreach (var g in new[] { a, b, empty }) f.Container.RefreshData(g);
        for (int frame = 0; frame < 3; frame++)
            InstancingDevice.DrawWorld(Vector2.Zero, new Vector2(320, 180), 1280, 720);
        // Each frame draws 1200 + 7 instances, so three frames give 3621. A group drawn twice or
        // skipped would change the sum.
        Assert.Equal(3 * 1207, backend.DrawnInstances);
        Assert.Equal(3 * 4, backend.DrawCalls); // three windows for the big group, one for the small, none for the empty one
        Assert.Equal(1207, f.Container.GetVisableCountTotal());
    }
}
