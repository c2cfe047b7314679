namespace Varnelo;

/// <summary>
/// The progress file "/saveDatafile": the progress record as a binary record stream of class
/// "Varnelo.BuildingData" with its 17 members in field order (Boolean gameStart, then sixteen Int32).
/// </summary>
public static class ProgressFile
{
    public const string ClassName = "Varnelo.BuildingData";

    public static byte[] Serialize(BuildingData d)
    {
        ReadOnlySpan<NrbfMember> members = Members(d);
        return NrbfPrimitiveRecord.Write(LibraryName, ClassName, members);
    }

    /// <summary>
    /// Reads any valid stream of the class; members it lacks keep the record's defaults, values outside
    /// what the game makes are brought into range (<see cref="SaveBounds"/>). A file of ours whose layout
    /// was damaged, or cut short, gives the values still in their places, each one lost named in the log.
    /// </summary>
    public static BuildingData Deserialize(byte[] bytes)
    {
        BuildingData d = null;
        SaveFormatException refused = null;
        bool whole = false;
        try { d = Decode(bytes, out whole); }
        catch (SaveFormatException e) { refused = e; }
        // A valid stream lacking members is either another writer's (kept as read) or ours with a damaged name.
        if (!whole) d = Salvage(bytes) ?? d ?? throw refused;
        SaveBounds.Clamp(d);
        return d;
    }

    /// <summary>The record as the file has it, no value brought into range and nothing logged (the save worker reads the day so).</summary>
    public static BuildingData Decode(byte[] bytes) => Decode(bytes, out _);

    private static BuildingData Decode(byte[] bytes, out bool whole)
    {
        var d = new BuildingData();
        Span<NrbfMember> members = Members(d);
        whole = NrbfPrimitiveRecord.Read(bytes, ClassName, members) == members.Length;
        return FromMembers(members);
    }

    private static BuildingData Salvage(byte[] bytes)
    {
        // What a value lost takes: the fresh record an unreadable file gives, marked started (the file says it was).
        var defaults = new BuildingData { gameStart = true };
        Span<NrbfMember> members = Members(defaults);
        var read = NrbfPrimitiveRecord.Salvage(bytes, LibraryName, ClassName, members, out string damage);
        if (read == null) return null;
        SaveFiles.Damaged(damage);
        for (int k = 0; k < members.Length; k++)
            if (!read.Contains(k)) SaveFiles.Skipped($"{members[k].Name}", "not readable where the game writes it; a fresh realm's value is used");
        return FromMembers(members);
    }

    private static string LibraryName => NrbfPrimitiveRecord.LibraryName(typeof(BuildingData).Assembly.GetName().Name);

    private static BuildingData FromMembers(ReadOnlySpan<NrbfMember> members)
    {
        var d = new BuildingData();
        d.gameStart = members[0].Value != 0;
        d.MajorCityLevel = members[1].Value;
        d.CatCount = members[2].Value;
        d.CuteRoleCount = members[3].Value;
        d.DeerCount = members[4].Value;
        d.collectPixels = members[5].Value;
        d.toolIndex = members[6].Value;
        d.coin = members[7].Value;
        d.crystal = members[8].Value;
        d.incomeRate = members[9].Value;
        d.enemyLevel = members[10].Value;
        d.GunCount = members[11].Value;
        d.toolCount = members[12].Value;
        d.day = members[13].Value;
        d.failCount = members[14].Value;
        d.dayTime = members[15].Value;
        d.curColorIndex = members[16].Value;
        return d;
    }

    public static bool Save(BuildingData d) => SaveFiles.Write(SaveFiles.ProgressFile, Serialize(d));

    public static LoadOutcome Load(out BuildingData d) => SaveFiles.Read(SaveFiles.ProgressFile, Deserialize, out d);

    public static void Delete() => SaveFiles.Delete(SaveFiles.ProgressFile);

    private static NrbfMember[] Members(BuildingData d) => new NrbfMember[]
    {
        new(nameof(BuildingData.gameStart), true, d.gameStart ? 1 : 0),
        new(nameof(BuildingData.MajorCityLevel), false, d.MajorCityLevel),
        new(nameof(BuildingData.CatCount), false, d.CatCount),
        new(nameof(BuildingData.CuteRoleCount), false, d.CuteRoleCount),
        new(nameof(BuildingData.DeerCount), false, d.DeerCount),
        new(nameof(BuildingData.collectPixels), false, d.collectPixels),
        new(nameof(BuildingData.toolIndex), false, d.toolIndex),
        new(nameof(BuildingData.coin), false, d.coin),
        new(nameof(BuildingData.crystal), false, d.crystal),
        new(nameof(BuildingData.incomeRate), false, d.incomeRate),
        new(nameof(BuildingData.enemyLevel), false, d.enemyLevel),
        new(nameof(BuildingData.GunCount), false, d.GunCount),
        new(nameof(BuildingData.toolCount), false, d.toolCount),
        new(nameof(BuildingData.day), false, d.day),
        new(nameof(BuildingData.failCount), false, d.failCount),
        new(nameof(BuildingData.dayTime), false, d.dayTime),
        new(nameof(BuildingData.curColorIndex), false, d.curColorIndex),
    };
}
