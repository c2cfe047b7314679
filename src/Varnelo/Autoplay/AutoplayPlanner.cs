namespace Varnelo;

/// <summary>
/// The autoplayer's judgement: from what it sees, the next errand, the way a careful player would
/// choose it. By day: hire a fighter or buy the fire sword a level when the crystals allow and the
/// coming nights want more fire (an army of a few guardians at the front posts; past what the fight
/// needs it keeps its crystals), keep the rampart up with the flag,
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
    /// <summary>Bunny girls kept to serve the seated visitors (their orders pay into the purse).</summary>
    public const int MaxBunnyGirls = 1;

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
        // By night only what is quick and near enough to the wall; the goddess's crystals do not wait for day.
        if (v.night)
            return Weapon(v, frame, out var w) || Goddess(v, frame, out w) ? w : Errand.StandAt(NightPost);
        if (FighterWeapon(v, frame, out var e)) return e;
        if (Hire(v, frame, out e)) return e;
        if (Goddess(v, frame, out e)) return e;
        if (Rampart(v, frame, out e)) return e;
        if (Flag(v, frame, out e)) return e;
        if (Arsenal(v, frame, needed: true, out e)) return e;
        if (Tavern(v, frame, out e)) return e;
        if (Weapon(v, frame, out e)) return e;
        if (Tool(v, frame, out e)) return e;
        if (Newcomer(v, frame, out e)) return e;
        if (Pet(v, frame, out e)) return e;
        if (CheapestUpgrade(v, frame, out e)) return e;
        if (Arsenal(v, frame, needed: false, out e)) return e;
        return Errand.StandAt(Home);
    }

    private bool Find(RealmView v, int type, int frame, out RealmView.Seen seen) =>
        v.TryFirst(type, out seen) && !Resting(seen.id, frame);

    /// <summary>The fighters worth their crystals, best first (shots per crystal: the samurai's wave every 25 steps for 100).</summary>
    private static readonly int[] Fighters = { PixelType.Samurai, PixelType.Wizard, PixelType.RoleEnchanter, PixelType.RoleAstarte };

    /// <summary>
    /// Guardians kept: the night posts (32 apart from −950) from −950 to −790, whose samurai waves (264 units)
    /// pass the rampart's front at −1000 with room to spare. Samurai further back barely reach the zombies,
    /// and more fire is bought as sword levels instead.
    /// </summary>
    public const int MaxGuardians = 6;

    /// <summary>
    /// Fire-sword blades a volley (samurai × sword level) kept per hit point of the zombies coming. A day-61
    /// realm with six samurai against zombies of strength 7 lost every night at 6 blades and held five of
    /// five at 12 (1.7 a hit point) and more, while each further 6 blades cost a day a fifth to a quarter more;
    /// 3 keeps a margin over what held. Fire past that only costs steps, and the crystals are kept instead.
    /// </summary>
    public const int BladesPerStrength = 3;

    /// <summary>Days ahead the fire is measured against, so a tenth day's stronger zombies do not come as a surprise.</summary>
    public const int FireLookahead = 3;

    private static int Hired(RealmView v)
    {
        int n = 0;
        foreach (int look in Fighters) n += v.Guardians(look);
        return n;
    }

    /// <summary>Blades a volley of all the samurai carries (one each while the sword is locked).</summary>
    private static int Fire(RealmView v) => v.Guardians(PixelType.Samurai) * Math.Max(1, v.CatalogueLevel(PixelType.WeaponFireSword));

    /// <summary>The blades wanted against the strongest zombies of the next few nights.</summary>
    public static int FireWanted(int day)
    {
        int strongest = 1;
        for (int d = day; d <= day + FireLookahead; d++) strongest = Math.Max(strongest, ZombieStrength(d));
        return BladesPerStrength * strongest;
    }

    private static bool FireShort(RealmView v) => Fire(v) < FireWanted(v.day);

    private bool Hire(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (Hired(v) >= MaxGuardians || !FireShort(v)) return false;
        if (!Find(v, PixelType.FreeRole, frame, out var visitor) || SwordBeatsHire(v, out _, out _)) return false;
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

    /// <summary>Goddess chest rewards, in the order a tap cycles them.</summary>
    public const int RewardCrystals = 0, RewardCoins = 1;
    /// <summary>The reward asked for: crystals, since fighters hold the night best (see the balance notes).</summary>
    public const int GoddessReward = RewardCrystals;

    /// <summary>
    /// The goddess chest grants a reward for a watched video: the one the planner asks for. Never the
    /// speed-up: it would change the game's pace under the player.
    /// </summary>
    private bool Goddess(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.GoddessChest, frame, out var chest) || v.goddessReward < 0) return false;
        int wanted = GoddessReward;
        e = v.goddessReward % 3 == wanted ? new Errand(ErrandKind.Reward, chest, +1) : new Errand(ErrandKind.ChooseReward, chest, -1);
        return true;
    }

    /// <summary>
    /// Strength of the zombies the graveyard raises on the night of <paramref name="day"/> (what a player
    /// learns by watching them): the log of the day, and more on the late nights when they come fastest.
    /// </summary>
    public static int ZombieStrength(int day)
    {
        if (day < 1) return 1;
        int len = (int)(50 * Math.Exp(-0.1 * day) + 2);
        if (day % 10 == 0) len = (int)(len / 1.5f);
        int level = Math.Max(1, (int)MathF.Log(day));
        return len <= 4 ? level - len + 5 : level;
    }

    /// <summary>Days ahead the player looks when a spare level of the soldiers' weapon is worth buying.</summary>
    public const int ArsenalLookahead = 3;

    /// <summary>
    /// A level of the soldiers' weapon at the statue (each level is a hit point more for every shot they
    /// fire): when the coming nights' zombies are stronger than the shots (<paramref name="needed"/>), or
    /// otherwise when the purse holds twice the price. The statue offers one weapon at a time; a press down
    /// offers the next.
    /// </summary>
    private bool Arsenal(RealmView v, int frame, bool needed, out Errand e)
    {
        e = default;
        if (v.soldierWeapon == 0 || !Find(v, PixelType.BuildingSunGod, frame, out var statue)) return false;
        int threat = ZombieStrength(v.day + (needed ? 0 : ArsenalLookahead));
        if (needed && v.soldierWeaponLevel >= threat) return false;
        if (v.offeredWeapon != v.soldierWeapon)
        {
            e = new Errand(ErrandKind.ChooseWeapon, statue, -1);
            return true;
        }
        var (kind, price) = v.offeredPrice;
        int purse = kind == Currency.Coin ? v.coin : v.crystal;
        if (price <= 0 || purse < (needed ? price : 2 * price)) return false;
        e = new Errand(ErrandKind.BuyWeapon, statue, +1);
        return true;
    }

    /// <summary>
    /// A level of the fire sword at the statue for crystals, once that does more than another hire: every
    /// samurai's wave is one blade per level of the sword (one while it is locked), so a level gives n
    /// more blades for n samurai where a hire gives one samurai's worth.
    /// </summary>
    private bool FighterWeapon(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!FireShort(v)) return false;
        // With the posts all taken, the sword is the one way to more fire.
        if (!SwordBeatsHire(v, out int level, out int price) && Hired(v) < MaxGuardians) return false;
        if (!Find(v, PixelType.BuildingSunGod, frame, out var statue)) return false;
        if (v.offeredWeapon != PixelType.WeaponFireSword)
        {
            e = new Errand(ErrandKind.ChooseWeapon, statue, -1);
            return v.crystal >= price;
        }
        if (v.crystal < UpgradePrice.Weapon(PixelType.WeaponFireSword, level).amount || v.crystal < price) return false;
        e = new Errand(ErrandKind.BuyWeapon, statue, +1);
        return true;
    }

    private static bool SwordBeatsHire(RealmView v, out int level, out int price)
    {
        int samurai = v.Guardians(PixelType.Samurai);
        level = v.CatalogueLevel(PixelType.WeaponFireSword);
        // Unlocking only makes the sword level 1, which the samurai already wield: count the next level with it.
        price = UpgradePrice.Weapon(PixelType.WeaponFireSword, level).amount
            + (level == 0 ? UpgradePrice.Weapon(PixelType.WeaponFireSword, 1).amount : 0);
        // Blades per crystal: a level gives one per samurai, a hire one samurai's volley.
        return samurai * UpgradePrice.Of(PixelType.Samurai, 0).amount > Math.Max(1, level) * price;
    }

    /// <summary>
    /// Coins kept for the rampart: once half its next level is in the purse, the other upgrades wait for it
    /// (further off, they would only stall the realm's growth, which pays for the wall in the end).
    /// </summary>
    private int Reserve(RealmView v) => WallSavings(v);

    private static int WallSavings(RealmView v)
    {
        if (!v.TryFirst(PixelType.BuildingRampart, out var wall) || wall.level >= v.flagLevel) return 0;
        int price = UpgradePrice.Of(wall.pixelType, wall.level).amount;
        return v.coin * 2 >= price ? price : 0;
    }

    /// <summary>
    /// The phase from which the rampart is raised: a raised rampart stands new with three hit points a level
    /// per pixel, a renewed one (each daybreak) with two, so raised in the afternoon it meets the night fresh.
    /// </summary>
    public const int RampartPhase = 3;

    private bool Rampart(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (v.phase < RampartPhase) return false;
        if (!Find(v, PixelType.BuildingRampart, frame, out var wall) || wall.level >= v.flagLevel) return false;
        if (v.coin < UpgradePrice.Of(wall.pixelType, wall.level).amount) return false;
        e = new Errand(ErrandKind.Upgrade, wall, +1);
        return true;
    }

    private bool Flag(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.PlayerHouse, frame, out var flag) || flag.busy || flag.level <= 0 || flag.level >= 30) return false;
        if (v.coin - UpgradePrice.Of(flag.pixelType, flag.level).amount < Reserve(v)) return false;
        e = new Errand(ErrandKind.Upgrade, flag, +1);
        return true;
    }

    /// <summary>Raises the tavern while its recruiting places (two a level) are short of the maids, soldiers and waiting newcomers wanted.</summary>
    private bool Tavern(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (!Find(v, PixelType.BuildingTavern, frame, out var tavern) || tavern.busy || tavern.level >= v.flagLevel) return false;
        int wanted = MaxMaids(v) + MaxGuns(v) + MaxHunters + MaxBunnyGirls + WaitingRefugees;
        if (2 * tavern.level >= wanted) return false;
        if (v.coin - UpgradePrice.Of(tavern.pixelType, tavern.level).amount < Reserve(v)) return false;
        e = new Errand(ErrandKind.Upgrade, tavern, +1);
        return true;
    }

    private static int MaxMaids(RealmView v) => Math.Min(6, 2 + v.flagLevel / 4);

    /// <summary>
    /// Weapons kept in hands: as many as the gun shop will make (it stops once more than half the
    /// flag's level are out). A soldier costs the realm only a newcomer and adds a gun at the wall.
    /// </summary>
    private static int MaxGuns(RealmView v) => v.flagLevel / 2 + 1;

    private bool Weapon(RealmView v, int frame, out Errand e)
    {
        e = default;
        if (v.guns >= MaxGuns(v) || v.openWeaponOrders > 0 || v.Count(PixelType.Refugee) == 0) return false;
        if (!Find(v, PixelType.BuildingGunShop, frame, out var shop)) return false;
        e = new Errand(ErrandKind.Weapon, shop, -1);
        return true;
    }

    /// <summary>The tool the realm needs next (index on the tool stand: 0 hoe, 1 sickle, 2 hunter's bow), or −1.</summary>
    private static int WantedTool(RealmView v)
    {
        int maids = v.Count(PixelType.Maid);
        if (maids < MaxMaids(v)) return 0;
        if (v.Count(PixelType.BunnyGirl) < MaxBunnyGirls) return 1;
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
        bool weapon = v.guns < MaxGuns(v);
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
