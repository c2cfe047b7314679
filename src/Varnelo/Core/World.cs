namespace Varnelo;

/// <summary>
/// One game world's singletons. Each singleton registers how to forget itself when it is created;
/// <see cref="Reset"/> disposes and forgets them all so a test (or a new scene) starts clean.
/// </summary>
public static class World
{
    private static readonly List<Action> Resets = new();
    private static readonly List<Action> Permanent = new();

    /// <summary>
    /// Registers a reset step. One-shot steps run at the next <see cref="Reset"/> and are dropped (the
    /// singleton registers again when it is next created); permanent ones run at every reset.
    /// </summary>
    public static void OnReset(Action reset, bool permanent = false)
    {
        if (reset == null) return;
        (permanent ? Permanent : Resets).Add(reset);
    }

    /// <summary>Disposes and forgets every singleton, newest first, then clears the event bus.</summary>
    public static void Reset()
    {
        while (Resets.Count > 0)
        {
            var step = Resets[^1];
            Resets.RemoveAt(Resets.Count - 1);
            try { step(); }
            catch (Exception e) { Varnelo.Engine.App.Log.Error("World.Reset: " + e.Message); }
        }
        foreach (var step in Permanent) step();
        XorShift.RestartSeededStreams();
    }
}
