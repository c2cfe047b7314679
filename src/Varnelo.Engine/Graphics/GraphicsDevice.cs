namespace Varnelo.Engine.Graphics;

/// <summary>
/// Whether a GL context exists, and notices when it comes and goes, so GPU-side code (the pixel
/// groups' buffers and shaders) can make and free its objects at the right time.
/// </summary>
public static class GraphicsDevice
{
    /// <summary>True between the window opening and closing; GL calls are valid only then, on the main thread.</summary>
    public static bool hasGpu { get; private set; }

    /// <summary>Raised right after the window and its GL context exist.</summary>
    public static event Action opened;

    /// <summary>Raised just before the GL context goes away; free GPU objects here.</summary>
    public static event Action closing;

    internal static void RaiseOpened()
    {
        hasGpu = true;
        try { opened?.Invoke(); }
        catch (Exception e) { App.Log.Error($"graphics start-up: {e.GetType().Name}: {e.Message}"); }
    }

    internal static void RaiseClosing()
    {
        try { closing?.Invoke(); }
        catch (Exception e) { App.Log.Error($"graphics shut-down: {e.GetType().Name}: {e.Message}"); }
        hasGpu = false;
    }
}

/// <summary>Time spent in parts of drawing, summed until read (for the loop's profile line).</summary>
internal static class RenderStats
{
    public static long worldPassTicks, bloomTicks, presentTicks;

    public static void Clear() => worldPassTicks = bloomTicks = presentTicks = 0;
}
