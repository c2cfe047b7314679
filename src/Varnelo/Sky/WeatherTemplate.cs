using System.Numerics;

namespace Varnelo;

/// <summary>One weather's colours of light, one per phase of the day (r, g, b, a in 0..1).</summary>
public sealed class WeatherTemplate
{
    public string name = "";
    public List<Vector4> colors = new();
}

/// <summary>
/// How one parallax layer sits on the screen. Heights are in picture pixels, which are drawn as large
/// as the world's (two world units each), so the far hills and the near buildings share one pixel size.
/// </summary>
public sealed class SkyLayer
{
    public string picture = "";
    /// <summary>Height of the layer's bottom edge above the ground line (negative: below it).</summary>
    public float bottom;
    /// <summary>When set, the layer hangs from the top of the screen this far down instead (clouds).</summary>
    public float? top;
    /// <summary>Draw order among the background pictures; the ground strip draws at 50.</summary>
    public int order;
    /// <summary>Power of the day colour the layer is tinted with: 1 like the world, higher darkens far things more at night.</summary>
    public float shade = 1f;
}
