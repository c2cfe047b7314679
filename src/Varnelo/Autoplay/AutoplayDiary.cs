using System.Text;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// One log line per new day ("autoplay diary: day 5 ..."): the purse, the realm's levels, its people
/// and the fight's totals at daybreak, so a balance run can be read back day by day. A lost night shows as a day
/// counter that went back.
/// </summary>
public sealed class AutoplayDiary
{
    private readonly StringBuilder _line = new(256);
    private int _lastDay = int.MinValue;

    private static readonly int[] Guardians =
        { PixelType.AstarteDaybreak, PixelType.AstarteOnDusk, PixelType.RoleAstarte, PixelType.RoleEnchanter, PixelType.Samurai, PixelType.Wizard };

    public void Look(RealmView view, BackGround clock, long step)
    {
        var d = DataManager.Instance.BuildingData;
        if (d.day == _lastDay) return;
        bool back = d.day < _lastDay;
        _lastDay = d.day;
        view.Refresh(clock);
        int guardians = 0;
        foreach (int t in Guardians) guardians += view.Count(t);
        _line.Clear();
        _line.Append("autoplay diary: day ").Append(d.day)
            .Append(" step ").Append(step)
            .Append(" coin ").Append(d.coin)
            .Append(" crystal ").Append(d.crystal)
            .Append(" failCount ").Append(d.failCount)
            .Append(" flag ").Append(d.MajorCityLevel)
            .Append(" rampart ").Append(view.TryFirst(PixelType.BuildingRampart, out var wall) ? wall.level : 0)
            .Append(" soldiers ").Append(view.Count(PixelType.CharacterSoldier))
            .Append(" guardians ").Append(guardians)
            .Append(" maids ").Append(view.Count(PixelType.Maid))
            .Append(" hunters ").Append(view.Count(PixelType.Hunter))
            .Append(" refugees ").Append(view.Count(PixelType.Refugee))
            .Append(" entities ").Append(view.records.Count)
            .Append(" zombiesRaised ").Append(RunStats.ZombiesRaised)
            .Append(" zombiesKilled ").Append(RunStats.ZombiesKilled)
            .Append(" shots ").Append(RunStats.Shots)
            .Append(" rampartDamage ").Append(RunStats.RampartDamage).Append(" rampartHits ").Append(RunStats.RampartHits)
            .Append(" nightsLost ").Append(RunStats.NightsLost);
        if (back) _line.Append(" (the night was lost)");
        Log.Info(_line.ToString());
    }
}
