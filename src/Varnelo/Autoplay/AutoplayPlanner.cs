namespace Varnelo;

/// <summary>
/// The autoplayer's judgement: from what it sees, the next errand, the way a careful player would
/// choose it. By day: hire a fighter when the crystals allow, keep the rampart up with the flag,
/// raise the flag (it caps everything else), turn newcomers into soldiers and workers, then the
/// cheapest upgrade it can pay without eating into the rampart's savings. By night: stand behind
/// the rampart and watch the fight. Entities it tried and failed with rest a while, so one refusal
/// never holds it up.
/// </summary>
public sealed class AutoplayPlanner
{
    /// <summary>Where the player stands at night: just behind the rampart, the wall and the zombies' approach in view.</summary>
    public const float NightPost = -960f;
    /// <summary>Where the player idles by day: at the flag, where the coins fly in.</summary>
    public const float Home = 0f;
    /// <summary>Refugees kept waiting for a weapon or a tool.</summary>
    public const int WaitingRefugees = 2;
    public const int MaxHunters = 2;

    private readonly Dictionary<uint, int> _restUntil = new();

    /// <summary>Leaves <paramref name="id"/> alone until <paramref name="untilFrame"/>.</summary>
    public void Rest(uint id, int untilFrame)
    {
        if (id != 0) _restUntil[id] = untilFrame;
    }

    private bool Resting(uint id, int frame) => _restUntil.TryGetValue(id, out int until) && frame < until;

    public Errand Next(RealmView v, int frame)
    {
        if (_restUntil.Count > 256) _restUntil.Clear(); // ids are never reused; old rests only pile up
        if (v.night)
            return Weapon(v, frame, out var w) ? w : Errand.StandAt(NightPost);
        if (Hire(v, frame, out var e)) return e;
        if (Rampart(v, frame, out e)) return e;
        if (Flag(v, frame, out e)) return e;
        if (Weapon(v, frame, out e)) return e;
        if (Tool(v, frame, out e)) return e;
        if (Newcomer(v, frame, out e)) return e;
        if (Pet(v, frame, out e)) return e;
        if (CheapestUpgrade(v, frame, out e)) return e;
        return Errand.StandAt(Home);
    }

    private bool Find(RealmView v, int type, int frame, out RealmView.Seen seen) =>
        v.TryFirst(type, out seen) && !Resting(seen.id, frame);

    /// <summary>The fighters worth their crystals, best first: the staff-bearers fire without a weapon bought.</summary>
    private static readonly int[] Fighters = { PixelType.Wizard, PixelType.RoleEnchanter };

    private bool Hire(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.FreeRole, frame, out var visitor)) return false;
        int wanted = 0;
        foreach (int look in Fighters)
            if (v.crystal >= UpgradePrice.Of(look, 0).amount)
            {
                wanted = look;
                break;
            }
        if (wanted == 0) return false;
        // The visitor's look cycles with each press down; hire when it shows the one wanted.
        e = visitor.pixelType == wanted
            ? new Errand(ErrandKind.Hire, visitor, +1)
            : new Errand(ErrandKind.ChooseFighter, visitor, -1);
        return true;
    }

    private int Reserve(RealmView v)
    {
        if (!v.TryFirst(PixelType.BuildingRampart, out var wall) || wall.level >= v.flagLevel) return 0;
        return UpgradePrice.Of(wall.pixelType, wall.level).amount;
    }

    private bool Rampart(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.BuildingRampart, frame, out var wall) || wall.level >= v.flagLevel) return false;
        if (v.coin < UpgradePrice.Of(wall.pixelType, wall.level).amount) return false;
        e = new Errand(ErrandKind.Upgrade, wall, +1);
        return true;
    }

    private bool Flag(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.PlayerHouse, frame, out var flag) || flag.busy || flag.level <= 0 || flag.level >= 30) return false;
        // The flag may spend half the rampart's savings: it raises the rampart's cap too.
        if (v.coin - UpgradePrice.Of(flag.pixelType, flag.level).amount < Reserve(v) / 2) return false;
        e = new Errand(ErrandKind.Upgrade, flag, +1);
        return true;
    }

    private bool Weapon(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (v.guns > v.flagLevel / 2 || v.openWeaponOrders > 0 || v.Count(PixelType.Refugee) == 0) return false;
        if (!Find(v, PixelType.BuildingGunShop, frame, out var shop)) return false;
        e = new Errand(ErrandKind.Weapon, shop, -1);
        return true;
    }

    /// <summary>The tool the realm needs next (index on the tool stand: 0 hoe, 2 hunter's bow), or −1.</summary>
    private static int WantedTool(RealmView v)
    {
        int maids = v.Count(PixelType.Maid);
        if (maids < 2 + v.flagLevel / 4 && maids < 6) return 0;
        if (v.Count(PixelType.Hunter) < MaxHunters) return 2;
        return -1;
    }

    private bool Tool(RealmView v, int frame, out Errand e)
    {
        e = default;
        int wanted = WantedTool(v);
        if (wanted < 0 || v.openToolOrders > 0 || v.Count(PixelType.Refugee) == 0) return false;
        if (!Find(v, PixelType.BuildingWorkbench, frame, out var bench)) return false;
        if (!v.TryFirst(PixelType.BuiildingWindmillTower, out var tower) || v.tools >= 2 * tower.level) return false;
        if (((v.toolIndex % 3) + 3) % 3 != wanted)
        {
            if (!Find(v, PixelType.ToolShowStand, frame, out var stand)) return false;
            e = new Errand(ErrandKind.ChooseTool, stand, -1);
            return true;
        }
        e = new Errand(ErrandKind.Tool, bench, -1);
        return true;
    }

    private bool Newcomer(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (v.Count(PixelType.Refugee) >= WaitingRefugees) return false;
        if (!Find(v, PixelType.BuildingTavern, frame, out var tavern) || v.cuteRoles >= 2 * tavern.level) return false;
        // Only when a weapon or a tool is there to be taken up.
        bool weapon = v.guns <= v.flagLevel / 2;
        bool tool = WantedTool(v) >= 0 && v.TryFirst(PixelType.BuiildingWindmillTower, out var tower) && v.tools < 2 * tower.level;
        if (!weapon && !tool) return false;
        e = new Errand(ErrandKind.Newcomer, tavern, -1);
        return true;
    }

    private bool Pet(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.BuildingCatHouse, frame, out var house) || v.cats >= house.level) return false;
        e = new Errand(ErrandKind.Pet, house, -1);
        return true;
    }

    /// <summary>Buildings raised by a maid for coins, besides the flag.</summary>
    private static readonly int[] Growing =
    {
        PixelType.BuildingTavern, PixelType.BuiildingWindmillTower, PixelType.BuildingCatHouse,
        PixelType.EnvironmentFieldGrid, PixelType.EnvironmentCropAppleTree1,
    };

    private bool CheapestUpgrade(RealmView v, int frame, out Errand e)
    {
        e = default;
        int reserve = Reserve(v), best = int.MaxValue;
        foreach (var r in v.records)
        {
            if (Array.IndexOf(Growing, r.type) < 0 || r.busy || r.level >= v.flagLevel || Resting(r.id, frame)) continue;
            int price = UpgradePrice.Of(r.pixelType, r.level).amount;
            if (price <= 0 || price >= best || v.coin - price < reserve) continue;
            best = price;
            e = new Errand(ErrandKind.Upgrade, r, +1);
        }
        return best != int.MaxValue;
    }
}
