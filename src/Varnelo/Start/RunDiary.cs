using System.Diagnostics;
using System.Globalization;
using System.Text;
using Varnelo.Engine.App;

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
    public const int StepsPerDay = 8 * 1502;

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
        string line = _line.ToString();
        Log.Info(line);
        return line;
    }

    private static unsafe DayFigures Take(double wall, double cpu, long rss)
    {
        var store = PixelContainer.Instance;
        int zombies = 0;
        foreach (var kv in *store.GetRoleDicIntPtr())
        {
            var r = (PackPixelData*)kv.Value;
            if (r->type == PixelType.Zombie && r->entityState != EntityState.Dead) zombies++;
        }
        var quests = QuestManager.Instance;
        return new DayFigures(store.Count, zombies, quests.OpenCount, quests.TakenCount,
            store.GetEntityByKey(PixelType.Crystal)?.packFsmData.TotalCount ?? 0, rss, wall, cpu);
    }
}

/// <summary>What one day of a long run ended with, and what it cost.</summary>
public readonly record struct DayFigures(int Entities, int Zombies, int OpenOrders, int TakenOrders, int Crystals, long RssBytes,
    double Seconds, double CpuSeconds);
