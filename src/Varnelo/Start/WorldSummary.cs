using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>Headless summary lines about the world: live entities, behaviours, births, the purse, the fight and building levels.</summary>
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
        // The fight over the run (balance and soak runs read these), and the lost nights the realm remembers.
        Summary.Add("zombiesRaised", () => RunStats.ZombiesRaised);
        Summary.Add("zombiesKilled", () => RunStats.ZombiesKilled);
        Summary.Add("shots", () => RunStats.Shots);
        Summary.Add("rampartDamage", () => RunStats.RampartDamage);
        Summary.Add("rampartHits", () => RunStats.RampartHits);
        Summary.Add("nightsLost", () => RunStats.NightsLost);
        Summary.Add("failCount", () => DataManager.Instance.BuildingData.failCount);
        ServiceTally.Install();
        foreach (int type in BuildingTypes)
            Summary.Add("level:" + PixelType.NameOf(type), () => HighestLevel(type));
    }

    /// <summary>Every building type a player can raise (build signs are not buildings of their own).</summary>
    public static readonly int[] BuildingTypes =
    {
        PixelType.PlayerHouse, PixelType.BuildingTavern, PixelType.BuildingSunGod, PixelType.BuildingGunShop,
        PixelType.BuildingRampart, PixelType.BuildingWorkbench, PixelType.BuildingCatHouse,
        PixelType.BuiildingWindmillTower, PixelType.BuildingGunShowStand, PixelType.BuildingSwordFlag,
        PixelType.ToolShowStand, PixelType.BuildingStable, PixelType.BuildingPortal,
    };

    /// <summary>The highest level among the live records of a type (a type may stand more than once), or "none".</summary>
    private static object HighestLevel(int type)
    {
        if (!PixelContainer.HasInstance) return "none";
        int best = int.MinValue;
        foreach (var r in PixelContainer.Instance.SnapshotRecords())
            if (r.type == type && r.entityState != EntityState.Dead && r.level > best) best = r.level;
        return best == int.MinValue ? "none" : best;
    }

    private static void CountBorn(BornEventData e) => Born++;
}
