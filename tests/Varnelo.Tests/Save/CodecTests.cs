/*
 * Pins down the JSON text of the entity, item and weapon files, and what their readers do with
 * damaged input. Most tests go through Serialize and Deserialize in memory; only the weapon test
 * also saves to disk and loads again. Exact string comparisons fix key names, key order and number
 * format, and serializing a value that was read back shows that the written fields survive. Damage
 * has two outcomes: a bad entry is skipped with a line in Lines, while an entity file of the wrong
 * overall shape throws SaveFormatException.
 */
using System.Numerics;
using System.Text;

namespace Varnelo.Tests.Save;

public class JsonFileLayoutTests : SaveTestWorld
{
    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    [Fact]
    public void Entity_records_are_written_by_field_name_in_record_order_without_their_arrays()
    {
        // Several values sit at the edges: ID 4000000000 is above int.MaxValue and so must be
        // written unsigned, hp is int.MaxValue, and pos holds floats that need an exponent. The
        // initializer sets shotTime before pos, yet the expected text has pos first, because the
        // serializer fixes the order.
        var r = new PackPixelData
        {
            ID = 4000000000, type = 10002, fromType = 3, toType = 4, hp = int.MaxValue, level = 6, depth = 30000,
            isWeapon = 1, weaponPoint = 5, parentID = 9, focusID = 10, entityState = -2, animIndex = 3,
            renderQueueIndex = 2, animTimeOffset = 0.25f, visIndex = 17, entityType = 2, moveMethod = 1,
            curPixelIndex = 12, curTime = -5, renderTime = 7, showTime = 200, collisionCheck = -132, checkSize = 64,
            fallingCoin = 3, addToFalling = 1, dir = new Vector2(-1, 1), pixelType = 10002, targetPixelType = 11,
            isPixelMap = 2, beHit = 10, attacking = 1, shotTime = 33,
            pos = new Float3x4 { c0 = new(700, 0.5f, 0), c1 = new(1, 2, 3), c2 = new(-1e-7f, 0, 0), c3 = new(3.4028235E+38f, 0, 0) },
        };
        // Stores the number 4 directly, without naming a value of the field's type. This writes
        // four bytes, so stateID must be at least that wide or the next field would be
        // overwritten.
        unsafe { *(int*)&r.stateID = 4; }

        string json = Text(EntityFile.Serialize(new[] { r }));

        Assert.Equal(
            "{\"packPixelDataArray\":[{\"ID\":4000000000,\"type\":10002,\"fromType\":3,\"toType\":4,\"hp\":2147483647,\"level\":6," +
            "\"depth\":30000,\"isWeapon\":1,\"weaponPoint\":5,\"parentID\":9,\"focusID\":10,\"stateID\":4,\"entityState\":-2," +
            "\"animIndex\":3,\"renderQueueIndex\":2,\"animTimeOffset\":0.25,\"visIndex\":17,\"entityType\":2,\"moveMethod\":1," +
            "\"curPixelIndex\":12,\"curTime\":-5,\"renderTime\":7,\"showTime\":200,\"collisionCheck\":-132,\"checkSize\":64," +
            "\"fallingCoin\":3,\"addToFalling\":1,\"dir\":{\"x\":-1,\"y\":1},\"pixelType\":10002,\"targetPixelType\":11," +
            "\"isPixelMap\":2,\"beHit\":10,\"attacking\":1,\"pos\":{\"c0\":{\"x\":700,\"y\":0.5,\"z\":0},\"c1\":{\"x\":1,\"y\":2,\"z\":3}," +
            "\"c2\":{\"x\":-1E-07,\"y\":0,\"z\":0},\"c3\":{\"x\":3.4028235E+38,\"y\":0,\"z\":0}},\"shotTime\":33}]}",
            json);

        // Reading the text and writing it again must give the same text, so no written field may
        // be lost or rounded.
        var back = Assert.Single(EntityFile.Deserialize(Encoding.UTF8.GetBytes(json)));
        Assert.Equal(json, Text(EntityFile.Serialize(new[] { back })));
        Assert.Equal(4, (int)back.stateID);
        // The pointer fields have no key in the text, so they must come back null and not as
        // leftover addresses.
        unsafe { Assert.True(back.map.Ptr == null && back.PosKeyValueDatas.Ptr == null && back.gridPtrs.Ptr == null); }
    }

    [Fact]
    public void Entity_keys_may_come_in_any_order_missing_ones_default_and_unknown_ones_are_ignored()
    {
        // The unknown key "later" comes before the list and holds a nested array and object, so
        // the reader has to step over a whole value to reach the records. In the first record
        // level precedes ID, and "colour" is unknown.
        var rs = EntityFile.Deserialize(Encoding.UTF8.GetBytes(
            "{\"later\":[1,{\"a\":2}],\"packPixelDataArray\":[{\"level\":3,\"ID\":7,\"colour\":\"red\"},{\"ID\":8}]}"));
        Assert.Equal(new uint[] { 7, 8 }, rs.Select(r => r.ID));
        Assert.Equal((3, 0, 0f), (rs[0].level, rs[0].hp, rs[0].pos.c0.X));
    }

    /// <summary>
    /// Each case is placed between records 9 and 10. 2147483648 is one more than int.MaxValue, and
    /// 1e39 is beyond the float range of about 3.4e38. A repeated ID 9 drops the later record, not
    /// the first. The case with a semicolon is not valid JSON at all, so the list can't be read by
    /// an ordinary parse of the whole text.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":-1}", "ID")]
    [InlineData("{\"hp\":2147483648}", "hp")]
    [InlineData("{\"level\":1.5}", "level")]
    [InlineData("{\"dir\":{\"x\":1e39}}", "dir.x")]
    [InlineData("{\"type\":\"10002\"}", "type")]
    [InlineData("{\"stateID\":6}", "stateID")]
    [InlineData("{\"ID\":9}", "twice")]
    [InlineData("{\"ID\";4}", "damaged")]
    public void An_entity_record_of_the_wrong_kind_or_range_is_left_out_with_a_line_naming_it(string bad, string mentioned)
    {
        var rs = EntityFile.Deserialize(Encoding.UTF8.GetBytes("{\"packPixelDataArray\":[{\"ID\":9}," + bad + ",{\"ID\":10}]}"));
        Assert.Equal(new uint[] { 9, 10 }, rs.Select(r => r.ID));
        Assert.Contains(Lines, l => l.Contains("packPixelDataArray[1]") && l.Contains(mentioned) && l.Contains("skipped"));
    }

    // One byte changed inside the middle record of thirty: that record goes and every other one loads.
    // A stray quote or bracket once threw the salvage's depth count off for the rest of the list (8 of
    // 349 records of a day-30 realm loaded), and a byte that is not UTF-8 lost the whole file.
    [Theory]
    [InlineData((byte)'"', "\"level\":3")]
    [InlineData((byte)'{', "\"level\":3")]
    [InlineData((byte)'[', "\"hp\":3")]
    [InlineData((byte)'}', "\"depth\":1")]
    [InlineData((byte)'"', "\"dir\":{\"x\":-")]
    [InlineData((byte)0xFF, "\"renderQueueInde")]
    [InlineData((byte)0xC3, "\"showTim")]
    public void One_bad_byte_in_the_entity_file_costs_its_record_only(byte bad, string upTo)
    {
        // For record 15 these formulas give hp 35 and depth 1500, which is why the search texts
        // ending in "hp":3 and "depth":1 are found inside it.
        var records = Enumerable.Range(1, 30).Select(i => new PackPixelData
        {
            ID = (uint)i, type = 10002, hp = 20 + i, level = 3, depth = 100 * i, dir = new Vector2(-1, 0),
            pos = new Float3x4 { c0 = new(10 * i, 0, 0) },
        }).ToArray();
        byte[] bytes = EntityFile.Serialize(records);
        string text = Text(bytes);
        int record = text.IndexOf("{\"ID\":15,", StringComparison.Ordinal);
        // A character index serves as a byte index only because this JSON is pure ASCII. For
        // "level":3, nine characters long, the offset of 8 lands on the digit 3. The search starts
        // at record 15, since earlier records contain the same keys. The text was decoded before
        // the damage, because decoding invalid UTF-8 would substitute other characters.
        bytes[text.IndexOf(upTo, record, StringComparison.Ordinal) + upTo.Length - 1] = bad;   // the last byte of upTo

        var loaded = EntityFile.Deserialize(bytes);

        Assert.Equal(Enumerable.Range(1, 30).Where(i => i != 15).Select(i => (uint)i), loaded.Select(r => r.ID));
        // Index 14 is zero-based, so it names the record with ID 15. Exactly one matching line is
        // allowed, so the same damage may not be reported twice.
        Assert.Single(Lines, l => l.Contains("packPixelDataArray[14]") && l.Contains("skipped"));
    }

    /// <summary>
    /// The three shapes are a list key holding an object, a root that is an array, and text that is
    /// not JSON. An exception keeps these apart from a file that simply has no records.
    /// </summary>
    [Theory]
    [InlineData("{\"packPixelDataArray\":{}}", "packPixelDataArray")]
    [InlineData("[]", "object")]
    [InlineData("not json at all", "JSON")]
    public void An_entity_file_not_shaped_as_one_is_unreadable(string json, string mentioned)
    {
        var e = Assert.Throws<SaveFormatException>(() => EntityFile.Deserialize(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void Item_file_layout_and_round_trip()
    {
        var data = new ItemFileData();
        data.dicData.Add(new ItemTemp { ID = 12, active = true, type = ItemType.Female, index = 2 });
        data.dicData.Add(new ItemTemp { ID = 13, active = false, type = ItemType.Fruits, index = 0 });
        // The pairs are deliberately out of numeric order: the file must keep list order (2, 3, 1,
        // 4, 5). Each pair is written as x for the type number and y for the index.
        data.dicIndexsData.AddRange(new[] { (ItemType.Female, 2), (ItemType.Fruits, 0), (ItemType.Male, 0), (ItemType.Wine, 0), (ItemType.AristocracyLeave, 1) });

        string json = Text(ItemFile.Serialize(data));

        Assert.Equal("{\"dicData\":[{\"ID\":12,\"active\":true,\"type\":2,\"index\":2},{\"ID\":13,\"active\":false,\"type\":3,\"index\":0}]," +
                     "\"dicIndexsData\":[{\"x\":2,\"y\":2},{\"x\":3,\"y\":0},{\"x\":1,\"y\":0},{\"x\":4,\"y\":0},{\"x\":5,\"y\":1}]}", json);
        Assert.Equal(json, Text(ItemFile.Serialize(ItemFile.Deserialize(Encoding.UTF8.GetBytes(json)))));
    }

    /// <summary>
    /// Each input has one bad entry in one list and omits the other list, so both must end up empty
    /// with a single skipped line. The "active" case shows that the number 1 is not accepted as a
    /// boolean.
    /// </summary>
    [Theory]
    [InlineData("{\"dicData\":[{\"type\":6}]}")]
    [InlineData("{\"dicData\":[{\"index\":-1}]}")]
    [InlineData("{\"dicData\":[{\"active\":1}]}")]
    [InlineData("{\"dicIndexsData\":[{\"x\":2,\"y\":-3}]}")]
    public void Item_entries_whose_type_or_index_names_no_item_are_left_out(string json)
    {
        var data = ItemFile.Deserialize(Encoding.UTF8.GetBytes(json));
        Assert.Empty(data.dicData);
        Assert.Empty(data.dicIndexsData);
        Assert.Single(Lines, l => l.Contains("skipped"));
    }

    [Fact]
    public void Weapon_list_files_layout_defaults_and_round_trip()
    {
        Assert.Equal("{\"gunIndex\":0,\"weaponDataList\":[{\"pixelType\":40002,\"level\":1},{\"pixelType\":40003,\"level\":0}," +
                     "{\"pixelType\":40004,\"level\":0},{\"pixelType\":40005,\"level\":0},{\"pixelType\":40101,\"level\":0}," +
                     "{\"pixelType\":40102,\"level\":0},{\"pixelType\":40103,\"level\":0},{\"pixelType\":40104,\"level\":0}]}",
                     Text(GunDataFile.Serialize(GunDataFile.DefaultLockWeapons())));

        // The default stand already holds weapon 40002 at level 1, so adding one gives two
        // entries. A gunIndex of 7 is beyond that list, and the comparisons below show that saving
        // and loading keep it unchanged.
        var stand = GunDataFile.DefaultGunData();
        stand.gunIndex = 7;
        stand.weaponDataList.Add(new WeaponData(40003, 2));
        Assert.True(GunDataFile.Save(SaveFiles.GunDataFile, stand));
        string onDisk = File.ReadAllText(PathOf(SaveFiles.GunDataFile));
        Assert.Equal("{\"gunIndex\":7,\"weaponDataList\":[{\"pixelType\":40002,\"level\":1},{\"pixelType\":40003,\"level\":2}]}", onDisk);

        Assert.Equal(LoadOutcome.Loaded, GunDataFile.Load(SaveFiles.GunDataFile, out var back));
        Assert.Equal(onDisk, Text(GunDataFile.Serialize(back)));
    }

    [Fact]
    public void Text_is_escaped_and_non_finite_floats_still_make_a_readable_file()
    {
        // JSON has no literal for NaN or infinity, so NaN is written as 0 and negative infinity as
        // the lowest finite float. Control characters become escapes, while the non-ASCII
        // character is written as it is.
        var w = new JsonOut();
        w.BeginObject().String("s", "a\"b\\c\n\u0001猫").Float("nan", float.NaN).Float("inf", float.NegativeInfinity).EndObject();
        Assert.Equal("{\"s\":\"a\\\"b\\\\c\\n\\u0001猫\",\"nan\":0,\"inf\":-3.4028235E+38}", w.ToString());
        // Parsing the bytes proves the output is valid JSON, and the string must decode to the
        // exact input.
        using var doc = JsonIn.Parse(w.ToBytes());
        Assert.Equal("a\"b\\c\n\u0001猫", JsonIn.String(doc.RootElement.GetProperty("s"), "s"));
    }
}
