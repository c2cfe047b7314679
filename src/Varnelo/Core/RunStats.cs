namespace Varnelo;

/// <summary>
/// Counters of the fight over one run of the game, for the headless summary and the balance runs.
/// Raised from the behaviours on the main thread, except <see cref="RampartDamage"/> and
/// <see cref="RampartHits"/>, which the hit kernel raises atomically from its workers. Cleared with the world.
/// </summary>
public static class RunStats
{
    /// <summary>Zombies the graveyards raised.</summary>
    public static int ZombiesRaised;
    /// <summary>Zombies struck down before they could explode.</summary>
    public static int ZombiesKilled;
    /// <summary>Projectiles fired by anything that attacks.</summary>
    public static int Shots;
    /// <summary>Pixels knocked off ramparts.</summary>
    public static int RampartDamage;
    /// <summary>Hit points struck off rampart pixels: a wall of high level takes many before a pixel falls,
    /// so this shows zombies reaching the wall on nights that knock nothing off.</summary>
    public static int RampartHits;
    /// <summary>Nights lost because the rampart fell.</summary>
    public static int NightsLost;

    static RunStats() => World.OnReset(Clear, permanent: true);

    public static void Clear()
    {
        ZombiesRaised = 0;
        ZombiesKilled = 0;
        Shots = 0;
        RampartDamage = 0;
        RampartHits = 0;
        NightsLost = 0;
    }
}
