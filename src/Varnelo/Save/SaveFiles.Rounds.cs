using Varnelo.Engine.App;

namespace Varnelo;

public enum SaveOutcome
{
    /// <summary>No save has run in this world.</summary>
    None,
    Saved,
    /// <summary>A write failed; the realm saved before is kept.</summary>
    Failed,
    /// <summary>Nothing was written: the saved realm has not been loaded yet (see <see cref="SaveGuard"/>).</summary>
    Refused,
    /// <summary>The data folder cannot be written; the game runs without saving.</summary>
    ReadOnly,
    /// <summary>Handed to the save worker; the outcome comes with <see cref="SavedEventData"/> (never a <see cref="SaveFiles.LastSave"/>).</summary>
    Pending,
}

/// <summary>How the last save ended: the files it wrote (0 unless saved) and, when it failed, why.</summary>
public readonly record struct SaveResult(SaveOutcome Outcome, int Files, string Reason, long Generation);

/// <summary>A line for the player in the window (not only the log), numbered so each is shown once.</summary>
public readonly record struct PlayerNotice(int Serial, string Text, bool Bad);

// The entry points of a save or a load (each runs as a round the holders take part in through the event
// bus), and what the player is told about the realm's files.
public static partial class SaveFiles
{
    public static SaveResult LastSave { get; private set; }

    /// <summary>The latest message about the realm's files for the player; the window shows each new one.</summary>
    public static PlayerNotice Notice { get; private set; }

    /// <summary>Set when the data folder cannot be written: saves are skipped without error lines.</summary>
    public static bool ReadOnly { get; set; }

    /// <summary>Save now: every holder writes its file into one new generation, and the call returns its outcome.</summary>
    public static SaveResult SaveNow()
    {
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        return Settle();
    }

    /// <summary>
    /// Save without waiting for the disk: the holders hand over their files in this call, the save worker
    /// writes them, and <see cref="Poll"/> reports the outcome once it is known (the autosave, the Save button).
    /// </summary>
    public static void SaveInBackground()
    {
        var e = ObjectPool.Instance.PopObjectByType<SaveDataEventData>();
        e.background = true;
        EventManager.Broadcast(e);
    }

    /// <summary>
    /// A save that writes nothing: the holders put their files into words and the round drops them. Run
    /// once a realm is in play, so the first autosave's step does not compile the holders' writers
    /// (3-8 ms of it measured). Nothing is decided, logged or told.
    /// </summary>
    public static void Rehearse()
    {
        var e = ObjectPool.Instance.PopObjectByType<SaveDataEventData>();
        e.rehearsal = true;
        try { EventManager.Broadcast(e); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start; the real save meets the same fault and reports it.
        }
    }

    /// <summary>Load the realm: every holder restores itself from the newest whole generation. The one entry point for a load.</summary>
    public static void LoadRealm() => EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<LoadDataEventData>());

    /// <summary>Shows <paramref name="text"/> in the window; the log has had its own line about the cause.</summary>
    public static void Tell(string text, bool bad) => Notice = new PlayerNotice(Notice.Serial + 1, text, bad);

    private static void ResetRounds()
    {
        // The next world must not find this world's save still writing into its folder; its outcome has nobody left to tell.
        var pending = _pending;
        _pending = null;
        if (pending != null)
        {
            pending.Wait();
            if (pending.Error != null) Log.Error($"the save in progress at the world's end failed: {pending.Error.SourceException.Message}");
        }
        _save = null;
        _load = null;
        _reading = null;
        _skipLines = 0;                                        // the cap on skip lines is per file read, never carried into the next world
        LastSave = default;
        // A notice belongs to the world that raised it: the next world's banner must not show it again.
        Notice = default;
    }
}
