/*
 * Turns a scene's object tree into flat arrays in drawing order, one kind for sprites and one for
 * the UI elements of a single layer. Each Collect resets the count, walks the roots depth-first
 * while appending what is visible, numbers entries by arrival, then passes the array to the shared
 * merge sort. Entries past count are leftovers from earlier frames, so readers must stop at count.
 */
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Engine.Graphics;

/// <summary>Visible sprites of a scene in drawing order; the arrays are reused frame to frame.</summary>
public sealed class SpriteBatchList
{
    public struct Entry
    {
        public SpriteDrawer drawer;
        public int order;
        public float z;
        public int sequence;
    }

    public Entry[] items = new Entry[256];
    public int count;
    private Entry[] _scratch = new Entry[256];

    private struct ByOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            // Sorting order outranks depth: order 0 at z 5 is drawn before order 1 at z 9, and
            // depth decides only within one order.
            int c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = b.z.CompareTo(a.z); // farther (larger z) first
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        }
    }

    /// <summary>Gathers visible sprites: sorting order, then depth (farther first), then scene order.</summary>
    public void Collect(Scene scene)
    {
        count = 0;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], 0f);
        StableSort.Sort(items, ref _scratch, count, new ByOrder());
    }

    /// <summary>
    /// Depth is the sum of local Z values down from the root, so a child at 2 under a parent at 3
    /// sorts as 5. An inactive or destroyed object cuts off its whole subtree, while a disabled or
    /// spriteless drawer hides only itself.
    /// </summary>
    private void Visit(SceneObject o, float parentZ)
    {
        if (!o.activeSelf || o.destroyed) return;
        float z = parentZ + o.localPosition.Z;
        var d = o.spriteDrawer;
        if (d != null && d.enabled && d.sprite != null)
        {
            // Growing replaces the array, so a reference to items taken before Collect may be
            // stale.
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count] = new Entry { drawer = d, order = d.sortingOrder, z = z, sequence = count };
            count++;
        }
        for (int i = 0; i < o.childCount; i++) Visit(o.GetChild(i), z);
    }
}

/// <summary>Visible UI elements of one layer in drawing order; reused frame to frame.</summary>
public sealed class UIList
{
    public struct Entry
    {
        public UIElement element;
        public int order;
        public int sequence;
    }

    public Entry[] items = new Entry[64];
    public int count;
    private UILayer _layer;
    private Entry[] _scratch = new Entry[64];

    private struct ByOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) => a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence);
    }

    public void Collect(Scene scene, UILayer layer)
    {
        count = 0;
        _layer = layer;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        StableSort.Sort(items, ref _scratch, count, new ByOrder());
    }

    private void Visit(SceneObject o)
    {
        if (!o.activeSelf || o.destroyed) return;
        var e = o.ui;
        // An element on another layer is skipped, but its children are still visited and may
        // match.
        if (e != null && e.enabled && e.layer == _layer)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count] = new Entry { element = e, order = e.sortingOrder, sequence = count };
            count++;
        }
        for (int i = 0; i < o.childCount; i++) Visit(o.GetChild(i));
    }
}

/// <summary>
/// Bottom-up merge sort into a reused scratch array: stable and allocation-free (Array.Sort with a
/// comparer allocates a delegate per call). Already-ordered runs, the usual case, cost one pass.
/// </summary>
internal static class StableSort
{
    public static void Sort<T, C>(T[] items, ref T[] scratch, int n, C cmp) where C : struct, IComparer<T>
    {
        if (n < 2) return;
        bool ordered = true;
        for (int i = 1; i < n && ordered; i++) ordered = cmp.Compare(items[i - 1], items[i]) <= 0;
        if (ordered) return;
        // Sized to the whole items array, not n, so scratch needs replacing only after items has
        // grown.
        if (scratch.Length < n) scratch = new T[items.Length];
        T[] src = items, dst = scratch;
        for (int width = 1; width < n; width *= 2)
        {
            // With n = 5 the widths are 1, 2 and 4; the last pass merges [0, 4) with [4, 5).
            // Clamping to n leaves a lone tail run with an empty partner, and it is simply copied.
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                // The right run's item goes first only when strictly smaller; taking it on a tie
                // would break stability.
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = cmp.Compare(src[b], src[a]) < 0 ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        // The runs swap arrays each pass, so an odd number of passes, such as three for n = 5,
        // ends in scratch and must be copied back.
        if (!ReferenceEquals(src, items)) Array.Copy(src, items, n);
    }
}
