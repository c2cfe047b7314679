using System.Numerics;

namespace Varnelo.Tests.Save;

/// <summary>A seeded realm with a pending upgrade is saved, the world torn down, and the next start restores it.</summary>
public unsafe class RealmRoundTripTests : SaveTestWorld
{
    private static void Broadcast<T>() where T : EventData, IRecover, new() =>
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<T>());

    // What the scene's start does: the holders in their order, then the game-start decision.
    private static void StartRealm()
    {
        _ = DataManager.Instance;
        _ = NPCContainer.Instance;
        _ = QuestManager.Instance;
        _ = PixelContainer.Instance;
        new Main().GameStart(null);
    }

    private static IntPtr Find(int type)
    {
        foreach (var r in PixelContainer.Instance.SnapshotRecords())
            if (r.type == type) return PixelContainer.Instance.GetIntPtrByKey(r.ID);
        return IntPtr.Zero;
    }

    [Fact]
    public void A_saved_realm_comes_back_with_its_orders_bound_to_the_new_worlds_behaviours()
    {
        StartRealm();                                   // no save yet: seeds
        DataManager.Instance.BuildingData.MajorCityLevel = 5;
        var tavern = (PackPixelData*)Find(PixelType.BuildingTavern);
        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)tavern;
        up.coinCost = 100;
        EventManager.Broadcast(up);
        Assert.Equal(1, QuestManager.Instance.OpenCount);

        Broadcast<SaveDataEventData>();
        int entities = PixelContainer.Instance.Count;
        byte[] questFile = File.ReadAllBytes(PathOf(SaveFiles.QuestFile));
        Assert.Equal(6, SaveSummary.SavedFiles);                      // every holder keeps its file

        World.Reset();
        StartRealm();                                   // a save exists: loads

        Assert.Contains("LoadPlayerData", Lines);
        // One line names the save the realm came from (what a crash report or a kill campaign reads).
        Assert.Single(Lines, l => l.StartsWith("realm loaded from", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.StartsWith("realm loaded from save 00000001 (day ", StringComparison.Ordinal) && l.EndsWith(", whole", StringComparison.Ordinal));
        Assert.Equal(entities, PixelContainer.Instance.Count);
        Assert.Equal(400, DataManager.Instance.BuildingData.coin);
        var order = QuestManager.Instance.GetQuestData(Vector3.Zero, QuestType.Maid, 999);
        Assert.Equal("EntityBuildingHouse", order.typeName);
        Assert.Same(PixelContainer.Instance.GetEntityByKey(PixelType.BuildingTavern), order.action.Target);
        Assert.Equal(1, ((PackPixelData*)Find(PixelType.BuildingTavern))->attacking);

        QuestManager.Instance.QuestDataPackDic.questDic[QuestType.Maid][1].Add(order);   // put it back as it was
        QuestManager.Instance.FinishQuestLookUp(999);
        Broadcast<SaveDataEventData>();
        Assert.Equal(questFile, File.ReadAllBytes(PathOf(SaveFiles.QuestFile)));
        Assert.DoesNotContain(Lines, l => l.Contains("could not be read") || l.Contains("saving skipped"));
    }

    [Fact]
    public void A_cut_off_entity_file_of_the_only_save_loads_its_whole_records_and_is_kept()
    {
        StartRealm();
        DataManager.Instance.BuildingData.day = 7;
        Broadcast<SaveDataEventData>();
        var saved = PixelContainer.Instance.SnapshotRecords().Select(r => r.ID).ToList();
        byte[] entityFile = File.ReadAllBytes(PathOf(SaveFiles.EntityFile));
        File.WriteAllBytes(PathOf(SaveFiles.EntityFile), entityFile[..(entityFile.Length / 2)]);

        World.Reset();
        StartRealm();

        // The records before the cut come back, the one it runs through and those after it do not.
        var loaded = PixelContainer.Instance.SnapshotRecords().Select(r => r.ID).ToHashSet();
        int back = saved.Count(loaded.Contains);
        Assert.InRange(back, saved.Count / 3, saved.Count - 1);
        Assert.Equal(7, DataManager.Instance.BuildingData.day);
        Assert.Single(Lines, l => l.Contains("saveEntityfile.json is damaged"));
        Assert.Contains("Part of the saved realm", SaveFiles.Notice.Text);
        string kept = Assert.Single(Directory.GetDirectories(Path.Combine(Folder, SaveFiles.RealmFolder), "00000001.bad-*"));
        Assert.Equal(entityFile[..(entityFile.Length / 2)], File.ReadAllBytes(Path.Combine(kept, "saveEntityfile.json")));
    }

    [Fact]
    public void A_realm_the_game_made_loads_with_nothing_left_out_or_corrected()
    {
        foreach (var (name, bytes) in FaultInjectionTests.Day10()) File.WriteAllBytes(Path.Combine(Folder, name.TrimStart('/')), bytes);
        int records = EntityFile.Deserialize(File.ReadAllBytes(Path.Combine(Folder, "saveEntityfile.json"))).Length;
        int told = SaveFiles.Notice.Serial;

        StartRealm();

        // (The bare world has no scene items, so its loans are dropped; that is the item registry's concern.)
        Assert.DoesNotContain(Lines, l => l.Contains("skipped (") || l.Contains("outside what the game makes") || l.Contains("could not be read") || l.Contains("is damaged"));
        Assert.True(PixelContainer.Instance.Count >= records, $"{PixelContainer.Instance.Count} of {records}");
        Assert.Equal(told, SaveFiles.Notice.Serial);
    }

    [Fact]
    public void A_world_seeded_on_purpose_may_replace_a_saved_realm_that_was_never_loaded()
    {
        File.WriteAllBytes(PathOf(SaveFiles.ProgressFile), ProgressFile.Serialize(new BuildingData { day = 9 }));
        _ = DataManager.Instance;
        _ = QuestManager.Instance;
        Broadcast<SaveDataEventData>();                                // too early: refused
        Assert.Equal(9, ProgressFile.Deserialize(File.ReadAllBytes(PathOf(SaveFiles.ProgressFile))).day);

        new Main().InitData();                                         // the initialise button
        Broadcast<SaveDataEventData>();

        Assert.Equal(0, ProgressFile.Deserialize(File.ReadAllBytes(PathOf(SaveFiles.ProgressFile))).day);
        Assert.True(File.Exists(PathOf(SaveFiles.QuestFile)));
    }
}
