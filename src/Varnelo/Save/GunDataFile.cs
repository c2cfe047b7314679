namespace Varnelo;

/// <summary>
/// The two weapon-list files ("/SaveLockWeapons.json" of the sun-god statue, "/SaveGunData.json" of the
/// gun show stand): {"gunIndex":n,"weaponDataList":[{"pixelType":t,"level":l}…]}.
/// </summary>
public static class GunDataFile
{
    /// <summary>The statue's list when no file exists.</summary>
    public static GunData DefaultLockWeapons()
    {
        var g = new GunData();
        g.weaponDataList.Add(new WeaponData(40002, 1));
        foreach (int t in new[] { 40003, 40004, 40005, 40101, 40102, 40103, 40104 }) g.weaponDataList.Add(new WeaponData(t, 0));
        return g;
    }

    /// <summary>The show stand's list when no file exists.</summary>
    public static GunData DefaultGunData()
    {
        var g = new GunData();
        g.weaponDataList.Add(new WeaponData(40002, 1));
        return g;
    }

    public static byte[] Serialize(GunData data)
    {
        var w = new JsonOut();
        w.BeginObject().Int("gunIndex", data.gunIndex).Key("weaponDataList").BeginArray();
        foreach (var weapon in data.weaponDataList)
        {
            if (weapon == null) continue;
            w.BeginObject().Int("pixelType", weapon.pixelType).Int("level", weapon.level).EndObject();
        }
        w.EndArray().EndObject();
        return w.ToBytes();
    }

    /// <summary>Reads a list; an entry that cannot be read is left out with one line.</summary>
    public static GunData Deserialize(byte[] bytes)
    {
        using var file = new JsonSalvage(bytes);
        var data = new GunData();
        if (file.TryValue("gunIndex", out var index)) data.gunIndex = JsonIn.Int(index, "gunIndex");
        file.Elements("weaponDataList", (e, what) =>
        {
            JsonIn.Object(e, what);
            var weapon = new WeaponData();
            foreach (var f in e.EnumerateObject())
            {
                if (f.NameEquals("pixelType")) weapon.pixelType = JsonIn.Int(f.Value, what + ".pixelType");
                else if (f.NameEquals("level")) weapon.level = JsonIn.Int(f.Value, what + ".level");
            }
            if (data.weaponDataList.Count >= SaveBounds.MaxWeapons) throw new SaveFormatException($"more than the {SaveBounds.MaxWeapons} weapons a list holds");
            string refusal = SaveBounds.Refusal(weapon);
            if (refusal != null) throw new SaveFormatException(refusal);
            data.weaponDataList.Add(weapon);
        });
        return data;
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="name"/> (one of the two file names) atomically.</summary>
    public static bool Save(string name, GunData data) => SaveFiles.Write(name, Serialize(data));

    /// <summary>
    /// Reads <paramref name="name"/>. On <see cref="LoadOutcome.Missing"/> the holder keeps its list;
    /// on <see cref="LoadOutcome.Failed"/> (file set aside) it should fall back to its default list.
    /// </summary>
    public static LoadOutcome Load(string name, out GunData data) => SaveFiles.Read(name, Deserialize, out data);

    public static void Delete(string name) => SaveFiles.Delete(name);
}
