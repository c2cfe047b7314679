using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>Headless summary lines about the world: live entities, behaviours, births and the purse.</summary>
public static class WorldSummary
{
    /// <summary>Births announced since the summary was installed.</summary>
    public static int Born { get; private set; }

    private static bool _installed;

    public static void Install()
    {
        if (!_installed)
        {
            _installed = true;
            World.OnReset(() => { _installed = false; Born = 0; }, permanent: false);
            EventManager.AddListener<BornEventData>(CountBorn);
        }
        Summary.Add("entities", () => PixelContainer.Instance.Count);
        Summary.Add("behaviours", () => PixelContainer.Instance.Behaviours.Count);
        Summary.Add("born", () => Born);
        Summary.Add("day", () => DataManager.Instance.BuildingData.day);
        Summary.Add("coin", () => DataManager.Instance.BuildingData.coin);
        Summary.Add("crystal", () => DataManager.Instance.BuildingData.crystal);
    }

    private static void CountBorn(BornEventData e) => Born++;
}
