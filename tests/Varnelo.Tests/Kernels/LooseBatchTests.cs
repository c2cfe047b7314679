using System.Numerics;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Kernels;

/// <summary>
/// The per-batch steps of falling pixels and coins against the per-item form: one batch re-adds the
/// same instances in the same order; many batches on many threads lose or double none of them.
/// </summary>
public unsafe class LooseBatchTests
{
    private const int Items = 200; // several re-add chunks

    // A mix that exercises every outcome: gathered under the camera, faded, still falling, on the ground;
    // coins resting, flying, and paid at once.
    private static void Fill(KernelWorld w, int group, bool falling)
    {
        var d = w.Bundle;
        for (int n = 0; n < Items; n++)
        {
            int kind = n % 5;
            if (falling)
            {
                var at = kind switch { 0 => new Vector3(2, 0, 0), 1 => new Vector3(900 + n, 0, 0), 2 => new Vector3(300 + n, 40, 0), _ => new Vector3(-500 - n, 0, 0) };
                BRGRendererContainer.SetMatrix(d, group, n, Matrix4x4.CreateScale(3) * Matrix4x4.CreateTranslation(at));
                BRGRenderContainerAnim.SetColor(d, group, n, new Vector4(n, 0.5f, 0.25f, 1));
                BRGRenderContainerAnim.SetAnimDataTemp(d, group, n, new Int2x4 { c0 = new Int2(n, n), c1 = new Int2(0, 1 + kind), c2 = new Int2(0, kind == 1 ? 150 : n % 7) });
            }
            else
            {
                float x = kind == 0 ? 4 : 200 + 10 * n;
                BRGRendererContainer.SetMatrix(d, group, n, Matrix4x4.CreateTranslation(x, 7.5f, n / 10f));
                BRGRenderContainerAnim.SetAnimDataTemp(d, group, n, new Int2x4 { c0 = new Int2(n, 0), c3 = new Int2(0, kind < 2 ? 0 : 3) });
            }
        }
        *w.Render.Vis(group) = Items;
    }

    // One collect-and-re-add step: per item on this thread, or per batch (batch 0 = the whole range in one call).
    private static void Step(KernelWorld w, int group, bool falling, int* counter, bool perBatch, int batch)
    {
        var c = w.Render.Container;
        c.GetAllCollectionList(group);
        int count = *w.Render.Vis(group);
        c.ResetVisableList(group);
        var fall = new Falling { typeIndex = group, collectPixels = counter, containerData = c.ContainerData };
        var coin = new UpdateMotionCoin { typeIndex = group, coinPtr = counter, containerData = c.ContainerData };
        if (!perBatch) { if (falling) JobSystem.RunSerial(ref fall, count); else JobSystem.RunSerial(ref coin, count); }
        else if (batch == 0) { if (falling) fall.Execute(0, count); else coin.Execute(0, count); }
        else if (falling) JobSystem.ParallelForBatch(ref fall, count, batch);
        else JobSystem.ParallelForBatch(ref coin, count, batch);
    }

    private static string Describe(KernelWorld w, int group, int n)
    {
        var d = w.Bundle;
        var m = BRGRendererContainer.GetMatrix(d, group, n);
        var t = w.Temp(group, n);
        var col = BRGRenderContainerAnim.GetColor(d, group, n);
        return $"{m.M11} {m.M41} {m.M42} {m.M43} | {col} | {t.c0.x} {t.c0.y} {t.c1.x} {t.c1.y} {t.c2.y} {t.c3.y}";
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    [InlineData(false, 7)]
    public void Per_batch_steps_re_add_what_the_per_item_form_does(bool falling, int batch)
    {
        using var w = new KernelWorld();
        var cam = new Vector3(3, 0, 0);
        w.Render.Container.SetCamera(null, &cam);
        try
        {
            int reference = w.Render.AddGroup(Items), tested = w.Render.AddGroup(Items);
            Fill(w, reference, falling);
            Fill(w, tested, falling);
            int paidRef = 0, paid = 0;
            for (int step = 0; step < 4; step++)
            {
                Step(w, reference, falling, &paidRef, perBatch: false, 0);
                Step(w, tested, falling, &paid, perBatch: true, batch);
                Assert.Equal(*w.Render.Vis(reference), *w.Render.Vis(tested));
                Assert.Equal(paidRef, paid);
            }
            int live = *w.Render.Vis(reference);
            Assert.InRange(live, 1, Items - 1);
            Assert.True(paid > 0);
            var want = Enumerable.Range(0, live).Select(n => Describe(w, reference, n)).ToList();
            var got = Enumerable.Range(0, live).Select(n => Describe(w, tested, n)).ToList();
            // One batch keeps entry order; many batches on many threads only keep the set.
            if (batch != 0) { want.Sort(StringComparer.Ordinal); got.Sort(StringComparer.Ordinal); }
            Assert.Equal(want, got);
        }
        finally { w.Render.Container.SetCamera(null, null); }
    }
}
