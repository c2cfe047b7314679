/*
 * Checks what Main puts into a new world and that it puts nothing there when a progress file
 * exists. The constructor creates the managers and the store and then listens for births, so each
 * spawn is noted in order with its type, look and ID. Tests run GameStart or InitData and compare
 * the notes with the expected list, or use a noted ID to fetch the record from the store.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Start;

public sealed unsafe class SeedingTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<(int type, int pixelType, uint id)> births = new();

    public SeedingTests()
    {
        // Reading the singletons creates them, so they are in place before the birth listener is
        // added and before Main runs.
        _ = DataManager.Instance;
        _ = QuestManager.Instance;
        _ = w.Store;
        EventManager.AddListener<BornEventData>(OnBorn);
    }

    private void OnBorn(BornEventData e)
    {
        var p = (PackPixelData*)e.packPixelDataIntPtr;
        // Copies the values instead of keeping the pointer; tests that need the record look it up
        // again by ID.
        births.Add((p->type, p->pixelType, p->ID));
    }

    public void Dispose() => w.Dispose();

    // The seeding spawns of a new world, in order: buildings, enemy city, workers.
    private static readonly (int type, int pixelType)[] Seeded =
    {
        (10001, 10001), (10003, 10003), (10002, 10002), (10009, 10009), (10004, 10004), (10005, 10005),
        (95001, 95001), (10014, 10014), (10015, 10015), (10015, 10015), (90201, 90201),
        (20001, 20001),
        (31001, 30021), (40051, 40051), (31013, 31013), (80000, 80003), (31021, 31016), (31003, 31016),
    };

    private static List<T> Subsequence<T>(List<T> all, IList<T> wanted)
    {
        // Walks all once and takes an item only when it is the next one wanted, so other births
        // may lie in between but the order must hold. With A, B, B wanted, the births A, X, B give
        // just A, B, and the comparison fails.
        var found = new List<T>();
        foreach (var item in all)
            if (found.Count < wanted.Count && EqualityComparer<T>.Default.Equals(item, wanted[found.Count])) found.Add(item);
        return found;
    }

    [Fact]
    public void A_first_launch_seeds_the_eighteen_spawns_in_order_and_raises_the_counters()
    {
        var main = new Main();
        main.GameStart(null);

        var seen = births.ConvertAll(b => (b.type, b.pixelType));
        // The two entries of 10015 need two separate births, since an item is matched once.
        Assert.Equal(Seeded, Subsequence(seen, Seeded));
        var data = DataManager.Instance.BuildingData;
        Assert.True(data.gameStart);
        Assert.Equal((1, 1), (data.CuteRoleCount, data.toolCount));
        var lines = w.Lines.FindAll(l => l is "InitPlayerData" or "LoadPlayerData" or "true");
        // The exact list also shows that the load branch did not run.
        Assert.Equal(new[] { "InitPlayerData", "true" }, lines);
    }

    [Fact]
    public void The_statue_stands_250_right_of_the_flag_and_the_hoe_starts_in_the_maids_hand()
    {
        new Main().InitData();

        PackPixelData* Find(int type, int pixelType)
        {
            var b = births.Find(x => x.type == type && x.pixelType == pixelType);
            return (PackPixelData*)w.Store.GetIntPtrByKey(b.id);
        }
        var flag = Find(10001, 10001);
        var statue = Find(10003, 10003);
        var maid = Find(31001, 30021);
        var hoe = Find(40051, 40051);

        // The first check ties the statue to the flag; together with the next one it puts the flag
        // at X = 0.
        Assert.Equal(flag->pos.c0.X + 250, statue->pos.c0.X);
        Assert.Equal(250, statue->pos.c0.X);
        // The hoe is held by carrying the maid's ID as its parent, so the link is by ID and not by
        // pointer.
        Assert.Equal(maid->ID, hoe->parentID);
        Assert.Equal((1, EntityType.CharacterCheck, EntityType.Weapon), (hoe->isWeapon, hoe->collisionCheck, hoe->entityType));
        Assert.Equal(new Vector3(0, 0, 0), maid->pos.c0);
        Assert.Equal(maid->dir, hoe->dir);
        Assert.Equal(1, DataManager.Instance.BuildingData.MajorCityLevel);
    }

    [Theory]
    [InlineData(10005, 3, 0, -1000f)]     // the rampart is a destructible pixel map
    [InlineData(10004, int.MaxValue, 1, -750f)] // the gun shop reuses the tavern's request
    [InlineData(20001, 1, 0, -2000f)]
    public void Seeded_buildings_carry_their_table_values(int type, int hp, int isPixelMap, float x)
    {
        new Main().InitData();
        // Searches by type alone, which takes the first birth of that type.
        var b = births.Find(x => x.type == type);
        var p = (PackPixelData*)w.Store.GetIntPtrByKey(b.id);
        Assert.Equal((hp, isPixelMap, x), (p->hp, p->isPixelMap, p->pos.c0.X));
    }

    [Fact]
    public void With_a_progress_file_the_start_loads_and_seeds_nothing()
    {
        // Written after the constructor has created DataManager, so the file has to be noticed
        // during GameStart. Its name and folder must match what the game looks for.
        File.WriteAllBytes(Path.Combine(w.DataFolder, "saveDatafile"), ProgressFile.Serialize(new BuildingData()));
        var loads = 0;
        EventManager.AddListener<LoadDataEventData>(_ => loads++);

        new Main().GameStart(null);

        Assert.Empty(births);
        Assert.Equal(1, loads);
        Assert.Equal(new[] { "LoadPlayerData", "true" }, w.Lines.FindAll(l => l is "InitPlayerData" or "LoadPlayerData" or "true"));
        // The loaded data has gameStart unset, unlike the seeded start, which sets it to true.
        Assert.False(DataManager.Instance.BuildingData.gameStart);
    }
}
