/*
 * Feeds each save file loader seeded random damage to a valid file and checks that it either loads
 * or fails without touching the file. The Loaders table gives each loader the same four parts, so
 * one test body serves them all. For each damaged copy the test empties the folder and the
 * captured lines, writes the bytes, runs the loader and branches on the outcome. The Valid methods
 * at the end build the undamaged entity, quest and item files.
 */
using System.Numerics;

namespace Varnelo.Tests.Save;

/// <summary>
/// Every loader is fed damaged copies of a valid file. Whatever the damage, it must either load (and
/// what it loaded must save and load back unchanged) or fail cleanly: one line naming the file, the
/// file kept where it was byte for byte, nothing thrown.
/// </summary>
public class LoaderFuzzTests : SaveTestWorld
{
    /// <summary>
    /// The test adds one unreadable file to these, so a loader gets 401 cases.
    /// </summary>
    public const int MutationsPerLoader = 400;

    /// <summary>
    /// Load returns the outcome with a delegate that serializes what was loaded, so serializing
    /// happens only when the test asks for it, after a successful load. Reserialize takes bytes
    /// through Deserialize and Serialize without the disk.
    /// </summary>
    private sealed record Loader(string File, Func<byte[]> Valid, Func<(LoadOutcome outcome, Func<byte[]> resave)> Load, Func<byte[], byte[]> Reserialize);

    /// <summary>
    /// The keys are the test case names and also feed the random seed, so renaming one changes the
    /// damage its loader gets. GunDataFile appears twice, as it reads two files that differ in name
    /// and default content.
    /// </summary>
    private static readonly Dictionary<string, Loader> Loaders = new()
    {
        ["progress"] = new(SaveFiles.ProgressFile, () => ProgressFile.Serialize(new BuildingData { gameStart = true, day = 20, coin = 1234 }),
            () => { var o = ProgressFile.Load(out var d); return (o, () => ProgressFile.Serialize(d)); },
            b => ProgressFile.Serialize(ProgressFile.Deserialize(b))),
        ["entity"] = new(SaveFiles.EntityFile, ValidEntities,
            () => { var o = EntityFile.Load(out var r); return (o, () => EntityFile.Serialize(r)); },
            b => EntityFile.Serialize(EntityFile.Deserialize(b))),
        ["quest"] = new(SaveFiles.QuestFile, ValidBoard,
            () => { var o = QuestFile.Load(out var q); return (o, () => QuestFile.Serialize(q)); },
            b => QuestFile.Serialize(QuestFile.Deserialize(b))),
        ["item"] = new(SaveFiles.ItemFile, ValidItems,
            () => { var o = ItemFile.Load(out var d); return (o, () => ItemFile.Serialize(d)); },
            b => ItemFile.Serialize(ItemFile.Deserialize(b))),
        ["lockWeapons"] = new(SaveFiles.LockWeaponsFile, () => GunDataFile.Serialize(GunDataFile.DefaultLockWeapons()),
            () => { var o = GunDataFile.Load(SaveFiles.LockWeaponsFile, out var g); return (o, () => GunDataFile.Serialize(g)); },
            b => GunDataFile.Serialize(GunDataFile.Deserialize(b))),
        ["gunData"] = new(SaveFiles.GunDataFile, () => GunDataFile.Serialize(GunDataFile.DefaultGunData()),
            () => { var o = GunDataFile.Load(SaveFiles.GunDataFile, out var g); return (o, () => GunDataFile.Serialize(g)); },
            b => GunDataFile.Serialize(GunDataFile.Deserialize(b))),
    };

    public static TheoryData<string> LoaderNames => new(Loaders.Keys);

    /// <summary>
    /// The seed is the sum of the name's characters times 7919, for "item" 431 * 7919 = 3413089. A
    /// string's GetHashCode differs from one process to the next, so a failure seeded from it could
    /// not be repeated.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoaderNames))]
    public void Damaged_files_load_consistently_or_are_set_aside_with_one_line(string loaderName)
    {
        var loader = Loaders[loaderName];
        string path = PathOf(loader.File);
        string fileName = Path.GetFileName(path);
        int loaded = 0, failed = 0;
        // The salvage reads nearly any damaged list in part now, so a file no loader can read goes last
        // and the failing path is always taken too.
        foreach (var bytes in Mutator.Mutations(loader.Valid(), MutationsPerLoader, seed: loaderName.Sum(c => c) * 7919)
                     .Append(System.Text.Encoding.UTF8.GetBytes("no save at all")))
        {
            // The checks on a failed load count files and lines, so nothing from the round before
            // may remain.
            foreach (var f in Directory.GetFiles(Folder)) File.Delete(f);
            Lines.Clear();
            File.WriteAllBytes(path, bytes);

            var (outcome, resave) = loader.Load();

            if (outcome == LoadOutcome.Loaded)
            {
                loaded++;
                byte[] saved = resave();
                // The comparison starts from the first save and not from the damaged bytes,
                // because a loader may drop or repair part of its input. What it kept must then
                // come through another read and write unchanged.
                Assert.Equal(saved, loader.Reserialize(saved));
                Assert.DoesNotContain(Lines, l => l.Contains("could not be read"));
            }
            else
            {
                failed++;
                Assert.Equal(LoadOutcome.Failed, outcome);
                // Single also rules out a second file beside it, such as a renamed copy or a
                // backup.
                Assert.Equal(path, Assert.Single(Directory.GetFiles(Folder)));
                Assert.Equal(bytes, File.ReadAllBytes(path));
                Assert.Single(Lines, l => l.Contains("could not be read") && l.Contains(fileName));
            }
        }
        // Both paths must really have been exercised for the run to mean anything.
        Assert.True(loaded > 0 && failed > 0, $"{loaderName}: {loaded} loaded, {failed} failed");
    }

    /// <summary>
    /// Builds three records with distinct IDs and types: the last has ID 3, type 10004 and x = 201.
    /// The hp sits at the top of the int range, so the undamaged file already holds an extreme
    /// value.
    /// </summary>
    private static byte[] ValidEntities()
    {
        var records = new PackPixelData[3];
        for (int i = 0; i < records.Length; i++)
        {
            records[i].ID = (uint)(i + 1);
            records[i].type = 10002 + i;
            records[i].hp = int.MaxValue;
            records[i].dir = new Vector2(1, 0);
            records[i].pos.c0 = new Vector3(100.5f * i, 0, 0);
            records[i].showTime = 200;
        }
        return EntityFile.Serialize(records);
    }

    /// <summary>
    /// Fills both the priority lists and the lookup table, so damage can land in either. In the
    /// lists the inner index equals the quest's priority, and the second quest has empty names to
    /// cover zero-length strings.
    /// </summary>
    private static byte[] ValidBoard()
    {
        var board = QuestDataPackDic.CreateEmpty();
        board.questDic[QuestType.Maid][1].Add(new QuestData { priority = 1, focursID = 3, toType = 31001, pos = new Vector3(700, 0, 0), type = 10002, typeName = "EntityBuildingHouse", methodName = "LevelUp" });
        board.questDic[QuestType.Crystal][4].Add(new QuestData { questType = QuestType.Crystal, priority = 4, typeName = "", methodName = "" });
        board.lookUpDic[9] = new QuestData { priority = 2, focursID = 4, typeName = "EntityCarriageBack", methodName = "CarriageLeave" };
        return QuestFile.Serialize(board);
    }

    /// <summary>
    /// The first index pair matches the type and index of the one item; the second, for Fruits, has
    /// no item behind it.
    /// </summary>
    private static byte[] ValidItems()
    {
        var data = new ItemFileData();
        data.dicData.Add(new ItemTemp { ID = 12, active = true, type = ItemType.Female, index = 2 });
        data.dicIndexsData.Add((ItemType.Female, 2));
        data.dicIndexsData.Add((ItemType.Fruits, 0));
        return ItemFile.Serialize(data);
    }
}
