/*
 * Covers how crystals come into the world and how a pet brings them in. They appear at daybreak
 * once the game has started, or under an idle pet's own timer when there is income. The birth
 * listener records crystal IDs, which the delivery test later uses to look the units up in the
 * store.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Characters;

public sealed unsafe class PetTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<uint> crystals = new();

    public PetTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(OnBorn);
    }

    private void OnBorn(BornEventData e)
    {
        var p = (PackPixelData*)e.packPixelDataIntPtr;
        if (p->type == PixelType.Crystal) crystals.Add(p->ID);
    }

    public void Dispose() => w.Dispose();

    private PackPixelData* Pet(float x) => w.Spawn(PixelType.Animal, PixelType.AnimalDog1, r =>
    {
        r.entityType = EntityType.NPC;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 1);
    });

    [Fact]
    public void At_daybreak_crystals_appear_and_a_pet_carries_each_to_the_flag()
    {
        var data = DataManager.Instance.BuildingData;
        // Daybreak lays out no crystals while this flag is off, which is what the next test relies
        // on.
        data.gameStart = true;
        Pet(-100);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        Assert.Equal(EntityCrystal.CrystalsPerIncome, crystals.Count);

        // Ends as soon as the stock reaches 13; the bound keeps a pet that stops delivering from
        // hanging the test.
        for (int i = 0; i < 20000 && data.crystal < 13; i++) w.Store.Update();

        Assert.Equal(13, data.crystal);
        foreach (var id in crystals)
            Assert.Equal(EntityState.Dead, ((PackPixelData*)w.Store.GetIntPtrByKey(id))->entityState);
        Assert.Empty(QuestManager.Instance.QuestDataPackDic.lookUpDic);
    }

    [Fact]
    public void No_crystals_appear_before_the_world_is_seeded()
    {
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        Assert.Empty(crystals);
    }

    [Theory]
    [InlineData(0, 0, 60002)] // no income: the timer keeps counting
    [InlineData(2, 2, 0)]
    public void An_idle_pet_finds_crystals_after_60000_steps(int incomeRate, int found, int timerAfter)
    {
        DataManager.Instance.BuildingData.incomeRate = incomeRate;
        var pet = Pet(0);
        pet->renderTime = StateAnimalFree.CrystalTime + 1;
        pet->showTime = int.MaxValue; // stay idle

        w.Store.Update();

        Assert.Equal(found, crystals.Count);
        // The timer starts at 60000 + 1 and the update adds one, giving 60002 without income. When
        // crystals are found it goes back to 0.
        Assert.Equal(timerAfter, pet->renderTime);
    }
}
