using System.Text;

namespace Varnelo.Tests.Save;

public class SaveFilesTests : SaveTestWorld
{
    private const string Name = "/saveItemData.json";

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_behind()
    {
        File.WriteAllText(PathOf(Name), "old");

        bool ok = SaveFiles.Write(Name, s =>
        {
            s.Write(Encoding.UTF8.GetBytes("{\"dicData\":[{\"ID\":1,"));
            throw new IOException("disk full");
        });

        Assert.False(ok);
        Assert.Equal("old", File.ReadAllText(PathOf(Name)));
        Assert.Equal(new[] { "saveItemData.json" }, FolderFiles());
        Assert.Single(Lines, l => l.Contains("saveItemData.json") && l.Contains("disk full"));
    }

    [Fact]
    public void A_stale_temporary_from_a_killed_write_is_ignored_by_loading_and_replaced_by_the_next_write()
    {
        File.WriteAllText(PathOf(Name), "{\"dicData\":[],\"dicIndexsData\":[]}");
        File.WriteAllText(PathOf(Name) + ".tmp", "{\"dicData\":[{\"ID\"");

        Assert.Equal(LoadOutcome.Loaded, ItemFile.Load(out _));
        Assert.True(SaveFiles.Write(Name, Encoding.UTF8.GetBytes("new")));

        Assert.Equal("new", File.ReadAllText(PathOf(Name)));
        Assert.Equal(new[] { "saveItemData.json" }, FolderFiles());
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_with_one_line_naming_it()
    {
        File.WriteAllText(PathOf(Name), "{\"dicData\":[{\"ID\":");

        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out var data));

        Assert.Null(data);
        Assert.False(File.Exists(PathOf(Name)));
        string kept = Assert.Single(FolderFiles());
        Assert.StartsWith("saveItemData.json.bad-", kept);
        Assert.Equal("{\"dicData\":[{\"ID\":", File.ReadAllText(Path.Combine(Folder, kept)));
        string line = Assert.Single(Lines);
        Assert.Contains(PathOf(Name), line);
        Assert.Contains(kept, line);

        // A second bad file in the same second gets its own name; nothing is overwritten.
        File.WriteAllText(PathOf(Name), "[");
        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out _));
        Assert.Equal(2, FolderFiles().Count(f => f.StartsWith("saveItemData.json.bad-")));
    }

    [Fact]
    public void Oversized_files_are_refused_before_they_are_built_into_records()
    {
        var many = new System.Text.StringBuilder("{\"dicData\":[");
        for (int i = 0; i <= JsonIn.MaxObjects; i++) many.Append("{},");
        File.WriteAllText(PathOf(Name), many.Append("{}]}").ToString());
        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out _));
        Assert.Contains("objects", Assert.Single(Lines));

        Lines.Clear();
        using (var f = File.Create(PathOf(Name))) f.SetLength(SaveFiles.MaxFileBytes + 1);
        Assert.Equal(LoadOutcome.Failed, ItemFile.Load(out _));
        Assert.Contains("larger than any save", Assert.Single(Lines));
    }

    [Fact]
    public void A_missing_file_is_no_error()
    {
        Assert.Equal(LoadOutcome.Missing, ItemFile.Load(out _));
        Assert.Empty(Lines);
    }

    [Fact]
    public void Saving_before_the_saved_realm_was_loaded_writes_nothing()
    {
        File.WriteAllBytes(PathOf(SaveFiles.ProgressFile), new byte[] { 1, 2, 3 });
        var board = QuestManager.Instance;

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        Assert.False(File.Exists(PathOf(SaveFiles.QuestFile)));
        Assert.Single(Lines, l => l.Contains("saving skipped"));

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<LoadDataEventData>());
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        Assert.True(File.Exists(PathOf(SaveFiles.QuestFile)));
        Assert.NotNull(board);
    }

    [Fact]
    public void Without_a_saved_realm_the_first_save_round_writes_every_file()
    {
        // The progress file written first in the round must not make the next holders think a realm is waiting.
        Assert.True(SaveFiles.Write(SaveFiles.ProgressFile, new byte[] { 0 }));
        Assert.True(SaveFiles.Write(SaveFiles.QuestFile, Encoding.UTF8.GetBytes("{}")));
        Assert.DoesNotContain(Lines, l => l.Contains("saving skipped"));
    }
}
