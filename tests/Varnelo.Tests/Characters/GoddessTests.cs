/*
 * Exercises the goddess by broadcasting events and stepping the store, then reading the unit data
 * through raw pointers. The constructor subscribes to births, so `born` collects the types
 * announced during a test. A chest grants its reward, turns into the wandering goddess and later
 * back into a chest, all in the same memory, which is why a test can hold one pointer throughout.
 * Other tests check the reward sums, the income rate set at daybreak and the goddess's way back
 * from outside the rampart.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Characters;

public sealed unsafe class GoddessTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<int> born = new();

    public GoddessTests()
    {
        // Read for the getter's effect, with the value thrown away, so the store exists before the
        // listener is added and anything is broadcast.
        _ = w.Store;
        EventManager.AddListener<BornEventData>(e => born.Add(((PackPixelData*)e.packPixelDataIntPtr)->type));
    }

    public void Dispose()
    {
        // The time scale is static and the speed-up reward changes it; without this reset the next
        // test would run at that speed.
        Time.timeScale = 1;
        w.Dispose();
    }

    private EntityGoddessChest Behaviour => (EntityGoddessChest)w.Store.GetEntityByKey(PixelType.GoddessChest);

    private PackPixelData* Chest() => w.Spawn(PixelType.GoddessChest, PixelType.GoddessChest, r =>
    {
        r.pos = new Vector3(150, 0, 0);
        r.dir = new Vector2(1, 1);
        r.hp = int.MaxValue;
    });

    [Theory]
    [InlineData(1, 15)]
    [InlineData(2, 15)]
    [InlineData(5, 60)]
    public void The_crystal_reward_grows_with_the_income_rate(int incomeRate, int crystals) =>
        Assert.Equal(crystals, EntityGoddessChest.CrystalReward(incomeRate));

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 115)]
    [InlineData(30, 10000)] // capped
    public void The_coin_reward_grows_with_the_flag_and_is_capped(int level, int coins) =>
        Assert.Equal(coins, EntityGoddessChest.CoinReward(level));

    [Fact]
    public void Taps_cycle_through_the_three_rewards()
    {
        var chest = Chest();
        for (int i = 0; i < 3; i++)
        {
            var e = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
            e.intPtr = (IntPtr)chest;
            EventManager.Broadcast(e);
        }
        // The index is not wrapped when it is stored: three taps leave 3, and 3 % 3 = 0 points at
        // the first reward again.
        Assert.Equal(3, Behaviour.rewardIndex);
        Assert.Equal(0, Behaviour.rewardIndex % 3);
    }

    [Fact]
    public void A_long_press_grants_the_reward_and_the_chest_becomes_the_wandering_goddess_and_later_the_chest_again()
    {
        var chest = Chest();
        Behaviour.rewardIndex = 2; // the speed-up
        int speedUps = 0;
        EventManager.AddListener<SpeedUpEventData>(_ => speedUps++);
        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)chest;
        EventManager.Broadcast(up);
        Assert.Equal((1, EntityGoddessChest.SpeedUpScale), (speedUps, Time.timeScale));

        // The bound of 110 makes a chest that does not change fail the assertion below instead of
        // looping forever.
        for (int i = 0; i < 110 && chest->type == PixelType.GoddessChest; i++) w.Store.Update();
        Assert.Equal(PixelType.GoddessNor, chest->type);

        // Puts the counter at the wander limit, so the test need not step through her whole stay.
        chest->renderTime = StateGoddessNorFree.WanderLife;
        for (int i = 0; i < 1100 && chest->type == PixelType.GoddessNor; i++) w.Store.Update();
        Assert.Equal(PixelType.GoddessChest, chest->type);
        // The type alone is not enough: the unit must also be back in the chest behaviour's Free
        // list.
        Assert.True(Behaviour.CheckStateContains(StateID.Free, (IntPtr)chest));
    }

    [Fact]
    public void The_crystal_reward_lays_out_crystals_for_the_pets()
    {
        Chest();
        DataManager.Instance.BuildingData.incomeRate = 1;
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<OnRewardVerifyEventData>());
        Assert.Equal(15, born.FindAll(t => t == PixelType.Crystal).Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(19, 2)]
    [InlineData(30, 4)]
    public void Daybreak_sets_the_income_rate_from_the_day(int day, int rate)
    {
        DataManager.Instance.BuildingData.day = day;
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        // One daybreak in six also brings rain, which doubles the income while it lasts.
        bool rain = born.Contains(PixelType.WeatherSpring);
        // Either weather passes: day 19 gives 2 when dry and 4 with rain.
        Assert.Equal(rain ? 2 * rate : rate, DataManager.Instance.BuildingData.incomeRate);
    }

    [Fact]
    public void The_wandering_goddess_outside_the_rampart_only_strolls_back_in()
    {
        // Unbounded, she drifted past the wall where every zombie burst on her endless hit points.
        var goddess = w.Spawn(PixelType.GoddessNor, PixelType.GoddessNor, r =>
        {
            r.pos = new Vector3(-2000, 0, 0);
            r.dir = new Vector2(-1, 1);
            r.hp = int.MaxValue;
        });
        // Holds the position after the latest step, so a single step to the left fails at once,
        // although she spawns facing left.
        float x = goddess->pos.c0.X;
        int wanders = 0;
        for (int i = 0; i < 12000; i++)
        {
            bool wandering = goddess->stateID == StateID.Wander;
            w.Store.Update();
            // Counts entries into Wander by comparing the state before and after the update, so a
            // long stroll counts once.
            if (!wandering && goddess->stateID == StateID.Wander) wanders++;
            Assert.True(goddess->pos.c0.X >= x, $"step {i}: {goddess->pos.c0.X} after {x}");
            x = goddess->pos.c0.X;
        }
        Assert.True(wanders >= 4, $"{wanders} strolls");
        Assert.True(x > -2000, $"{x}");
    }
}
