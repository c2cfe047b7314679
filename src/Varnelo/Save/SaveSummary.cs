using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>Headless summary lines about the board and the save files.</summary>
public static class SaveSummary
{
    /// <summary>How many files the last save wrote (6 when all were written, 0 when it failed or was skipped).</summary>
    public static int SavedFiles => SaveFiles.LastSave.Files;

    public static void Install()
    {
        Summary.Add("questsOpen", () => QuestManager.Instance.OpenCount);
        Summary.Add("questsTaken", () => QuestManager.Instance.TakenCount);
        Summary.Add("savedFiles", () => SavedFiles);
    }
}
