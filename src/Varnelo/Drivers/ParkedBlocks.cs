using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// The disable group: the pixels of every parked entity of every driver, a block per entity in the
/// store's disableList order. Nothing in it is drawn, so an entity that leaves it (brought back into
/// view, or removed while parked) leaves its block behind as a hole instead of moving every block after
/// it; the holes are packed away only when an entity about to be parked would not fit, or when they hold
/// more instances than the live blocks do. Leaving costs the entity's own pixels, not the whole group's.
/// </summary>
internal static unsafe class ParkedBlocks
{
    /// <summary>Holes below this many instances are never worth a pack.</summary>
    public const int MinHoles = 4096;

    /// <summary>Takes entry <paramref name="at"/> out of the list; its instances stay where they are, unused.</summary>
    public static void Forget(ref NativeList<IntPtr> list, int at, int* counter)
    {
        list.RemoveAt(at);
        // A hole at the end is given back at once: the next block parks there.
        if (at == list.Length) *counter = EndOfLast(list);
    }

    /// <summary>Packs the blocks to the front when <paramref name="need"/> more instances would not fit at the counter, or the holes outgrow the live pixels.</summary>
    public static void MakeRoom(in PackContainerData d, in NativeList<IntPtr> list, int* counter, int group, int need)
    {
        if (!BRGRendererContainer.ValidGroup(d, group)) return;
        int cap = d.maxRenderCountPtr[group], end = *counter, live = 0;
        for (int i = 0; i < list.Length; i++) live += Math.Max(0, ((PackPixelData*)list.Ptr[i])->curPixelIndex);
        if (end + need <= cap && end - live <= Math.Max(live, MinHoles)) return;
        Pack(d, list, counter, group);
    }

    /// <summary>Moves every block to the front, in list order (each move goes toward the front), and sets the counter to their end.</summary>
    public static void Pack(in PackContainerData d, in NativeList<IntPtr> list, int* counter, int group)
    {
        int end = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var e = (PackPixelData*)list.Ptr[i];
            if (e->curPixelIndex < 0) e->curPixelIndex = 0;
            int count = e->curPixelIndex;
            if (count > 0 && e->visIndex != end) BRGRenderContainerAnim.CopyBlock(d, group, e->visIndex, group, end, count);
            e->visIndex = end;
            end += count;
        }
        *counter = end;
    }

    private static int EndOfLast(in NativeList<IntPtr> list)
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            var e = (PackPixelData*)list.Ptr[i];
            if (e->curPixelIndex > 0) return e->visIndex + e->curPixelIndex;
        }
        return 0;
    }
}
