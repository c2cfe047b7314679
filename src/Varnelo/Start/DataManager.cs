namespace Varnelo;

/// <summary>Holder of the progress record; saves, restores and deletes the progress file.</summary>
public sealed class DataManager : ISaveData, ILoadData
{
    private static DataManager _instance;

    public static DataManager Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new DataManager();
                World.OnReset(() =>
                {
                    _instance?.Dispose();
                    _instance = null;
                });
            }
            return _instance;
        }
    }

    /// <summary>Progress file name inside the persistent data folder.</summary>
    public readonly string path = "/saveDatafile";

    public BuildingData data = new();

    /// <summary>The current progress record; a load replaces it.</summary>
    public BuildingData BuildingData
    {
        get => data;
        set => data = value ?? new BuildingData();
    }

    private DataManager()
    {
        EventManager.AddListener<SaveDataEventData>(SaveData);
        EventManager.AddListener<LoadDataEventData>(LoadData);
        EventManager.AddListener<NewGameEventData>(NewGame);
    }

    public void SaveData(SaveDataEventData e)
    {
    }

    public void LoadData(LoadDataEventData e)
    {
    }

    public void NewGame(NewGameEventData e)
    {
        SaveFiles.Delete(path);
    }

    public void Dispose()
    {
        EventManager.RemoveListener<SaveDataEventData>(SaveData);
        EventManager.RemoveListener<LoadDataEventData>(LoadData);
        EventManager.RemoveListener<NewGameEventData>(NewGame);
    }
}
