using System.Diagnostics;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// The instance ranges of a list of entities in one render group, in draw order: an entity owns the
/// instances [visIndex, visIndex + curPixelIndex), each range lies after the one before it, and no two
/// overlap, so every entity's pixels are one block of its own (knocked-off pixels leave gaps until the
/// next compaction closes them). Taking an entity out goes through here, so the ranges behind it follow
/// its instances; Debug checks that no two ranges share an instance.
/// </summary>
internal static unsafe class RenderRanges
{
    /// <summary>
    /// Takes entity <paramref name="at"/> out of a compacted list whose instances behind it have already
    /// moved up by <paramref name="len"/>: the entities behind it move up with them.
    /// </summary>
    public static void RemoveAt(ref NativeList<IntPtr> list, int at, int len)
    {
        list.RemoveAt(at);
        for (int i = at; i < list.Length; i++) ((PackPixelData*)list[i])->visIndex -= len;
        AssertBlocks(list);
    }

    /// <summary>In Debug: each entity with pixels begins at or after the end of the one before it.</summary>
    [Conditional("DEBUG")]
    public static void AssertBlocks(in NativeList<IntPtr> list)
    {
        int end = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var e = (PackPixelData*)list[i];
            if (e->curPixelIndex <= 0) continue;
            Debug.Assert(e->visIndex >= end, "two entities share instances");
            end = e->visIndex + e->curPixelIndex;
        }
    }
}
