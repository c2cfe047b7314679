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
    private static readonly Comparer<Entry> ByOrder = Comparer<Entry>.Create(static (a, b) =>
    {
        int c = a.order.CompareTo(b.order);
        if (c != 0) return c;
        c = b.z.CompareTo(a.z); // farther (larger z) first
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    });

    /// <summary>Gathers visible sprites: sorting order, then depth (farther first), then scene order.</summary>
    public void Collect(Scene scene)
    {
        count = 0;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], 0f);
        if (count > 1) Array.Sort(items, 0, count, ByOrder);
    }

    private void Visit(SceneObject o, float parentZ)
    {
        if (!o.activeSelf || o.destroyed) return;
        float z = parentZ + o.localPosition.Z;
        var d = o.spriteDrawer;
        if (d != null && d.enabled && d.sprite != null)
        {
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
    private static readonly Comparer<Entry> ByOrder = Comparer<Entry>.Create(static (a, b) =>
    {
        int c = a.order.CompareTo(b.order);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    });

    public void Collect(Scene scene, UILayer layer)
    {
        count = 0;
        _layer = layer;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        if (count > 1) Array.Sort(items, 0, count, ByOrder);
    }

    private void Visit(SceneObject o)
    {
        if (!o.activeSelf || o.destroyed) return;
        var e = o.ui;
        if (e != null && e.enabled && e.layer == _layer)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count] = new Entry { element = e, order = e.sortingOrder, sequence = count };
            count++;
        }
        for (int i = 0; i < o.childCount; i++) Visit(o.GetChild(i));
    }
}
