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

/// <summary>
/// Where a window frame's time goes, summed until <see cref="Clear"/> (the loop's profile line and the
/// frame benchmark read it). Software GL queues its drawing and rasterises later, at a flush: with
/// <see cref="finishStages"/> on, each stage waits for GL to finish, so its figure includes its own
/// rasterisation instead of that landing in the swap. Off, the stages show only the time to queue.
/// </summary>
public static class FrameStats
{
    public static long backgroundTicks, worldTicks, instancedTicks, glowTicks, overlayTicks, swapTicks, waitTicks;
    /// <summary>The part of <see cref="glowTicks"/> before the add: the copy-down and the cut (measured only when stages finish GL).</summary>
    public static long glowCutTicks;
    /// <summary>Window pixels the background's pictures covered (what culling left of them), summed like the times.</summary>
    public static long backgroundPixels;
    public static int frames;
    public static bool finishStages;
    /// <summary>The last frame's drawing time, from the start of drawing to the end of the swap (the wait for the frame rate left out).</summary>
    public static long lastDrawTicks;

    public static void Clear()
    {
        backgroundTicks = worldTicks = instancedTicks = glowTicks = glowCutTicks = overlayTicks = swapTicks = waitTicks = 0;
        backgroundPixels = 0;
        frames = 0;
    }
}
