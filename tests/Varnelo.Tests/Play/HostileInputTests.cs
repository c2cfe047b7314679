using Varnelo.Engine.Assets;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Play;

/// <summary>
/// Hostile files and values met by the whole game, not only by the reader that refuses them: the game
/// starts, plays through the moment that would have suffered, and keeps everything else.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly PlayWorld _w = new();
    private string _assets;

    public void Dispose()
    {
        _w.Dispose();
        if (_assets == null) return;
        Resources.SetRoot(null);
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_one_gigabyte_look_is_refused_before_it_is_read_and_every_other_look_is_kept()
    {
        // A copy of the game's assets with the player house's look grown to 1 GB (sparse: no disk is spent).
        _assets = TestData.NewFolder("assets");
        foreach (var file in Directory.GetFiles(Resources.root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_assets, Path.GetRelativePath(Resources.root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string huge = Path.Combine(_assets, "Looks", PixelType.PlayerHouse + ".pxt");
        Assert.True(File.Exists(huge));
        using (var f = new FileStream(huge, FileMode.Create)) f.SetLength(1L << 30);
        Resources.SetRoot(_assets);

        long before = GC.GetTotalAllocatedBytes(precise: true);
        _w.Start("");
        _w.Run(20);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        var looks = _w.scene.Find("RoleTemPlate").GetComponent<RoleTemPlate>().data;
        Assert.Equal(new[] { PixelType.PlayerHouse }, looks.Where(m => m._textureData?.texture2D == null).Select(m => m.pixelType).ToArray());
        Assert.True(looks.Count > 200, $"{looks.Count} looks");
        Assert.Single(_w.Lines, l => l.Contains(PixelType.PlayerHouse + ".pxt") && l.Contains("more than"));
        Assert.True(allocated < 512L << 20, $"{allocated >> 20} MB allocated: the file was read");
        Assert.True(_w.Progress.gameStart);
        Assert.True(_w.Records().Count > 5);                         // the realm is there, drawn or not
    }

    public static TheoryData<string, int> HostileProgress => new()
    {
        { "day", 150994946 },             // at daybreak, one numeral sign per thousand days
        { "incomeRate", -694200114 },     // the daybreak's crystals are counted from it
        { "incomeRate", 1 << 30 },
    };

    [Theory]
    [MemberData(nameof(HostileProgress))]
    public void A_hostile_progress_value_is_clamped_and_the_next_daybreak_stays_small(string field, int value)
    {
        _w.Start("");
        _w.Run(10);
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        // The saved realm rewritten as a hand or a hostile tool would: a whole generation, one value changed,
        // the clock a few steps before the next daybreak.
        var files = SaveFiles.Names.ToDictionary(n => n, n => File.ReadAllBytes(SaveFiles.PathOf(n)));
        var d = ProgressFile.Deserialize(files[SaveFiles.ProgressFile]);
        if (field == "day") d.day = value;
        else d.incomeRate = value;
        d.curColorIndex = 8 * (d.curColorIndex / 8) + 7;
        d.dayTime = 1495;
        files[SaveFiles.ProgressFile] = ProgressFile.Serialize(d);
        Assert.Equal(SaveOutcome.Saved, SaveFilesTests.SaveRound(files).Outcome);

        _w.Start("");
        int daybreaks = 0;
        EventManager.AddListener<Daybreak>(_ => daybreaks++);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        _w.RunUntil(() => daybreaks == 1, 50);
        _w.Run(10);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(1, daybreaks);
        Assert.Single(_w.Lines, l => l.Contains($"{field} {value} is outside what the game makes"));
        var p = _w.Progress;
        Assert.InRange(p.day, 1, SaveBounds.MaxDay + 1);
        Assert.InRange(p.incomeRate, 0, 2 * SaveBounds.MaxIncomeRate);   // the spring rain may double it
        var numerals = PixelContainer.Instance.GetEntityByKey(PixelType.RomanNumerals) as EntityEnvironmentRomanNumerals;
        int most = EntityEnvironmentRomanNumerals.Layout(SaveBounds.MaxDay + 1).Count;   // about a thousand signs
        Assert.InRange(numerals.result.Count, 1, most);
        Assert.InRange(PixelContainer.Instance.Count, 5, 1000 + most);
        Assert.True(allocated < 256L << 20, $"{allocated >> 20} MB allocated by the daybreak");
    }
}
