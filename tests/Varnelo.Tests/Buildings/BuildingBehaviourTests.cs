/*
 * Drives buildings in a bare FsmWorld by spawning their records, broadcasting the events that play
 * would send and stepping the store by hand. A listener notes the type and x of each birth, and
 * the tests compare that list, the shared BuildingData and the open maid orders with what the
 * building should have done. Births are counted from the start of a test, so records spawned by
 * the test itself are in the list too.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Buildings;

public sealed unsafe class BuildingBehaviourTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<(int type, float x)> births = new();

    public BuildingBehaviourTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(OnBorn);
    }

    private void OnBorn(BornEventData e)
    {
        // The event carries only a pointer, so the type and position are copied out here; later
        // changes to the record, such as a death, leave the list as it was.
        var p = (PackPixelData*)e.packPixelDataIntPtr;
        births.Add((p->type, p->pos.c0.X));
    }

    public void Dispose() => w.Dispose();

    private BuildingData Data => DataManager.Instance.BuildingData;

    /// <summary>
    /// The same code serves as type and look. Spawning raises a birth like any other, so a rampart
    /// placed here already makes Born return 1.
    /// </summary>
    private PackPixelData* Building(int type, float x, int level = 1) => w.Spawn(type, type, r =>
    {
        r.level = level;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 0);
    });

    private int Born(int type) => births.FindAll(b => b.type == type).Count;

    /// <summary>Finishes a level-up the way a maid does.</summary>
    private void FinishLevelUp(PackPixelData* building)
    {
        // LevelUp receives the maid, not the building, and the behaviour is shared by all
        // buildings of a type; the maid's focusID is what tells it which record to raise.
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black);
        maid->focusID = building->ID;
        ((EntityStatic)w.Store.GetEntityByKey(building->type)).LevelUp((IntPtr)maid);
    }

    private static void Press(PackPixelData* p, float posX = 0)
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        e.intPtr = (IntPtr)p;
        e.posX = posX;
        EventManager.Broadcast(e);
    }

    private static int OpenMaidOrders()
    {
        // Orders are kept in several lists under the Maid kind, so their lengths are added up.
        int n = 0;
        foreach (var list in QuestManager.Instance.QuestDataPackDic.questDic[QuestType.Maid].Values) n += list.Count;
        return n;
    }

    [Fact]
    public void The_stable_sends_a_carriage_at_once_and_every_5000_steps_and_the_tavern_does_laundry_from_step_5000()
    {
        Building(PixelType.BuildingStable, -500);
        Building(PixelType.BuildingTavern, 700);

        w.Store.Update();
        Assert.Equal(1, Born(PixelType.CarriageCome));
        // With the update above, the loop brings the total to 4999 steps, one short of the
        // laundry.
        for (int i = 1; i < 4999; i++) w.Store.Update();
        Assert.Equal(0, OpenMaidOrders());
        w.Store.Update(); // step 5000
        Assert.Equal(1, OpenMaidOrders());
        Assert.Equal(1, Born(PixelType.CarriageCome));
        // The first carriage left on step 1, so the next is due 5000 steps later, on step 5001.
        // The check before this step shows that the stable and the tavern do not fire together.
        w.Store.Update(); // step 5001: the stable's clock reads 5000
        Assert.Equal(2, Born(PixelType.CarriageCome));
    }

    [Theory]
    [InlineData(9, new float[0])]
    [InlineData(10, new[] { -75f })]
    [InlineData(29, new[] { -75f, 75f })]
    [InlineData(35, new[] { -75f, 75f })]
    public void Sword_flags_follow_the_imperial_flags_level(int majorCityLevel, float[] xs)
    {
        Data.MajorCityLevel = 10;
        // Example for 29: the step at level 10 raises the flag at -75, and the two steps at 29 add
        // just one more, at 75. Level 35 gives the same list, so the extra levels add no third
        // flag. At 9 this step is skipped and no flag is born.
        if (majorCityLevel >= 10) w.Store.Update(); // the first flag goes up at level 10
        Data.MajorCityLevel = majorCityLevel;
        w.Store.Update();
        w.Store.Update();
        Assert.Equal(xs, births.FindAll(b => b.type == PixelType.BuildingSwordFlag).ConvertAll(b => b.x));
    }

    [Fact]
    public void Flags_raised_together_or_as_a_replacement_take_the_place_no_flag_holds()
    {
        Data.MajorCityLevel = 25; // a realm loaded past level 20 raises both flags in one step
        w.Store.Update();
        Assert.Equal(new[] { -75f, 75f }, births.FindAll(b => b.type == PixelType.BuildingSwordFlag).ConvertAll(b => b.x));

        var first = FlagAt(-75);
        // Only the left flag falls. The births keep their order, so a third entry of -75 shows
        // that the replacement took the free place and not the one still held at 75.
        first->entityState = EntityState.Dead; // knocked down
        w.Store.Update();
        w.Store.Update();
        Assert.Equal(new[] { -75f, 75f, -75f }, births.FindAll(b => b.type == PixelType.BuildingSwordFlag).ConvertAll(b => b.x));
    }

    private PackPixelData* FlagAt(float x)
    {
        // The snapshot is used for searching alone; the pointer is fetched by ID so that the
        // caller can change the record in the store. Dead flags are passed over because a fallen
        // one may still be listed at the same x.
        foreach (var r in w.Store.SnapshotRecords())
            if (r.type == PixelType.BuildingSwordFlag && r.pos.c0.X == x && r.entityState != EntityState.Dead)
                return (PackPixelData*)w.Store.GetIntPtrByKey(r.ID);
        throw new InvalidOperationException($"no flag at {x}");
    }

    // Whatever a newcomer became, its death frees its place; a visitor's or a pet's does not.
    [Theory]
    [InlineData(PixelType.Maid, PixelType.RoleMaid3Brown, true)]
    [InlineData(PixelType.Maid, PixelType.RoleMaid9FullRed, true)]
    [InlineData(PixelType.Hunter, PixelType.RoleNor12, true)]
    [InlineData(PixelType.BunnyGirl, PixelType.RoleNor17, true)]
    [InlineData(PixelType.CharacterSoldier, PixelType.RoleWarrior, true)]
    [InlineData(PixelType.Refugee, PixelType.RoleNor0, true)]
    [InlineData(PixelType.Aristocracy, PixelType.RoleNor2, false)]
    [InlineData(PixelType.Animal, PixelType.AnimalCat1, false)]
    public void A_level_3_tavern_recruits_six_and_the_seventh_waits_until_a_newcomer_dies(int type, int look, bool frees)
    {
        var tavern = Building(PixelType.BuildingTavern, 700, level: 3);
        // Seven presses against a limit of six: the last one must neither spawn a refugee nor
        // raise CuteRoleCount.
        for (int i = 0; i < 7; i++) Press(tavern, 640);
        Assert.Equal(6, Born(PixelType.Refugee));
        Assert.Equal(6, Data.CuteRoleCount);
        Assert.Equal(tavern->pos.c0, tavern->pos.c2);

        // The dying record need not be one of the six recruits, since the place is freed according
        // to the type in the death event. This lets one test cover each role a newcomer can take.
        var dead = w.Spawn(type, look);
        var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
        die.intPtr = (IntPtr)dead;
        EventManager.Broadcast(die);
        // Counted only now, because in the Refugee row the spawn above is itself a birth of that
        // type and would otherwise pass for a new recruit.
        int before = Born(PixelType.Refugee);
        Press(tavern, 640);
        Assert.Equal(frees ? before + 1 : before, Born(PixelType.Refugee));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void Only_the_tavern_reaching_level_5_builds_the_cat_house(int from, bool built)
    {
        // The level given is the one before the rise: 4 becomes 5 and builds, while 3 to 4 and 5
        // to 6 build nothing. The house stands 200 to the left of the tavern, at 700 - 200 = 500.
        var tavern = Building(PixelType.BuildingTavern, 700, level: from);
        FinishLevelUp(tavern);
        Assert.Equal(built ? new[] { (PixelType.BuildingCatHouse, 500f) } : Array.Empty<(int, float)>(),
            births.FindAll(b => b.type == PixelType.BuildingCatHouse).ToArray());
    }

    [Fact]
    public void The_cat_house_brings_pets_up_to_its_level()
    {
        var house = Building(PixelType.BuildingCatHouse, 500, level: 2);
        // Three presses at level 2 bring two pets, each from 30 left to 29 right of the house.
        for (int i = 0; i < 3; i++) Press(house);
        Assert.Equal(2, Born(PixelType.Animal));
        Assert.All(births.FindAll(b => b.type == PixelType.Animal), b => Assert.InRange(b.x, 470f, 529f));
    }

    [Fact]
    public void The_farmstead_lays_out_its_farm_and_grows_plots_or_a_dish()
    {
        var tower = Building(PixelType.BuiildingWindmillTower, 1500);
        // The farm is laid out by the tower's spawn alone, with no step run: plots 312 and 376 to
        // its right, the dish 200 to its right.
        Assert.Equal(new[] { 1812f, 1876f }, births.FindAll(b => b.type == PixelType.EnvironmentFieldGrid).ConvertAll(b => b.x));
        Assert.Equal(new[] { 1700f }, births.FindAll(b => b.type == PixelType.BuildingCollectionDish).ConvertAll(b => b.x));
        Assert.Equal(1, Born(PixelType.BuildingWorkbench));
        Assert.Equal(1, Born(PixelType.ToolShowStand));

        // FinishLevelUp adds one level, so the level is set one below the one under test. Going to
        // 7 adds plots at 2560 and 2624; setting it back to 5 and going to 6 adds a dish at 2460.
        // Comparing whole lists also shows that neither rise adds the other kind.
        tower->level = 6;
        FinishLevelUp(tower); // level 7: plots
        tower->level = 5;
        FinishLevelUp(tower); // level 6: a dish instead
        Assert.Equal(new[] { 1812f, 1876f, 1500 + 100 + 896 + 64f, 1500 + 100 + 896 + 128f },
            births.FindAll(b => b.type == PixelType.EnvironmentFieldGrid).ConvertAll(b => b.x));
        Assert.Equal(new[] { 1700f, 1500 + 100 + 768 + 92f }, births.FindAll(b => b.type == PixelType.BuildingCollectionDish).ConvertAll(b => b.x));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(12, 7)]
    public void Losing_the_rampart_at_night_costs_five_days_and_it_is_rebuilt_at_daybreak(int day, int after)
    {
        Data.day = day;
        Data.dayTime = 77;
        var rampart = Building(PixelType.BuildingRampart, -1000, level: 2);
        int fails = 0;
        EventManager.AddListener<Fail>(_ => fails++);
        // Night must have begun before the wall falls, since the loss under test is a loss at
        // night.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());

        rampart->entityState = EntityState.Dead; // struck down
        w.Store.Update();
        // Day 12 goes back to 7, but day 3 stops at 1 and does not go below it. The clock is also
        // reset from 77 to 0.
        Assert.Equal((after, 1, 1, 0), (Data.day, Data.failCount, fails, Data.dayTime));

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        // The first birth is the test's own wall, the second the one rebuilt at daybreak.
        Assert.Equal(2, Born(PixelType.BuildingRampart));
        w.Store.Update(); // the daybreak renewal replaces the first wall
        Assert.Equal(3, Born(PixelType.BuildingRampart));
        // The renewal puts up another wall without counting as a second defeat.
        Assert.Equal(1, Data.failCount);
    }

    [Fact]
    public void The_rampart_is_upgraded_by_day_only_and_at_once()
    {
        Data.MajorCityLevel = 5;
        var rampart = Building(PixelType.BuildingRampart, -1000, level: 1);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        // Stands for the player paying 50 coins at the rampart; it is called once at night and
        // once by day with the same values.
        void Up()
        {
            var e = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
            e.intPtr = (IntPtr)rampart;
            e.coinCost = 50;
            EventManager.Broadcast(e);
        }

        Up();
        // At night the purse keeps its 500 coins and the only birth is the wall placed above.
        Assert.Equal((500, 1), (Data.coin, Born(PixelType.BuildingRampart)));

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        Up();
        // The upgrade replaces the wall: a new record is born and the old one is marked dead. That
        // happens within the broadcast, with no step run and no order left for a maid.
        Assert.Equal((450, 2, EntityState.Dead), (Data.coin, Born(PixelType.BuildingRampart), rampart->entityState));
        Assert.Equal(0, OpenMaidOrders());
    }
}
