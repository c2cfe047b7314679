using System.Numerics;

namespace Varnelo;

/// <summary>
/// What the game itself can put into a save, so a loaded value outside it (a hand-edited file, a bad
/// sector, a hostile file) is caught before the world runs on it: a counter of two billion coins
/// flying, a day whose numeral is a hundred thousand signs, a position no float can step from. The
/// limits are generous (the game stays far inside them) and each is stated where it is chosen.
/// </summary>
public static class SaveBounds
{
    /// <summary>A game day lasts about four minutes: 100 000 days is 270 days of play without a pause.</summary>
    public const int MaxDay = 100_000;
    /// <summary>The income rate is set to day / 10 + 1 at daybreak and doubled while the spring rain lasts.</summary>
    public const int MaxIncomeRate = 2 * (MaxDay / 10 + 1);
    /// <summary>The flag caps every building's level at 30; weapons, tools and zombies stay far below this too.</summary>
    public const int MaxLevel = 1000;
    /// <summary>Counts of animals, workers, guns, tools and lost nights.</summary>
    public const int MaxCount = 1_000_000;
    /// <summary>Entities of one realm: a day-200 realm has about two thousand.</summary>
    public const int MaxRecords = 50_000;
    /// <summary>Work orders of one board, waiting and taken.</summary>
    public const int MaxOrders = 10_000;
    /// <summary>Entries of a weapon list (the catalogue has a few dozen weapons).</summary>
    public const int MaxWeapons = 256;
    /// <summary>The world is a few thousand units wide; a float still steps by well under a unit out here.</summary>
    public const float MaxCoordinate = 1_000_000f;
    /// <summary>Type and look codes have at most six digits.</summary>
    public const int MaxTypeCode = 999_999;

    /// <summary>Brings every counter of a loaded progress record into range, one line for each one moved.</summary>
    public static void Clamp(BuildingData d)
    {
        d.MajorCityLevel = In(nameof(d.MajorCityLevel), d.MajorCityLevel, 0, EntityBuildingImperialFlag.MaxLevel);
        d.CatCount = In(nameof(d.CatCount), d.CatCount, 0, MaxCount);
        d.CuteRoleCount = In(nameof(d.CuteRoleCount), d.CuteRoleCount, 0, MaxCount);
        d.DeerCount = In(nameof(d.DeerCount), d.DeerCount, 0, MaxCount);
        d.collectPixels = In(nameof(d.collectPixels), d.collectPixels, 0, int.MaxValue);
        d.toolIndex = In(nameof(d.toolIndex), d.toolIndex, 0, MaxLevel);
        // coin and crystal: any value; nothing scales with them, and a purchase can take either below zero.
        d.day = In(nameof(d.day), d.day, 0, MaxDay);
        d.incomeRate = In(nameof(d.incomeRate), d.incomeRate, 0, MaxIncomeRate);
        d.enemyLevel = In(nameof(d.enemyLevel), d.enemyLevel, 0, MaxLevel);
        d.GunCount = In(nameof(d.GunCount), d.GunCount, 0, MaxCount);
        d.toolCount = In(nameof(d.toolCount), d.toolCount, 0, MaxCount);
        d.failCount = In(nameof(d.failCount), d.failCount, 0, MaxCount);
        d.dayTime = In(nameof(d.dayTime), d.dayTime, 0, MaxCount);
        // Eight phases a day, counted since the first.
        d.curColorIndex = In(nameof(d.curColorIndex), d.curColorIndex, 0, 16 * (MaxDay + 1));
    }

    private static int In(string name, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int used = Math.Clamp(value, min, max);
        SaveFiles.OutOfRange(name, value, $"{min} to {max}", used);
        return used;
    }

    /// <summary>Why a loaded entity record cannot be taken into the world (null when it can).</summary>
    public static string Refusal(in PackPixelData r)
    {
        if (r.ID == 0) return "ID 0 names no entity";
        if (!Code(r.type) || !Code(r.pixelType) || !Code(r.fromType) || !Code(r.toType) || !Code(r.targetPixelType))
            return $"a type code outside 0 to {MaxTypeCode}";
        if (r.level < -MaxLevel || r.level > MaxLevel) return $"level {r.level} is outside {-MaxLevel} to {MaxLevel}";
        if (r.curPixelIndex < 0 || r.curPixelIndex > JsonIn.MaxObjects) return $"curPixelIndex {r.curPixelIndex} is outside 0 to {JsonIn.MaxObjects}";
        if (!Near(r.dir.X) || !Near(r.dir.Y)) return "dir is outside the world";
        // Only the position itself: the other columns (target, motion start, portal exit) use float.MaxValue for "none".
        if (!Near(r.pos.c0)) return "pos is outside the world";
        return null;
    }

    /// <summary>Why a loaded work order cannot be posted (null when it can).</summary>
    public static string Refusal(QuestData q)
    {
        if (!Code(q.type) || !Code(q.toType)) return $"a type code outside 0 to {MaxTypeCode}";
        if (q.showTime < 0 || q.showTime > MaxCount) return $"showTime {q.showTime} is outside 0 to {MaxCount}";
        if (!Near(q.pos)) return "pos is outside the world";
        return null;
    }

    /// <summary>Why a loaded weapon-list entry cannot be offered (null when it can).</summary>
    public static string Refusal(WeaponData w)
    {
        if (!Code(w.pixelType)) return $"pixelType {w.pixelType} is outside 0 to {MaxTypeCode}";
        if (w.level < 0 || w.level > MaxLevel) return $"level {w.level} is outside 0 to {MaxLevel}";
        return null;
    }

    private static bool Code(int c) => c >= 0 && c <= MaxTypeCode;

    private static bool Near(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    private static bool Near(Vector3 v) => Near(v.X) && Near(v.Y) && Near(v.Z);
}
