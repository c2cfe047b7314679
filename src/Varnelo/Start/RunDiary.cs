using System.Diagnostics;
using System.Globalization;
using System.Text;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// One log line per day of clock in a long headless run ("run day: clock 20 step 240320 day 14 ..."):
/// what grows if anything does — live entities and zombies, open and taken orders, crystals lying
/// about, coins and falling pixels in flight, memory — and what the day cost in wall and processor
/// seconds. Written between steps, so its own allocations never count against a step.
/// </summary>
public sealed class RunDiary
{
    /// <summary>A day of clock: eight phases of 1502 steps.</summary>
    public const int PhaseSteps = 1502, StepsPerDay = 8 * PhaseSteps;

    /// <summary>Steps of the realm's clock until its next daybreak (a whole day when it stands at one).</summary>
    public static int StepsToDaybreak()
    {
        var d = DataManager.Instance.BuildingData;
        int phase = ((d.curColorIndex % 8) + 8) % 8;
        int into = phase * PhaseSteps + Math.Clamp(d.dayTime, 0, PhaseSteps - 1);
        return StepsPerDay - into;
    }

    /// <summary>Steps between two samples of what is in flight (<see cref="Sample"/>).</summary>
    public const int SampleSteps = 500;

    private double _shotPixels, _fallingPixels, _coins, _zombies;
    private int _samples;

    /// <summary>
    /// Counts what is in flight now: projectile and falling pixels, coins, zombies. The day's line gives
    /// their means, the work the day's seconds paid for, which a loaded machine's seconds cannot show.
    /// </summary>
    public unsafe void Sample(Scene scene)
    {
        var world = scene?.Find("PixelWorld");
        var pixels = BRGRenderContainerAnim.InstanceAnim;
        if (world != null && pixels != null)
        {
            var shots = world.GetComponent<MonoBullet>();
            var falling = world.GetComponent<MonoFalling>();
            var coin = world.GetComponent<Coin>();
            if (shots != null && shots.MainGroup >= 0) _shotPixels += pixels.GetVisByIndex(shots.MainGroup);
            if (falling != null && falling.FallingGroup >= 0) _fallingPixels += pixels.GetVisByIndex(falling.FallingGroup);
            if (coin != null) _coins += coin.CoinsFlying;
        }
        foreach (var kv in *PixelContainer.Instance.GetRoleDicIntPtr())
        {
            var r = (PackPixelData*)kv.Value;
            if (r->type == PixelType.Zombie && r->entityState != EntityState.Dead) _zombies++;
        }
        _samples++;
    }

    private readonly StringBuilder _line = new(320);
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private TimeSpan _cpu = Process.GetCurrentProcess().TotalProcessorTime;
    private int _clockDay;

    /// <summary>Figures of the day just written, for callers that check bounds.</summary>
    public DayFigures Last { get; private set; }

    public string Write(long step)
    {
        using var self = Process.GetCurrentProcess();
        double wall = _wall.Elapsed.TotalSeconds;
        _wall.Restart();
        var cpu = self.TotalProcessorTime;
        double cpuSeconds = (cpu - _cpu).TotalSeconds;
        _cpu = cpu;
        _clockDay++;
        Last = Take(wall, cpuSeconds, self.WorkingSet64);
        var d = DataManager.Instance.BuildingData;
        var inv = CultureInfo.InvariantCulture;
        _line.Clear();
        _line.Append("run day: clock ").Append(_clockDay)
            .Append(" step ").Append(step)
            .Append(" day ").Append(d.day)
            .Append(" entities ").Append(Last.Entities)
            .Append(" zombies ").Append(Last.Zombies)
            .Append(" openOrders ").Append(Last.OpenOrders)
            .Append(" takenOrders ").Append(Last.TakenOrders)
            .Append(" crystals ").Append(Last.Crystals)
            .Append(" pixels ").Append(BRGRenderContainerAnim.InstanceAnim.GetVisableCountTotal())
            .Append(" rssMB ").Append((Last.RssBytes / 1048576.0).ToString("0.0", inv))
            .Append(" managedMB ").Append((GC.GetTotalMemory(false) / 1048576.0).ToString("0.0", inv))
            .Append(" seconds ").Append(wall.ToString("0.00", inv))
            .Append(" cpuSeconds ").Append(cpuSeconds.ToString("0.00", inv));
        // What the entities are, so growth can be put on a kind; and which boards the open orders wait on.
        _line.Append(" guardians ").Append(_guardians)
            .Append(" soldiers ").Append(_soldiers)
            .Append(" aristocrats ").Append(_aristocrats)
            .Append(" workers ").Append(_workers)
            .Append(" projectiles ").Append(_projectiles)
            .Append(" weapons ").Append(_weapons)
            .Append(" otherEntities ").Append(Last.Entities - _guardians - _soldiers - _aristocrats - _workers - _projectiles - _weapons - Last.Zombies - Last.Crystals);
        double samples = Math.Max(1, _samples);
        _line.Append(" meanShotPixels ").Append((_shotPixels / samples).ToString("0", inv))
            .Append(" meanFallingPixels ").Append((_fallingPixels / samples).ToString("0", inv))
            .Append(" meanCoins ").Append((_coins / samples).ToString("0", inv))
            .Append(" meanZombies ").Append((_zombies / samples).ToString("0.0", inv));
        _shotPixels = _fallingPixels = _coins = _zombies = 0;
        _samples = 0;
        var board = QuestManager.Instance.QuestDataPackDic.questDic;
        for (int t = 0; t < QuestDataPackDic.TypeCount; t++)
        {
            int n = 0;
            if (board.TryGetValue((QuestType)t, out var byPriority))
                foreach (var list in byPriority.Values) n += list.Count;
            _line.Append(" open").Append(((QuestType)t).ToString()).Append(' ').Append(n);
        }
        string line = _line.ToString();
        Log.Info(line);
        return line;
    }

    private int _guardians, _soldiers, _aristocrats, _workers, _projectiles, _weapons;

    private unsafe DayFigures Take(double wall, double cpu, long rss)
    {
        var store = PixelContainer.Instance;
        int zombies = 0;
        _guardians = _soldiers = _aristocrats = _workers = _projectiles = _weapons = 0;
        foreach (var kv in *store.GetRoleDicIntPtr())
        {
            var r = (PackPixelData*)kv.Value;
            if (r->entityState == EntityState.Dead) continue;
            switch (r->type)
            {
                case PixelType.Zombie: zombies++; break;
                case PixelType.AstarteDaybreak or PixelType.AstarteOnDusk or PixelType.RoleAstarte or PixelType.RoleEnchanter
                    or PixelType.Samurai or PixelType.Wizard when r->entityType == EntityType.Character:
                    _guardians++; break;
                case PixelType.CharacterSoldier: _soldiers++; break;
                case PixelType.Aristocracy: _aristocrats++; break;
                case PixelType.Maid or PixelType.MaidSingleAct or PixelType.BunnyGirl or PixelType.Hunter or PixelType.Refugee:
                    _workers++; break;
                default:
                    if (r->entityType == EntityType.bullet) _projectiles++;
                    else if (r->entityType == EntityType.Weapon) _weapons++;
                    break;
            }
        }
        var quests = QuestManager.Instance;
        return new DayFigures(store.Count, zombies, quests.OpenCount, quests.TakenCount,
            store.GetEntityByKey(PixelType.Crystal)?.packFsmData.TotalCount ?? 0, rss, wall, cpu);
    }
}

/// <summary>What one day of a long run ended with, and what it cost.</summary>
public readonly record struct DayFigures(int Entities, int Zombies, int OpenOrders, int TakenOrders, int Crystals, long RssBytes,
    double Seconds, double CpuSeconds);
