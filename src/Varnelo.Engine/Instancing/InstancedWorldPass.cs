using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// Draws every instanced group as the world pass before sprites. The first time the window calls it
/// (a GL context exists then) it swaps the headless instancing back end for the Raylib one.
/// </summary>
public sealed class InstancedWorldPass : IWorldPass
{
    private static InstancedWorldPass _registered;

    public int order => 0;

    /// <summary>Adds the pass once; safe to call from headless runs (they never draw world passes).</summary>
    public static void Register()
    {
        if (_registered != null) return;
        _registered = new InstancedWorldPass();
        WorldPasses.Add(_registered);
    }

    public static void Unregister()
    {
        if (_registered == null) return;
        WorldPasses.Remove(_registered);
        _registered = null;
    }

    public void DrawWorld(in WorldView view)
    {
        if (InstancingDevice.Backend is NullInstancingBackend)
        {
            var path = InstancingDevice.PathFromEnvironment();
            // Keep the buffer mode the groups were built with.
            var target = InstancingDevice.BufferTarget;
            var backend = new RaylibInstancingBackend(path, target);
            InstancingDevice.Use(backend);
            string how = backend.Automatic
                ? $"{backend.Path} first, then whichever of {backend.Chooser.first} and {backend.Chooser.second} draws faster here"
                : backend.Path.ToString();
            Log.Info($"instanced drawing: {how}, {target} buffers, GL renderer \"{RaylibInstancingBackend.RendererName}\"");
        }
        InstancingDevice.DrawWorld(view.center, view.halfSize, view.pixelWidth, view.pixelHeight, view.lightColor);
    }
}
