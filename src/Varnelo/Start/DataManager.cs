namespace Varnelo;

/// <summary>Holder of the progress record; saves, restores and deletes the progress file.</summary>
public sealed class DataManager : ISaveData, ILoadData, IDisposable
{
    private static readonly WorldSingleton<DataManager> Single = new(() => new DataManager());

    public static DataManager Instance => Single.Instance;

    /// <summary>Progress file name inside the persistent data folder.</summary>
    public readonly string path = SaveFiles.ProgressFile;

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

    public void SaveData(SaveDataEventData e) => ProgressFile.Save(data);

    /// <summary>
    /// Restores the progress record; every tenth day brings back its special weather. An unreadable file
    /// gives a fresh record marked started, so the rest of the realm goes on; the file itself stays on
    /// disk untouched (saves go to a new generation), so nothing of it is lost.
    /// </summary>
    public void LoadData(LoadDataEventData e)
    {
        switch (ProgressFile.Load(out var loaded))
        {
            case LoadOutcome.Loaded:
                data = loaded;
                if (data.day > 0 && data.day % 10 == 0)
                {
                    var weather = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
                    weather.index = 1;
                    EventManager.Broadcast(weather);
                }
                break;
            case LoadOutcome.Failed:
                data = new BuildingData { gameStart = true };
                break;
        }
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
        Single.Forget(this);
    }
}
