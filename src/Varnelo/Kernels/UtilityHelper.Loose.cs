using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varnelo;

// Loose instances, coins and falling pixels: no entity owns them, so each step collects the survivors of
// a group and adds them back. The two kinds differ only in their arithmetic; the ways of running it (one
// entry, a batch of entries, a whole group in place) are written once here.
public static unsafe partial class UtilityHelper
{
    /// <summary>What one step did with a coin or falling pixel.</summary>
    public enum LooseStep { Skipped, Gone, Paid, Kept }

    // Re-adds of the loose-instance runs are buffered this many at a time (4 KB of matrices on the stack).
    private const int LooseChunk = 64;

    // One kind of loose instance: its step on the flat collections and how a survivor is stored there, its
    // step on a group in place, and whether its colour and animation vector travel with it (coins all look
    // alike and leave theirs in place).
    private interface ILooseKind
    {
        /// <summary>Steps entry <paramref name="c"/> of the flat collections; fills <paramref name="temp"/> when <see cref="Store"/> needs it.</summary>
        LooseStep StepAt(ref PackContainerData bundle, int c, out Matrix4x4 m, ref Int2x4 temp);

        /// <summary>Stores what a survivor carries besides its matrix at instance <paramref name="n"/>; <paramref name="c"/> is its entry.</summary>
        void Store(in PackContainerData bundle, int group, int n, int c, in Int2x4 temp);

        LooseStep Step(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM);

        bool CarriesLook { get; }
    }

    // One entry: a survivor is re-added with one atomic on the visible count.
    private static void LooseOne<T>(ref PackContainerData bundle, int group, int c, int* counter) where T : struct, ILooseKind
    {
        var kind = default(T);
        Int2x4 temp = default;
        LooseStep r = kind.StepAt(ref bundle, c, out Matrix4x4 m, ref temp);
        if (r == LooseStep.Paid) { if (counter != null) Interlocked.Increment(ref *counter); return; }
        if (r != LooseStep.Kept) return;
        int n = BRGRendererContainer.SetMatrixInCrement(bundle, group, m, BRGRendererContainer.VisibleCountPtr(bundle, group));
        kind.Store(bundle, group, n, c, temp);
    }

    // Entries [first, first + count): survivors are re-added in entry order through one counter reservation
    // per chunk, and the counter is paid once per run, so worker threads do not fight over the counters'
    // cache lines.
    private static void LooseRun<T>(ref PackContainerData bundle, int group, int first, int count, int* counter) where T : struct, ILooseKind
    {
        var kind = default(T);
        Matrix4x4* ms = stackalloc Matrix4x4[LooseChunk];
        Int2x4* temps = stackalloc Int2x4[LooseChunk];
        int* src = stackalloc int[LooseChunk];
        int paid = 0, end = first + count;
        for (int s = first; s < end; s += LooseChunk)
        {
            int stop = Math.Min(end, s + LooseChunk), kept = 0;
            for (int c = s; c < stop; c++)
            {
                LooseStep r = kind.StepAt(ref bundle, c, out ms[kept], ref temps[kept]);
                if (r == LooseStep.Kept) src[kept++] = c;
                else if (r == LooseStep.Paid) paid++;
            }
            if (kept == 0) continue;
            int n = BRGRendererContainer.ReserveInstances(kept, BRGRendererContainer.VisibleCountPtr(bundle, group));
            for (int k = 0; k < kept; k++, n++)
            {
                BRGRendererContainer.SetMatrix(bundle, group, n, ms[k]);
                kind.Store(bundle, group, n, src[k], temps[k]);
            }
        }
        if (paid > 0 && counter != null) Interlocked.Add(ref *counter, paid);
    }

    /// <summary>
    /// The loose step over a whole group on this thread, in place: each survivor moves down to the next
    /// free entry, in entry order, as the collect-and-re-add step leaves them, without copying the group
    /// out and back; one that moved neither in the group nor in the world (lying still) is not
    /// rewritten. Those paid or gathered are added to <paramref name="counter"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled once, at the realm's start: see Warm
    private static void LooseInPlace<T>(ref PackContainerData bundle, int group, int count, int* counter) where T : struct, ILooseKind
    {
        GroupViews g = GroupViews.Of(bundle, group);
        int* vis = BRGRendererContainer.VisibleCountPtr(bundle, group);
        if (g.Length == 0 || vis == null) return;
        count = Math.Min(count, g.Length);
        var kind = default(T);
        int kept = 0, paid = 0;
        for (int n = 0; n < count; n++)
        {
            Int2x4 temp = g.temp[n];
            LooseStep r = kind.Step(g.matrix[n], ref temp, n, bundle.camPos, out Matrix4x4 m);
            if (r == LooseStep.Paid) { paid++; continue; }
            if (r != LooseStep.Kept) continue;
            if (kept != n && kind.CarriesLook)
            {
                g.color[kept] = g.color[n];
                g.animData[kept] = g.animData[n];
            }
            if (kept != n || m != g.matrix[n]) BRGRendererContainer.SetMatrix(bundle, group, kept, m);
            g.temp[kept] = temp;
            kept++;
        }
        *vis = kept;
        if (paid > 0 && counter != null) *counter += paid;
    }

    // The temp record of entry c of the flat collections, or null where there is none.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Int2x4* LooseTemp(in PackContainerData bundle, int c)
    {
        PackContainerDataAnim* a = bundle.ContainerDataAnim;
        if (a == null || a->animDataListTempCollectionPtr == null || (uint)c >= (uint)bundle.collectionCount) return null;
        return a->animDataListTempCollectionPtr + c;
    }
}
