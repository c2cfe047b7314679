/*
 * Tests how the progress record is stored and read back, first as bytes and then through the
 * running game objects. The first class builds .NET binary serialization streams by hand with the
 * nested Stream helper, so the expected layout does not come from the serializer under test. It
 * compares them with what ProgressFile writes, and also feeds ProgressFile reordered, mistyped and
 * damaged streams. The second class goes through DataManager and broadcast events, and covers
 * loading, saving, deleting and bringing values into range.
 */
using System.Text;

namespace Varnelo.Tests.Save;

public class ProgressFileTests : SaveTestWorld
{
    /// <summary>
    /// The order is that of the file: the flag first, then the sixteen ints. The values array and
    /// Fields below must follow it, because they are matched by position.
    /// </summary>
    private static readonly string[] Names =
    {
        "gameStart", "MajorCityLevel", "CatCount", "CuteRoleCount", "DeerCount", "collectPixels", "toolIndex", "coin",
        "crystal", "incomeRate", "enemyLevel", "GunCount", "toolCount", "day", "failCount", "dayTime", "curColorIndex",
    };

    /// <summary>A record stream put together by hand from the format's record layouts.</summary>
    private sealed class Stream
    {
        private readonly List<byte> _b = new();
        public Stream U8(int v) { _b.Add((byte)v); return this; }
        public Stream I32(int v) { _b.AddRange(BitConverter.GetBytes(v)); return this; }
        public Stream I64(long v) { _b.AddRange(BitConverter.GetBytes(v)); return this; }
        /// <summary>
        /// The length is written as a single byte, which in this format holds only up to 127 bytes
        /// of UTF-8. The longest string used here, a library name, has 69.
        /// </summary>
        public Stream Str(string s) { var t = Encoding.UTF8.GetBytes(s); _b.Add((byte)t.Length); _b.AddRange(t); return this; }
        public byte[] Bytes => _b.ToArray();

        /// <summary>
        /// Writes everything up to the first value; the caller appends the values in member order
        /// and then the message end, 11. With the default library name the header takes 17 bytes
        /// and the library record 68, so the class record starts at offset 85.
        /// </summary>
        public static Stream Begin(string className, IReadOnlyList<(string name, int primitive)> members, string library = "Varnelo, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
        {
            var s = new Stream().U8(0).I32(1).I32(-1).I32(1).I32(0)   // header: root 1, header -1, version 1.0
                .U8(12).I32(2).Str(library)                           // library 2
                .U8(5).I32(1).Str(className).I32(members.Count);      // class with members and types, object 1
            foreach (var m in members) s.Str(m.name);
            // The format lists the kinds of all members first and their primitive types after
            // them, so the two loops cannot be merged. The types used here are 1 for a boolean, 8
            // for a 32-bit and 9 for a 64-bit integer.
            foreach (var _ in members) s.U8(0);                       // all primitive
            foreach (var m in members) s.U8(m.primitive);
            // The class record ends with the id of its library, the 2 given above.
            return s.I32(2);
        }
    }

    /// <summary>
    /// The values must stay inside the ranges that reading enforces, or the round trip would change
    /// them. A CatCount of -5 would come back as 0, while the negative crystal and the largest
    /// possible coin are kept.
    /// </summary>
    private static BuildingData Sample() => new()
    {
        gameStart = true, MajorCityLevel = 3, CatCount = 2, CuteRoleCount = 4, DeerCount = 30, collectPixels = 123456,
        toolIndex = 1, coin = int.MaxValue, crystal = -7, incomeRate = 5, enemyLevel = 9, GunCount = 11, toolCount = 12,
        day = 20, failCount = 1, dayTime = 4321, curColorIndex = 3,
    };

    [Fact]
    public void The_progress_file_is_exactly_the_listed_records()
    {
        var d = Sample();
        int[] values = { d.MajorCityLevel, d.CatCount, d.CuteRoleCount, d.DeerCount, d.collectPixels, d.toolIndex, d.coin, d.crystal,
                         d.incomeRate, d.enemyLevel, d.GunCount, d.toolCount, d.day, d.failCount, d.dayTime, d.curColorIndex };
        // Only the first member is typed as a boolean, and the U8(1) after the layout is its
        // value, true in the sample. That is why gameStart is missing from the values array.
        var expected = Stream.Begin("Varnelo.BuildingData", Names.Select((n, i) => (n, i == 0 ? 1 : 8)).ToList()).U8(1);
        foreach (int v in values) expected.I32(v);
        expected.U8(11);                                              // message end

        Assert.True(ProgressFile.Save(d));

        Assert.Equal(expected.Bytes, File.ReadAllBytes(PathOf(SaveFiles.ProgressFile)));
    }

    [Fact]
    public void All_17_values_survive_a_round_trip_and_so_do_the_defaults()
    {
        foreach (var d in new[] { Sample(), new BuildingData() })
        {
            byte[] bytes = ProgressFile.Serialize(d);
            var back = ProgressFile.Deserialize(bytes);
            // Writing the record again compares all the values at once, so a field lost in reading
            // shows here even though only two are checked by name.
            Assert.Equal(bytes, ProgressFile.Serialize(back));
            Assert.Equal(d.gameStart, back.gameStart);
            Assert.Equal(d.coin, back.coin);
        }
        Assert.True(ProgressFile.Deserialize(ProgressFile.Serialize(Sample())).gameStart);
        Assert.Equal(500, ProgressFile.Deserialize(ProgressFile.Serialize(new BuildingData())).collectPixels);
    }

    [Fact]
    public void Any_valid_stream_of_the_class_is_read_members_by_name()
    {
        // Another writer's order, an extra member, a missing one and another library name.
        var s = Stream.Begin("Varnelo.BuildingData", new[] { ("day", 8), ("extra", 9), ("gameStart", 1), ("coin", 8) }, "Something.Else, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")
            .I32(40).I64(1L << 40).U8(1).I32(77).U8(11);

        // The unknown 64-bit member must still be consumed in full, eight bytes, or gameStart and
        // coin after it would be read from the wrong place.
        var d = ProgressFile.Deserialize(s.Bytes);

        Assert.Equal((40, true, 77), (d.day, d.gameStart, d.coin));
        Assert.Equal(10, d.crystal);                                  // absent: the record's default
    }

    /// <summary>
    /// The cuts count from the end: one byte of message end, 64 of ints, one flag and the four-byte
    /// library id make 70. Cutting 9 therefore removes the message end and the last two ints,
    /// leaving 15 values, and cutting 70 leaves none. A changed byte keeps the values at their
    /// offsets, while an inserted one shifts all that follows. The record type sits 6 bytes before
    /// the class name, ahead of a four-byte id and the length byte.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> Damages => new()
    {
        // (what happened, the damage, how many of the 17 values are read back; -1: the file is refused)
        { "a letter of a member's name", b => Flip(b, IndexOf(b, "coin") + 2), 17 },
        { "the object's record type", b => Flip(b, IndexOf(b, "Varnelo.BuildingData") - 6), 17 },
        { "the message end cut off", b => b[..^1], 17 },
        { "cut inside the values", b => b[..^9], 15 },
        { "a byte inserted into the library name", b => b[..20].Concat(new byte[] { (byte)'x' }).Concat(b[20..]).ToArray(), -1 },
        { "nine layout bytes changed", b => Enumerable.Range(30, 9).Aggregate(b, Flip), -1 },
        { "cut before the values", b => b[..^70], -1 },
    };

    private static int IndexOf(byte[] b, string text) => b.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Works on a copy, so Aggregate can chain it over offsets 30 to 38. The xor with a nonzero
    /// constant makes sure the byte changes: the "i" of "coin" becomes "H".
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x21;
        return c;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_progress_file_of_ours_gives_back_the_values_still_in_their_places(string what, Func<byte[], byte[]> damage, int read)
    {
        var sample = Sample();
        byte[] bytes = damage(ProgressFile.Serialize(sample));

        if (read < 0)
        {
            Assert.Throws<SaveFormatException>(() => ProgressFile.Deserialize(bytes));
            return;
        }
        var d = ProgressFile.Deserialize(bytes);

        var fresh = new BuildingData { gameStart = true };
        var got = Fields(d);
        // Values up to the cut come from the sample and the rest from a new record's defaults.
        // With read = 15 only dayTime and curColorIndex are defaults.
        var expected = Fields(sample).Take(read).Concat(Fields(fresh).Skip(read)).ToArray();
        Assert.Equal(expected, got);
        Assert.Single(Lines, l => l.Contains("is damaged"));
        // One line is expected for each value lost, so two for the cut inside the values and none
        // when all 17 are read.
        Assert.Equal(17 - read, Lines.Count(l => l.Contains("skipped")));
        Assert.True(read == 17 || Lines.Any(l => l.Contains("curColorIndex skipped")), what);
    }

    /// <summary>
    /// The flag becomes 1 or 0 so that all 17 values fit one array, which the damage test splits by
    /// position.
    /// </summary>
    private static int[] Fields(BuildingData d) => new[]
    {
        d.gameStart ? 1 : 0, d.MajorCityLevel, d.CatCount, d.CuteRoleCount, d.DeerCount, d.collectPixels, d.toolIndex, d.coin, d.crystal,
        d.incomeRate, d.enemyLevel, d.GunCount, d.toolCount, d.day, d.failCount, d.dayTime, d.curColorIndex,
    };

    [Theory]
    [InlineData("Varnelo.Other", "coin", 8)]
    [InlineData("Varnelo.BuildingData", "coin", 9)]                  // coin stored as a 64-bit integer
    [InlineData("Varnelo.BuildingData", "gameStart", 8)]             // a flag stored as a number
    public void A_stream_of_another_class_or_with_mistyped_members_is_refused(string className, string member, int primitive)
    {
        var s = Stream.Begin(className, new[] { (member, primitive) });
        // The value has the width its declared type calls for, so the stream is well formed and
        // the refusal must come from the class name or the member's type, not from a wrong length.
        if (primitive == 9) s.I64(5); else s.I32(5);
        Assert.Throws<SaveFormatException>(() => ProgressFile.Deserialize(s.U8(11).Bytes));
    }
}

/// <summary>
/// These tests use the shared DataManager and broadcast events, so the progress file is reached the
/// way the game reaches it.
/// </summary>
public class ProgressHolderTests : SaveTestWorld
{
    /// <summary>
    /// Day 0 is divisible by ten and still must not bring the weather, so a bare day % 10 == 0 is
    /// not enough.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(10, true)]
    [InlineData(0, false)]
    [InlineData(21, false)]
    public void Loading_on_every_tenth_day_brings_back_the_special_weather(int day, bool expected)
    {
        var weather = new List<int>();
        // The listener must be in place before LoadData, which raises the event while it runs.
        // Comparing the whole list also catches a second broadcast.
        EventManager.AddListener<ChangeWeather>(e => weather.Add(e.index));
        ProgressFile.Save(new BuildingData { day = day, coin = 42 });

        DataManager.Instance.LoadData(null);

        Assert.Equal((day, 42), (DataManager.Instance.BuildingData.day, DataManager.Instance.BuildingData.coin));
        Assert.Equal(expected ? new[] { 1 } : Array.Empty<int>(), weather);
    }

    [Fact]
    public void An_unreadable_progress_file_is_kept_as_it_was_and_the_realm_goes_on_with_a_fresh_started_record()
    {
        // Forty bytes end inside the library name, before the class record, so no value can be
        // salvaged. The stored coin of 9 differs from the default of 500, which shows that the
        // record is a fresh one.
        byte[] bad = ProgressFile.Serialize(new BuildingData { coin = 9 })[..40];
        File.WriteAllBytes(PathOf(SaveFiles.ProgressFile), bad);

        DataManager.Instance.LoadData(null);

        var d = DataManager.Instance.BuildingData;
        Assert.Equal((true, 500), (d.gameStart, d.coin));
        Assert.Equal(bad, File.ReadAllBytes(PathOf(SaveFiles.ProgressFile)));   // not replaced: the next start still finds the realm
        Assert.Single(FolderFiles());
        Assert.Single(Lines, l => l.Contains("saveDatafile") && l.Contains("could not be read"));
    }

    [Fact]
    public void A_save_round_writes_the_progress_file_and_new_game_deletes_it()
    {
        DataManager.Instance.BuildingData.day = 3;
        // The file is read on the next line, so the save has to be finished when Broadcast
        // returns.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        Assert.Equal(3, ProgressFile.Deserialize(File.ReadAllBytes(PathOf(SaveFiles.ProgressFile))).day);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<NewGameEventData>());
        Assert.False(File.Exists(PathOf(SaveFiles.ProgressFile)));
    }

    /// <summary>
    /// Covers both ends: negative values rise to 0 and large ones drop to the limit of their field.
    /// </summary>
    [Theory]
    [InlineData("incomeRate", -694200114, 0)]
    [InlineData("incomeRate", 1 << 30, SaveBounds.MaxIncomeRate)]
    [InlineData("day", 150994946, SaveBounds.MaxDay)]
    [InlineData("CatCount", -5, 0)]
    [InlineData("MajorCityLevel", 99, EntityBuildingImperialFlag.MaxLevel)]
    public void A_value_the_game_cannot_make_is_brought_into_range_with_one_line(string field, int stored, int used)
    {
        var d = new BuildingData { gameStart = true, day = 12, coin = 700 };
        typeof(BuildingData).GetField(field)!.SetValue(d, stored);

        var back = ProgressFile.Deserialize(ProgressFile.Serialize(d));

        Assert.Equal(used, (int)typeof(BuildingData).GetField(field)!.GetValue(back)!);
        // Single holds only while every other field of the record is in range, so new defaults or
        // sample values must respect the bounds too.
        var line = Assert.Single(Lines);
        Assert.Contains(field, line);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        foreach (var other in new[] { "coin", "day" })                       // the rest of the record is untouched
            if (other != field) Assert.Equal(typeof(BuildingData).GetField(other)!.GetValue(d), typeof(BuildingData).GetField(other)!.GetValue(back));
    }
}
