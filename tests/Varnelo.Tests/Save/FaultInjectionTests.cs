using System.Text;
using Xunit.Abstractions;

namespace Varnelo.Tests.Save;

/// <summary>
/// A save of a realm the game made (ten days of autoplay) is cut at every one of its file operations:
/// the operation fails (an I/O error, "no space left", a write that stores half and says it stored
/// all) or the power goes right after it. Whatever k, the realm that loads afterwards is one whole
/// save, byte for byte: the new one when the save said it saved, else the one before; after a power
/// cut either of the two, never a mix; and the next save works. The saves run on the save worker, as
/// the autosave does.
/// </summary>
public sealed class FaultInjectionTests(ITestOutputHelper output) : SaveTestWorld
{
    internal static readonly string RealmFolder = Path.Combine(AppContext.BaseDirectory, "Save", "Realms", "day10");

    /// <summary>The six files the game wrote on its tenth autosave.</summary>
    internal static Dictionary<string, byte[]> Day10() =>
        SaveFiles.Names.ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(RealmFolder, n.TrimStart('/'))));

    // The same realm a moment later: every file differs, so a mix of the two would show.
    private static Dictionary<string, byte[]> Later(Dictionary<string, byte[]> realm, int coins) => realm.ToDictionary(p => p.Key, p =>
    {
        if (p.Key != SaveFiles.ProgressFile) return p.Value.Concat(Encoding.UTF8.GetBytes(new string(' ', coins))).ToArray();
        var d = ProgressFile.Deserialize(p.Value);
        d.coin += coins;
        return ProgressFile.Serialize(d);
    });

    private MemoryDisk FreshDisk(Dictionary<string, byte[]> saved)
    {
        World.Reset();
        var disk = new MemoryDisk(Folder);
        SaveFiles.Disk = disk;
        Assert.Equal(SaveOutcome.Saved, SaveFilesTests.SaveRound(saved).Outcome);
        return disk;
    }

    private void AssertLoads(Dictionary<string, byte[]> expected, string because)
    {
        var loaded = SaveFilesTests.LoadRound();
        foreach (var name in SaveFiles.Names)
            Assert.True(expected[name].AsSpan().SequenceEqual(loaded[name]), $"{because}: {name} is not the one saved");
    }

    [Fact]
    public void A_day_10_realm_survives_a_fault_or_a_power_cut_at_every_operation_of_its_save()
    {
        var before = Day10();
        var after = Later(before, 1);
        var next = Later(before, 2);

        var counter = new FaultDisk(FreshDisk(before));
        SaveFiles.Disk = counter;
        Assert.Equal(SaveOutcome.Saved, SaveFilesTests.SaveRound(after, background: true).Outcome);
        int operations = counter.Operations;
        Assert.InRange(operations, 40, 200);

        int cases = 0, savedAnyway = 0, old = 0, fresh = 0;
        foreach (var kind in new[] { FaultKind.Throw, FaultKind.NoSpace, FaultKind.ShortWrite, FaultKind.PowerCut })
        {
            for (int k = 1; k <= operations; k++)
            {
                string at = $"{kind} at operation {k} of {operations}";
                var disk = FreshDisk(before);
                var fault = new FaultDisk(disk, k, kind);
                SaveFiles.Disk = fault;
                SaveResult result = default;
                var thrown = Record.Exception(() => result = SaveFilesTests.SaveRound(after, background: true));
                Assert.True(fault.Injected, at);
                World.Reset();                                        // the next start
                SaveFiles.Disk = disk;
                if (kind == FaultKind.PowerCut)
                {
                    // Cut after the last operation, the save has finished and said so.
                    if (thrown == null) Assert.Equal(SaveOutcome.Saved, result.Outcome);
                    else Assert.IsType<PowerCutException>(thrown);
                    disk.Crash();
                    var loaded = SaveFilesTests.LoadRound();
                    bool isNew = after[SaveFiles.ProgressFile].AsSpan().SequenceEqual(loaded[SaveFiles.ProgressFile]);
                    AssertLoads(isNew ? after : before, at);
                    if (isNew) fresh++; else old++;
                }
                else
                {
                    Assert.Null(thrown);
                    // A fault after the commit (clearing old saves) loses nothing and the save stands.
                    if (result.Outcome == SaveOutcome.Saved) savedAnyway++;
                    else Assert.Equal(SaveOutcome.Failed, result.Outcome);
                    AssertLoads(result.Outcome == SaveOutcome.Saved ? after : before, at);
                }
                Assert.Equal(SaveOutcome.Saved, SaveFilesTests.SaveRound(next).Outcome);
                AssertLoads(next, at + ", then the next save");
                cases++;
            }
        }
        output.WriteLine($"{cases} cases over {operations} operations: {savedAnyway} faults after the commit, power cuts left {old} old and {fresh} new realms, no mix");
        Assert.True(old > 0 && fresh > 0, "the power cuts must land both before and after the commit");
    }
}
