using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The ring of pictures a show stand opens on the upgrade press: one object per choice, placed each
/// step on a circle over the stand at the angle its state gives, hidden again when the focus leaves.
/// </summary>
public sealed class ShowcaseRing
{
    /// <summary>The ring's radius and the height of its centre over the stand.</summary>
    public const float Radius = 60, Above = 70;

    public readonly List<SceneObject> Objects = new();
    /// <summary>The pixel type each object shows (0 before it shows one).</summary>
    private readonly List<int> _shows = new();

    public bool Shown { get; private set; }

    /// <summary>Where a place at <paramref name="angle"/> degrees sits around the stand standing at <paramref name="stand"/>.</summary>
    public static Vector3 Position(Vector3 stand, int angle)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector3(stand.X + Radius * MathF.Cos(a), stand.Y + Above + Radius * MathF.Sin(a), 0);
    }

    /// <summary>
    /// Makes object <paramref name="i"/> show <paramref name="pixelType"/>: one is made when missing,
    /// and an object showing another choice (a list reloaded under it) is made anew.
    /// </summary>
    public void Set(int i, int pixelType, Func<int, SceneObject> make)
    {
        while (Objects.Count <= i)
        {
            Objects.Add(null);
            _shows.Add(0);
        }
        if (Objects[i] != null && _shows[i] == pixelType) return;
        Drop(Objects[i]);
        var o = make(pixelType);
        o?.SetActive(Shown);
        Objects[i] = o;
        _shows[i] = pixelType;
    }

    /// <summary>Drops the objects from <paramref name="count"/> on (a shorter list after a load).</summary>
    public void Trim(int count)
    {
        for (int i = Objects.Count - 1; i >= count; i--)
        {
            Drop(Objects[i]);
            Objects.RemoveAt(i);
            _shows.RemoveAt(i);
        }
    }

    private static void Drop(SceneObject o) => o?.scene?.Destroy(o);

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        Shown = shown;
        foreach (var o in Objects) o?.SetActive(shown);
    }

    /// <summary>
    /// Puts object <paramref name="i"/> at <paramref name="angle"/> degrees around the stand: the middle
    /// of its picture on the place, whatever the picture's pivot (weapons and tools hang from the grip).
    /// </summary>
    public void Place(int i, Vector3 stand, int angle)
    {
        var o = Objects[i];
        if (o == null) return;
        var at = Position(stand, angle);
        var sprite = o.GetSpriteDrawerInChildren()?.sprite;
        if (sprite != null)
        {
            var s = o.localScale;
            at -= new Vector3((0.5f - sprite.pivotX) * sprite.worldWidth * s.X, (0.5f - sprite.pivotY) * sprite.worldHeight * s.Y, 0);
        }
        o.position = at;
    }

    /// <summary>Where the middle of object <paramref name="i"/>'s picture is (the ring place it was put on).</summary>
    public Vector3 Middle(int i)
    {
        var o = Objects[i];
        var sprite = o.GetSpriteDrawerInChildren()?.sprite;
        if (sprite == null) return o.position;
        var s = o.localScale;
        return o.position + new Vector3((0.5f - sprite.pivotX) * sprite.worldWidth * s.X, (0.5f - sprite.pivotY) * sprite.worldHeight * s.Y, 0);
    }
}
