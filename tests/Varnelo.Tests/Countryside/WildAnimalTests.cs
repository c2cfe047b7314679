/*
 * Checks the deer house's release clock and how deer walk and leave the countryside. The
 * constructor listens for births and notes the type and step of every deer or rabbit, and Steps
 * advances that step number together with the store. Tests therefore have to move time through
 * Steps, or the noted steps would no longer match the updates made. DeerCount in the shared
 * building data ties the parts together: births raise it and removals lower it.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Countryside;

public sealed unsafe class WildAnimalTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<(int type, int step)> births = new();
    private int step;

    public WildAnimalTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(e =>
        {
            // The filter keeps other births, such as that of the house itself, out of the list.
            var p = (PackPixelData*)e.packPixelDataIntPtr;
            if (p->type is PixelType.AnimalDeer or PixelType.AnimalRabbit) births.Add((p->type, step));
        });
    }

    public void Dispose() => w.Dispose();

    private PackPixelData* House() => w.Spawn(PixelType.StaticEnvironmentDeerHouse, PixelType.StaticEnvironmentDeerHouse, r =>
    {
        r.pos = new Vector3(2500, 0, 0);
        r.dir = new Vector2(1, 0);
    });

    private void Steps(int n)
    {
        // The number goes up before the update, so a birth during the first update is noted as
        // step 1.
        for (int i = 0; i < n; i++) { step++; w.Store.Update(); }
    }

    [Fact]
    public void The_deer_house_releases_a_rabbit_every_500_steps_and_a_deer_every_2000()
    {
        House();
        Steps(2000);
        Assert.Equal(new[]
        {
            (PixelType.AnimalRabbit, 1), (PixelType.AnimalRabbit, 501), (PixelType.AnimalRabbit, 1001),
            (PixelType.AnimalRabbit, 1501), (PixelType.AnimalDeer, 2000),
        }, births);
        // Rabbits and deer share one count: 4 + 1 = 5.
        Assert.Equal(5, DataManager.Instance.BuildingData.DeerCount);
    }

    [Fact]
    public void A_full_countryside_stops_the_clock_until_an_animal_dies()
    {
        var house = House();
        var data = DataManager.Instance.BuildingData;
        data.DeerCount = DefineValue.AnimalMaxCount;
        Steps(10);
        Assert.Empty(births);
        Assert.Equal(0, house->curTime);

        var rabbit = w.Spawn(PixelType.AnimalRabbit, PixelType.AnimalRabbit);
        var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
        die.intPtr = (IntPtr)rabbit;
        EventManager.Broadcast(die);
        // The rabbit spawned by hand may have been noted too, so the list is emptied to leave only
        // what the house releases.
        births.Clear();
        Steps(1);
        Assert.Single(births); // the counter resumes at 0: a rabbit at once
    }

    [Theory]
    [InlineData(300, 1)]    // left of 500: always right
    [InlineData(4100, -1)]  // right of 4000: always left
    public void Near_the_edges_animals_always_walk_inward(float x, float dir)
    {
        var deer = w.Spawn(PixelType.AnimalDeer, PixelType.AnimalDeer, r => r.pos = new Vector3(x, 0, 0));
        deer->showTime = -1; // done resting
        Steps(1);
        // (A spot drawn within 3 of where it stands ends the walk at once, so only the facing is certain.)
        Assert.Equal(dir, deer->dir.X);
    }

    [Fact]
    public void An_animal_beyond_4000_is_removed_and_frees_its_place()
    {
        var data = DataManager.Instance.BuildingData;
        data.DeerCount = 30;
        // 4001 is just past the limit. The removal shows in three places: the record is dead, the
        // behaviour holds no entity and the count drops from 30 to 29.
        var deer = w.Spawn(PixelType.AnimalDeer, PixelType.AnimalDeer, r => r.pos = new Vector3(4001, 0, 0));
        deer->showTime = -1;
        var behaviour = w.Store.GetEntityByKey(PixelType.AnimalDeer);
        Steps(3);
        Assert.Equal(EntityState.Dead, deer->entityState);
        Assert.Equal(0, behaviour.packFsmData.TotalCount);
        Assert.Equal(29, data.DeerCount);
    }
}
