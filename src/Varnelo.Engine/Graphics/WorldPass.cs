using System.Numerics;

namespace Varnelo.Engine.Graphics;

/// <summary>What a world pass needs to draw in world space this frame.</summary>
public readonly struct WorldView
{
    /// <summary>Camera position (world units).</summary>
    public readonly Vector2 center;
    /// <summary>Half the view's width and height in world units.</summary>
    public readonly Vector2 halfSize;
    public readonly int pixelWidth, pixelHeight;
    /// <summary>World to clip space (row vectors; transpose for a column-major GLSL uniform).</summary>
    public readonly Matrix4x4 viewProjection;
    /// <summary>Screen pixels per world unit.</summary>
    public readonly float pixelsPerUnit;
    /// <summary>Directional light colour × intensity; multiply world colours by it.</summary>
    public readonly Vector4 lightColor;
    /// <summary>Game time in seconds (for animated shaders).</summary>
    public readonly float time;

    public WorldView(Vector2 center, Vector2 halfSize, int pixelWidth, int pixelHeight, Vector4 lightColor, float time)
    {
        this.center = center;
        this.halfSize = halfSize;
        this.pixelWidth = pixelWidth;
        this.pixelHeight = pixelHeight;
        this.lightColor = lightColor;
        this.time = time;
        pixelsPerUnit = halfSize.Y > 0 ? pixelHeight / (2f * halfSize.Y) : 1f;
        viewProjection = Matrix4x4.CreateOrthographicOffCenter(
            center.X - halfSize.X, center.X + halfSize.X, center.Y - halfSize.Y, center.Y + halfSize.Y, -1000f, 1000f);
    }
}

/// <summary>
/// Something drawn in world space between the background and the sprites: the pixel groups.
/// The window back end calls every pass each frame, in ascending <see cref="order"/>, with the GL
/// state set for world drawing (projection = the view, blending on). The headless back end never calls them.
/// </summary>
public interface IWorldPass
{
    int order { get; }
    void DrawWorld(in WorldView view);
}

/// <summary>The registered world passes.</summary>
public static class WorldPasses
{
    private static IWorldPass[] _passes = Array.Empty<IWorldPass>();

    /// <summary>The view of the frame being drawn (camera, light colour), for world drawing code.</summary>
    public static WorldView current { get; internal set; }

    public static ReadOnlySpan<IWorldPass> all => _passes;

    public static void Add(IWorldPass pass)
    {
        if (pass == null || Array.IndexOf(_passes, pass) >= 0) return;
        var list = new List<IWorldPass>(_passes) { pass };
        // Stable by order: passes with the same order keep the order they were added in.
        _passes = list.Select((p, i) => (p, i)).OrderBy(t => t.p.order).ThenBy(t => t.i).Select(t => t.p).ToArray();
    }

    public static void Remove(IWorldPass pass)
    {
        int i = Array.IndexOf(_passes, pass);
        if (i < 0) return;
        var list = new List<IWorldPass>(_passes);
        list.RemoveAt(i);
        _passes = list.ToArray();
    }

    public static void Clear() => _passes = Array.Empty<IWorldPass>();
}
