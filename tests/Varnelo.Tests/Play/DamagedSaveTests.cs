/*
 * Plays a realm from the first day's script, saves it, spoils the files on disk and starts again,
 * then compares what was loaded with what was noted before the damage. The damage ranges from one
 * changed byte to a save file replaced by a pipe, a link or a folder. Each test notes its expected
 * values before the next start, because the world object then shows the newly loaded realm. Log
 * lines and the save banner are checked as well, since the player has to be told of a loss.
 */
namespace Varnelo.Tests.Play;

/// <summary>A realm played and saved, one byte of it damaged, the game started again: nothing but the damaged part is lost.</summary>
public sealed unsafe class DamagedSaveTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// IDs identify records across a restart, where the record objects themselves are new.
    /// </summary>
    private static HashSet<uint> Ids(IEnumerable<PackPixelData> records) => records.Select(r => r.ID).ToHashSet();

    [Theory]
    [InlineData("flat")]          // the six files of an older save, straight in the data folder
    [InlineData("generation")]    // the only generation there is
    public void One_changed_byte_in_the_entity_file_costs_one_record_and_the_realm_is_never_written_over(string layout)
    {
        _w.Start(FirstDayTests.Script);
        _w.Run(2500);
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        var saved = Ids(_w.Records());
        // Asked for only after the save, because the path leads into the generation folder that
        // the save has just written.
        string entityPath = SaveFiles.PathOf(SaveFiles.EntityFile);
        if (layout == "flat")
        {
            // All files are copied out before the realm folder goes, since PathOf still points
            // into it. The leading slash is trimmed because Path.Combine would take such a name as
            // rooted and drop the data folder.
            foreach (var name in SaveFiles.Names)
                File.Copy(SaveFiles.PathOf(name), Path.Combine(_w.Folder, name.TrimStart('/')));
            Directory.Delete(Path.Combine(_w.Folder, SaveFiles.RealmFolder), recursive: true);
            entityPath = Path.Combine(_w.Folder, "saveEntityfile.json");
        }
        // The first ':' past the middle of the file becomes ';': one record is no longer JSON.
        string text = File.ReadAllText(entityPath);
        int at = text.IndexOf(':', text.Length / 2);
        // One character is swapped for another, so the length stays the same: "level":2 would
        // become "level";2.
        string damaged = text[..at] + ";" + text[(at + 1)..];
        File.WriteAllText(entityPath, damaged);
        _w.Lines.Clear();

        _w.Start("");
        _w.Run(50);

        var loaded = Ids(_w.Records());
        // Counts the saved IDs that came back, so records spawned during the 50 steps don't
        // matter: of 40 saved, exactly 39 must return.
        Assert.Equal(saved.Count - 1, saved.Count(loaded.Contains));
        Assert.Single(_w.Lines, l => l.Contains("packPixelDataArray[") && l.Contains("skipped"));
        Assert.Equal(2, _w.Find(PixelType.PlayerHouse)->level);
        var banner = _w.scene.Find("UI/SaveBanner").GetComponent<SaveBanner>();
        Assert.Contains("Part of the saved realm", banner.Showing);

        // Saving the realm as it now is leaves the damaged save on disk as it was.
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        // A flat file stays where it was, while a damaged generation is kept under a new name
        // starting with 00000001.bad-, and exactly one such folder may exist.
        string kept = layout == "flat"
            ? entityPath
            : Path.Combine(Assert.Single(Directory.GetDirectories(Path.Combine(_w.Folder, SaveFiles.RealmFolder), "00000001.bad-*")), "saveEntityfile.json");
        Assert.Equal(damaged, File.ReadAllText(kept));
        // A further start reads the save just made: the lost record stays lost, but no other goes
        // with it.
        _w.Start("");
        _w.Run(1);
        Assert.Equal(saved.Count - 1, saved.Count(Ids(_w.Records()).Contains));
    }

    [Fact]
    public void A_damaged_layout_in_the_only_saved_progress_file_costs_no_progress()
    {
        _w.Start(FirstDayTests.Script);
        _w.Run(2500);
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        var p = _w.Progress;
        var saved = (p.coin, p.crystal, p.day, p.MajorCityLevel, p.curColorIndex, p.dayTime);
        // One byte of the layout (the object's record type), as a bad sector would leave it.
        string path = SaveFiles.PathOf(SaveFiles.ProgressFile);
        byte[] bytes = File.ReadAllBytes(path);
        // The target lies six bytes before the first occurrence of the class name. XOR with a
        // nonzero mask is sure to change it, 0x05 to 0x24 for instance; if the name were missing,
        // the index would be negative and the test would throw.
        bytes[bytes.AsSpan().IndexOf("Varnelo.BuildingData"u8) - 6] ^= 0x21;
        File.WriteAllBytes(path, bytes);
        _w.Lines.Clear();

        _w.Start("");
        _w.Run(1);

        p = _w.Progress;
        // The single step run after the start moved dayTime on by one, so a saved 300 reads 301
        // here and the one is taken off again.
        Assert.Equal(saved, (p.coin, p.crystal, p.day, p.MajorCityLevel, p.curColorIndex, p.dayTime - 1));
        Assert.Single(_w.Lines, l => l.Contains("saveDatafile is damaged"));
        Assert.DoesNotContain(_w.Lines, l => l.Contains("could not be read ("));
        Assert.Contains("Part of the saved realm", _w.scene.Find("UI/SaveBanner").GetComponent<SaveBanner>().Showing);
    }

    [Fact]
    public void A_damaged_newest_save_gives_way_to_the_one_before_and_the_window_says_so()
    {
        _w.Start(FirstDayTests.Script);
        _w.Run(2000);
        SaveFiles.SaveNow();
        var first = Ids(_w.Records());
        int coin = _w.Progress.coin;
        _w.Run(500);
        SaveFiles.SaveNow();
        byte[] progress = File.ReadAllBytes(SaveFiles.PathOf(SaveFiles.ProgressFile));
        // Flips the lowest bit of the third byte from the end, in the second save only; the first
        // save's folder is left untouched.
        progress[^3] ^= 1;
        File.WriteAllBytes(SaveFiles.PathOf(SaveFiles.ProgressFile), progress);

        _w.Start("");
        _w.Run(1);

        Assert.Equal(coin, _w.Progress.coin);
        // Holds when every ID of the first save is loaded; others are cut away by the
        // intersection, so extra records do not fail it.
        Assert.True(first.SetEquals(Ids(_w.Records()).Intersect(first)));
        Assert.Contains("was damaged", _w.scene.Find("UI/SaveBanner").GetComponent<SaveBanner>().Showing);
    }

    /// <summary>
    /// Both finds are dereferenced unchecked, so the flag and the tavern must be in the realm when
    /// this is called.
    /// </summary>
    private (int, int) Levels() => (_w.Find(PixelType.PlayerHouse)->level, _w.Find(PixelType.BuildingTavern)->level);

    /// <summary>
    /// The regular file is deleted first because a pipe, link or folder cannot be created under a
    /// name already taken. The mkfifo command and /dev/zero tie these cases to Unix-like systems.
    /// </summary>
    private static void Make(string kind, string path)
    {
        File.Delete(path);
        switch (kind)
        {
            case "fifo":
                // Waiting for the command makes sure the pipe exists before the game starts.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
    }

    [Theory]
    [InlineData("fifo", "saveEntityfile.json")]
    [InlineData("link to /dev/zero", "saveEntityfile.json")]
    [InlineData("folder", "saveDatafile")]
    [InlineData("fifo", "saveDatafile")]
    public void A_save_file_that_is_no_regular_file_is_refused_with_one_line_and_the_rest_of_the_realm_loads(string kind, string file)
    {
        _w.Start(FirstDayTests.Script);
        _w.Run(2000);
        SaveFiles.SaveNow();
        int coin = _w.Progress.coin;
        var (flag, tavern) = Levels();
        foreach (var name in SaveFiles.Names)
            File.Copy(SaveFiles.PathOf(name), Path.Combine(_w.Folder, name.TrimStart('/')));
        Directory.Delete(Path.Combine(_w.Folder, SaveFiles.RealmFolder), recursive: true);
        Make(kind, Path.Combine(_w.Folder, file));
        _w.Lines.Clear();

        // Opening a pipe nobody writes to can block for good, and /dev/zero never ends, so the
        // start runs on its own thread and a hang becomes a failed Join after 60 seconds.
        var start = new Thread(() => { _w.Start(""); _w.Run(5); });
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(60)), "the start hung on the " + kind);

        Assert.Contains("LoadPlayerData", _w.Lines);                      // not a new world over the other five files
        Assert.Single(_w.Lines, l => l.Contains(file) && l.Contains("not a regular file") || l.Contains(file) && l.Contains("folder"));
        // Checks the half that was not spoiled: building levels come from the entity file when the
        // progress file is unusable, and coins from the progress file otherwise.
        if (file == "saveDatafile") Assert.Equal((flag, tavern), Levels());
        else Assert.Equal(coin, _w.Progress.coin);
        // The odd entry still lies in the data folder at this point and must not stop a new save.
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        Assert.True(kind == "folder" ? Directory.Exists(Path.Combine(_w.Folder, file)) : File.Exists(Path.Combine(_w.Folder, file)) || kind == "fifo");
    }
}
