using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// Keeps a fresh, empty world from being written over a saved realm that this run has not loaded.
/// Every holder starts with an empty state; a save request that arrives before the load (the save
/// button on the login screen, an early autosave) would otherwise replace the player's files with
/// nothing. Writing is allowed once any save file has been read in this run, or when no progress
/// file existed at the first write (there is then no saved realm to protect). The first decision is
/// kept, so the progress holder writing first in a save round does not block the holders after it.
/// </summary>
public static class SaveGuard
{
    private static bool _loadAttempted;
    private static int _decision; // 0 undecided, 1 allowed, -1 refused until a load

    static SaveGuard()
    {
        World.OnReset(Reset, permanent: true);
    }

    /// <summary>Called by every file read: the load round has run, so writing can only save what was loaded.</summary>
    public static void NoteLoadAttempted() => _loadAttempted = true;

    /// <summary>A new world was seeded deliberately: its files may replace whatever is on disk.</summary>
    public static void NoteWorldSeeded() => _decision = 1;

    public static bool MayWrite()
    {
        if (_loadAttempted || _decision == 1) return true;
        if (_decision == -1) return false;
        if (SaveFiles.Exists(SaveFiles.ProgressFile))
        {
            _decision = -1;
            Log.Warning($"saving skipped: the saved realm in {SaveFiles.DataFolder} has not been loaded yet");
            return false;
        }
        _decision = 1;
        return true;
    }

    /// <summary>Back to the state of a fresh run (tests, world teardown).</summary>
    public static void Reset()
    {
        _loadAttempted = false;
        _decision = 0;
    }
}
