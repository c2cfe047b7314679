using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>Headless summary lines about the board and the save files.</summary>
public static class SaveSummary
{
    private static readonly string[] Files =
    {
        SaveFiles.ProgressFile, SaveFiles.EntityFile, SaveFiles.QuestFile, SaveFiles.ItemFile, SaveFiles.LockWeaponsFile, SaveFiles.GunDataFile,
    };

    /// <summary>How many of the six save files exist in the data folder.</summary>
    public static int SavedFiles => Files.Count(SaveFiles.Exists);

    public static void Install()
    {
        Summary.Add("questsOpen", () => QuestManager.Instance.OpenCount);
        Summary.Add("questsTaken", () => QuestManager.Instance.TakenCount);
        Summary.Add("savedFiles", () => SavedFiles);
    }
}
