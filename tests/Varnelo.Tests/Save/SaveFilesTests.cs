/*
 * Drives the save store through whole rounds and checks which realm a later load returns.
 * SaveRound puts the writes between BeginSave and EndSave, LoadRound puts the reads between
 * BeginLoad and EndLoad, and Realm supplies content that names its round, so comparing two
 * dictionaries shows which save was read. Between the rounds the tests damage folders by hand or
 * swap SaveFiles.Disk for a disk that fails, then look at the folder, the captured log in Lines
 * and the player's Notice. The store's state is static, so the order of saves, swaps and loads
 * within a test matters.
 */
using System.Text;
using Varnelo.Engine.App;

namespace Varnelo.Tests.Save;

public class SaveFilesTests : SaveTestWorld
{
    /// <summary>
    /// The one holder file the single-file tests use; ItemFile.Load reads this same file.
    /// </summary>
    private const string Name = "/saveItemData.json";

    /// <summary>A realm of six small files whose content names the round, so a mix of two rounds shows.</summary>
    internal static Dictionary<string, byte[]> Realm(int round) => SaveFiles.Names.ToDictionary(n => n, n => n == SaveFiles.ProgressFile
        ? ProgressFile.Serialize(new BuildingData { gameStart = true, day = round })
        : Encoding.UTF8.GetBytes($"{{\"round\":{round},\"file\":\"{n.TrimStart('/')}\"}}"));

    /// <summary>A save of <paramref name="files"/>; in the <paramref name="background"/> the way the autosave runs, its outcome collected after.</summary>
    internal static SaveResult SaveRound(Dictionary<string, byte[]> files, bool background = false)
    {
        // BeginSave has to come before the writes: a Write outside a round is a complete save of
        // its own, so six of them would make six saves.
        SaveFiles.BeginSave(background);
        foreach (var (name, bytes) in files) SaveFiles.Write(name, bytes);
        var result = SaveFiles.EndSave();
        // A foreground round has its final outcome at EndSave. A background one only reports
        // Pending there, and Settle has to be called to learn how it ended.
        if (!background) return result;
        Assert.Equal(SaveOutcome.Pending, result.Outcome);
        return SaveFiles.Settle();
    }

    /// <summary>What a load round would give each holder, by name (null for a file it lacks).</summary>
    internal static Dictionary<string, byte[]> LoadRound()
    {
        // A name whose outcome is not Loaded is still entered, with null, so a dictionary with a
        // missing file cannot equal a full Realm.
        var got = new Dictionary<string, byte[]>();
        SaveFiles.BeginLoad();
        try
        {
            // The reader passed in hands the bytes through unparsed, so content that is not a
            // valid save file still comes back for comparison.
            foreach (var name in SaveFiles.Names)
                got[name] = SaveFiles.Read(name, b => b, out var bytes) == LoadOutcome.Loaded ? bytes : null;
        }
        finally { SaveFiles.EndLoad(); }
        return got;
    }

    /// <summary>
    /// Five rounds into an empty folder are numbered 1 to 5, so the generation in each result
    /// equals its round, and three folders remain.
    /// </summary>
    [Fact]
    public void A_save_is_one_generation_and_the_newest_whole_one_loads()
    {
        for (int round = 1; round <= 5; round++)
            Assert.Equal(new SaveResult(SaveOutcome.Saved, 6, null, round), SaveRound(Realm(round)));

        // The comparison covers the content of all six files, so one file taken from round 4 would
        // fail it.
        Assert.Equal(Realm(5), LoadRound());
        // The newest three are kept; nothing is left flat in the data folder.
        Assert.Equal(new[] { "00000003", "00000004", "00000005" },
            Directory.GetDirectories(Path.Combine(Folder, "Realm")).Select(Path.GetFileName).Order().ToArray());
        // FolderFiles does not descend into subfolders, so this looks only at the top of the data
        // folder, not at the generations in Realm.
        Assert.DoesNotContain(FolderFiles(), f => f.StartsWith("save", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(Lines);
    }

    /// <summary>
    /// Each case harms one file of generation 2 in a different way; a single bad file, or a bad
    /// manifest, must turn down the whole generation rather than mix it with files of generation 1.
    /// </summary>
    [Theory]
    [InlineData(SaveFiles.EntityFile, "changed")]     // one byte edited, as a hand or a bad sector would
    [InlineData(SaveFiles.QuestFile, "truncated")]
    [InlineData(SaveFiles.ProgressFile, "removed")]
    [InlineData(SaveFiles.ManifestName, "changed")]
    public void A_damaged_newest_save_gives_way_to_the_one_before_and_the_player_is_told(string name, string damage)
    {
        SaveRound(Realm(1));
        SaveRound(Realm(2));
        string gen2 = Path.Combine(Folder, "Realm", "00000002");
        string path = Path.Combine(gen2, name.TrimStart('/'));
        byte[] bytes = File.ReadAllBytes(path);
        // Flipping one bit in the middle byte keeps the file's length, so a check of sizes alone
        // would miss it; the truncated case loses its last three bytes instead.
        if (damage == "changed") { bytes[bytes.Length / 2] ^= 0x20; File.WriteAllBytes(path, bytes); }
        else if (damage == "truncated") File.WriteAllBytes(path, bytes[..^3]);
        else File.Delete(path);
        // Serial is read just before the load and compared as a difference, so notices raised
        // earlier do not count.
        int told = SaveFiles.Notice.Serial;

        Assert.Equal(Realm(1), LoadRound());

        Assert.Single(Lines, l => l.Contains("00000002") && l.Contains("damaged"));
        // The folder is renamed from 00000002 to a name starting with 00000002.bad-, so its files
        // stay on disk but the plain number is gone.
        Assert.False(Directory.Exists(gen2));                                     // set aside, not deleted
        Assert.Single(Directory.GetDirectories(Path.Combine(Folder, "Realm"), "00000002.bad-*"));
        Assert.Equal(told + 1, SaveFiles.Notice.Serial);
        Assert.Contains("damaged", SaveFiles.Notice.Text);
        // The next save is numbered past the damaged one and loads.
        Assert.Equal(3, SaveRound(Realm(3)).Generation);
        // Generation 3 loads although number 2 is now missing from the sequence: a gap does not
        // stop the load.
        Assert.Equal(Realm(3), LoadRound());
    }

    /// <summary>
    /// With no earlier generation to fall back on, the load salvages what the damaged one holds.
    /// The set-aside folder must go on counting as a saved realm, or the next start would seed a
    /// new world over it.
    /// </summary>
    [Fact]
    public void A_realm_whose_only_save_was_set_aside_still_loads_at_the_next_start_and_a_new_game_clears_it()
    {
        SaveRound(Realm(1));
        // The replacement is well-formed JSON, so only a comparison with what was saved can show
        // that the file was altered.
        File.WriteAllText(SaveFiles.PathOf(SaveFiles.QuestFile), "{}");

        Assert.Equal(Realm(1)[SaveFiles.ProgressFile], LoadRound()[SaveFiles.ProgressFile]);   // salvaged, set aside
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));                                // no new world at the next start
        // The first load renamed the folder, so this second one has to find the realm under its
        // set-aside name; the quest file comes back as the altered bytes.
        var again = LoadRound();
        Assert.Equal(Realm(1)[SaveFiles.ProgressFile], again[SaveFiles.ProgressFile]);
        Assert.Equal("{}", Encoding.UTF8.GetString(again[SaveFiles.QuestFile]));

        // Deleting the six names has to clear set-aside folders too, since Exists would otherwise
        // still report a realm. The Realm folder itself stays: GetDirectories throws on a missing
        // path.
        foreach (var name in SaveFiles.Names) SaveFiles.Delete(name);
        Assert.False(SaveFiles.Exists(SaveFiles.ProgressFile));
        Assert.Empty(Directory.GetDirectories(Path.Combine(Folder, "Realm")));
    }

    [Theory]
    [InlineData(FaultKind.NoSpace)]
    [InlineData(FaultKind.Throw)]
    [InlineData(FaultKind.ShortWrite)]
    public void A_save_that_fails_keeps_the_realm_saved_before_says_so_once_and_counts_nothing(FaultKind kind)
    {
        // Round 1 goes to the real disk; round 2 runs through a FaultDisk given no point to fail
        // at, only to count how many disk operations one save takes.
        SaveRound(Realm(1));
        var disk = new FaultDisk(SaveDisk.Real);
        SaveFiles.Disk = disk;
        SaveRound(Realm(2));
        int operations = disk.Operations;
        SaveFiles.Disk = SaveDisk.Real;
        // Clearing the log and adding the listener after the two good saves leaves only the
        // failing save to be counted; its event must carry saved as false.
        Lines.Clear();
        int saves = 0;
        EventManager.AddListener<SavedEventData>(e => { saves++; Assert.False(e.saved); });

        // The entity file's write is about halfway through a save.
        var fault = new FaultDisk(SaveDisk.Real, failAt: operations / 2, kind);
        SaveFiles.Disk = fault;
        var result = SaveRound(Realm(3));
        SaveFiles.Disk = SaveDisk.Real;

        // Without this check the test could pass with the fault never reached, for instance if a
        // save came to need fewer operations.
        Assert.True(fault.Injected);
        Assert.Equal((SaveOutcome.Failed, 0), (result.Outcome, result.Files));
        Assert.Equal(0, SaveSummary.SavedFiles);
        Assert.Equal(1, saves);
        Assert.Single(Lines, l => l.Contains("could not be written"));
        Assert.Contains("could not be saved", SaveFiles.Notice.Text);
        // Disk was set back to the real one above, so the load itself cannot meet the injected
        // fault.
        Assert.Equal(Realm(2), LoadRound());
        Assert.Equal(2, Directory.GetDirectories(Path.Combine(Folder, "Realm")).Length);   // the failed one is gone
    }

    /// <summary>
    /// Flat files directly in the data folder count as a saved realm while there is no generation.
    /// The first save goes into a generation, which then wins, and the flat files keep their bytes.
    /// </summary>
    [Fact]
    public void The_flat_files_of_an_older_save_load_and_are_never_written_again()
    {
        var old = Realm(7);
        foreach (var (name, bytes) in old) File.WriteAllBytes(Path.Combine(Folder, name.TrimStart('/')), bytes);
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));
        Assert.Equal(old, LoadRound());

        SaveRound(Realm(8));

        Assert.Equal(Realm(8), LoadRound());
        foreach (var (name, bytes) in old) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Folder, name.TrimStart('/'))));
    }

    /// <summary>
    /// A save that writes one file must still load as a complete realm: the other five come from
    /// the save before, and SavedFiles counts just the one written.
    /// </summary>
    [Fact]
    public void A_file_no_holder_wrote_keeps_what_the_saved_realm_has()
    {
        SaveRound(Realm(1));
        Assert.True(SaveFiles.Write(Name, Encoding.UTF8.GetBytes("new")));      // a save of its own

        var loaded = LoadRound();
        Assert.Equal("new", Encoding.UTF8.GetString(loaded[Name]));
        Assert.Equal(Realm(1)[SaveFiles.ProgressFile], loaded[SaveFiles.ProgressFile]);
        Assert.Equal(1, SaveSummary.SavedFiles);
    }

    /// <summary>A disk whose folder deletion is cut off after its first file, as a kill during a recursive delete leaves it.</summary>
    private sealed class CutDeleteDisk(ISaveDisk inner) : ISaveDisk
    {
        /// <summary>
        /// All operations but DeleteDirectory go straight to the inner disk, so saves and loads
        /// work as usual and only the clearing of a folder breaks off.
        /// </summary>
        public PathKind Kind(string path) => inner.Kind(path);
        public byte[] Read(string path, long maxBytes) => inner.Read(path, maxBytes);
        public long Length(string path) => inner.Length(path);
        public string[] List(string folder) => inner.List(folder);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
        public ISaveWriter Create(string path) => inner.Create(path);
        public void Rename(string from, string to) => inner.Rename(from, to);
        public void SyncDirectory(string path) => inner.SyncDirectory(path);
        public void Delete(string path) => inner.Delete(path);

        public void DeleteDirectory(string path)
        {
            // Ordinal order makes the file that is lost the same on each run. An empty folder
            // gives null here; nothing is deleted then, but the exception is still thrown.
            string first = inner.List(path).Order(StringComparer.Ordinal).FirstOrDefault();
            if (first != null) inner.Delete(path + "/" + first);
            throw new IOException("killed while deleting");
        }
    }

    /// <summary>
    /// A folder with its manifest counts as committed, so the manifest must be gone before other
    /// files are lost; otherwise a half-deleted save would look like a damaged one.
    /// </summary>
    [Fact]
    public void An_old_save_cleared_part_way_is_never_left_as_a_committed_save_with_files_missing()
    {
        SaveFiles.Disk = new CutDeleteDisk(SaveDisk.Real);
        // One round more than the store keeps makes generation 1 surplus, so the last save is the
        // one that tries to delete it. The exception from that deletion must not cost the new
        // save.
        for (int round = 1; round <= SaveFiles.KeptGenerations + 1; round++) SaveRound(Realm(round));

        string cut = Path.Combine(Folder, "Realm", "00000001");
        Assert.True(Directory.Exists(cut));                                      // the cut-off deletion left it
        Assert.False(File.Exists(Path.Combine(cut, SaveFiles.ManifestName)), "a half-deleted save still has its manifest");
        Assert.Equal(Realm(SaveFiles.KeptGenerations + 1), LoadRound());
    }

    /// <summary>
    /// The last usable number has twelve digits. A folder with a longer number is passed over,
    /// while 999999999999 itself leaves no higher number, so the save fails and round 1 stays the
    /// realm that loads.
    /// </summary>
    [Theory]
    [InlineData("999999999999999999", true)]        // would number the next save past what a load lists
    [InlineData("1000000000000", true)]
    [InlineData("999999999999", false)]             // the last number: nothing is left, the save fails
    public void A_folder_numbered_past_the_last_generation_does_not_hide_the_next_save(string folder, bool saves)
    {
        // The planted folder is empty, so only its number can affect the outcome.
        SaveRound(Realm(1));
        Directory.CreateDirectory(Path.Combine(Folder, "Realm", folder));

        var result = SaveRound(Realm(2));

        Assert.Equal(saves ? SaveOutcome.Saved : SaveOutcome.Failed, result.Outcome);
        Assert.Equal(Realm(saves ? 2 : 1), LoadRound());
    }

    /// <summary>
    /// Generation 2 has a partial file and no manifest, as an interrupted save leaves it. The load
    /// passes over it without a log line, and the next save takes 3, not the used number, and
    /// removes it.
    /// </summary>
    [Fact]
    public void A_save_killed_part_way_is_no_save_and_the_next_one_clears_it()
    {
        SaveRound(Realm(1));
        string killed = Path.Combine(Folder, "Realm", "00000002");
        Directory.CreateDirectory(killed);
        File.WriteAllText(Path.Combine(killed, "saveDatafile"), "half");

        Assert.Equal(Realm(1), LoadRound());
        Assert.Empty(Lines);
        Assert.Equal(3, SaveRound(Realm(3)).Generation);
        Assert.False(Directory.Exists(killed));
    }

    [Fact]
    public void An_unreadable_file_is_kept_where_it_is_with_one_line_naming_it()
    {
        // The array is never closed, so parsing fails; the file must keep its name and its bytes,
        // since it may be the player's only copy.
        File.WriteAllText(PathOf(Name), "[\"not a save\"");

        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out var data));

        Assert.Null(data);
        Assert.Equal("[\"not a save\"", File.ReadAllText(PathOf(Name)));
        Assert.Equal(new[] { "saveItemData.json" }, FolderFiles());
        Assert.Contains(PathOf(Name), Assert.Single(Lines));
    }

    /// <summary>
    /// Two limits are tried on the reader, the number of objects and the size in bytes, then the
    /// object limit on the writer, so that a save is not accepted which a later load would refuse.
    /// </summary>
    [Fact]
    public void Oversized_files_are_neither_read_nor_written()
    {
        var many = new StringBuilder("{\"dicData\":[");
        // The loop adds MaxObjects + 1 empty objects and the closing text one more, so the list
        // alone holds MaxObjects + 2.
        for (int i = 0; i <= JsonIn.MaxObjects; i++) many.Append("{},");
        byte[] tooMany = Encoding.UTF8.GetBytes(many.Append("{}]}").ToString());
        File.WriteAllBytes(PathOf(Name), tooMany);
        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out _));
        Assert.Contains("objects", Assert.Single(Lines));

        Lines.Clear();
        // SetLength gives a file one byte over the limit without building its content in memory.
        using (var f = File.Create(PathOf(Name))) f.SetLength(SaveFiles.MaxFileBytes + 1);
        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out _));
        Assert.Contains("more than the", Assert.Single(Lines));

        // What the reader refuses, the writer refuses: the realm saved before stays the one that loads.
        File.Delete(PathOf(Name));
        SaveRound(Realm(1));
        Lines.Clear();
        // Outside a round Write only returns false, so the outcome has to be read from LastSave.
        Assert.False(SaveFiles.Write(Name, tooMany));
        Assert.Equal(SaveOutcome.Failed, SaveFiles.LastSave.Outcome);
        Assert.Contains("more than a save may hold", Assert.Single(Lines));
        Assert.Equal(Realm(1), LoadRound());
    }

    /// <summary>
    /// Missing is kept apart from Failed: a first start has no files, and that must not fill the
    /// log.
    /// </summary>
    [Fact]
    public void A_missing_file_is_no_error()
    {
        Assert.Equal(LoadOutcome.Missing, ItemFile.Load(out _));
        Assert.Empty(Lines);
    }

    /// <summary>
    /// A progress file on disk that has not been loaded blocks saving, because the holders still
    /// have fresh data that would replace the player's realm.
    /// </summary>
    [Fact]
    public void Saving_before_the_saved_realm_was_loaded_writes_nothing()
    {
        File.WriteAllBytes(PathOf(SaveFiles.ProgressFile), new byte[] { 1, 2, 3 });
        // Touching Instance creates the quest holder, which gives SaveNow a quest file to write
        // once saving is allowed.
        var board = QuestManager.Instance;

        Assert.Equal(SaveOutcome.Refused, SaveFiles.SaveNow().Outcome);
        Assert.False(Directory.Exists(Path.Combine(Folder, "Realm")));
        Assert.Single(Lines, l => l.Contains("saving skipped"));

        // LoadRealm lifts the refusal, so the same SaveNow call now goes through.
        SaveFiles.LoadRealm();
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        Assert.True(File.Exists(SaveFiles.PathOf(SaveFiles.QuestFile)));
        Assert.NotNull(board);
    }

    /// <summary>
    /// ReadOnly is an outcome of its own, with no files and generation 0, and not even the Realm
    /// folder is created.
    /// </summary>
    [Fact]
    public void A_read_only_folder_skips_saves_without_error_lines()
    {
        SaveFiles.ReadOnly = true;
        Assert.Equal(new SaveResult(SaveOutcome.ReadOnly, 0, null, 0), SaveRound(Realm(1)));
        Assert.Empty(Lines);
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    /// <summary>
    /// The counterpart to the refused save: with no progress file on disk at the start of the round
    /// there is no realm to protect, so all six writes go through.
    /// </summary>
    [Fact]
    public void Without_a_saved_realm_the_first_save_round_writes_every_file()
    {
        // The progress file written first in the round must not make the next holders think a realm is waiting.
        Assert.Equal(6, SaveRound(Realm(1)).Files);
        Assert.DoesNotContain(Lines, l => l.Contains("saving skipped"));
    }
}
