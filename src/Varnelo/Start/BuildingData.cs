namespace Varnelo;

/// <summary>
/// The realm's counters. Field order is the order of the progress file, so it must not change.
/// </summary>
[Serializable]
public sealed class BuildingData
{
    /// <summary>Set once a new world has been seeded; the autosave only runs when it is set.</summary>
    public bool gameStart;
    /// <summary>Level of the imperial flag; caps every other building's level.</summary>
    public int MajorCityLevel;
    public int CatCount;
    /// <summary>Maids owned.</summary>
    public int CuteRoleCount;
    public int DeerCount;
    /// <summary>Raised atomically by the falling-pixel job for each pixel gathered in.</summary>
    public int collectPixels = 500;
    public int toolIndex;
    public int coin = 500;
    public int crystal = 10;
    public int incomeRate = 1;
    public int enemyLevel = 1;
    public int GunCount;
    public int toolCount;
    public int day;
    public int failCount;
    public int dayTime;
    public int curColorIndex;
}
