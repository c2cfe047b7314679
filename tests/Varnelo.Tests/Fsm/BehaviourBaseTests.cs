/*
 * Drives building upgrades from the tap to the finished work, and checks how a behaviour keeps its
 * lists of record handles. An accepted tap takes the coins, sets attacking, posts a Maid order in
 * QuestManager and spawns a sign that the building reaches through focusID. Running the order's
 * action with a maid whose focusID names the building raises the level and takes the sign down.
 * Some tests call that action directly, while one lets Store.Update carry a maid through the whole
 * job. The other tests cover removing, loading and clearing records in the per-state lists.
 */
using System.Numerics;

namespace Varnelo.Tests.Fsm;

public sealed unsafe class BehaviourBaseTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<IntPtr> reshown = new();

    public BehaviourBaseTests()
    {
        EventManager.AddListener<ReShowRank>(OnReShowRank);
    }

    private void OnReShowRank(ReShowRank e) => reshown.Add(e.ptr);

    public void Dispose() => w.Dispose();

    private PackPixelData* Tavern(int level) => w.Spawn(PixelType.BuildingTavern, PixelType.BuildingTavern, r =>
    {
        r.level = level;
        r.pos = new Vector3(700, 0, 0);
        r.dir = new Vector2(1, 0);
    });

    /// <summary>
    /// The price comes from the caller, so each test picks its own cost. The tests assert straight
    /// after this returns, so they rely on Broadcast running the handlers before it comes back.
    /// </summary>
    private static void TapUp(PackPixelData* p, int price)
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        e.intPtr = (IntPtr)p;
        e.coinCost = price;
        EventManager.Broadcast(e);
    }

    /// <summary>
    /// Orders are filed by type and then by priority; flattening the priorities lets Assert.Single
    /// count the Maid orders whatever their priority.
    /// </summary>
    private static List<QuestData> MaidOrders()
    {
        var all = new List<QuestData>();
        foreach (var byPriority in QuestManager.Instance.QuestDataPackDic.questDic[QuestType.Maid].Values)
            all.AddRange(byPriority);
        return all;
    }

    [Fact]
    public void An_upgrade_tap_pays_posts_one_maid_order_and_raises_the_sign_and_a_second_tap_changes_nothing()
    {
        var data = DataManager.Instance.BuildingData;
        data.MajorCityLevel = 3;
        var tavern = Tavern(1);

        TapUp(tavern, 120);
        // This tap arrives while attacking is already 1, so the coins fall once, from 500 to 380,
        // and no second order appears.
        TapUp(tavern, 120);

        Assert.Equal(500 - 120, data.coin);
        Assert.Equal(1, tavern->attacking);
        var order = Assert.Single(MaidOrders());
        Assert.Equal((QuestType.Maid, 1, PixelType.Maid, 3, 4, 200), (order.questType, order.priority, order.toType, order.animIndexMoveToTarget, order.animIndexAct, order.showTime));
        Assert.Equal((tavern->ID, PixelType.BuildingTavern, "EntityBuildingHouse", "LevelUp"), (order.focursID, order.type, order.typeName, order.methodName));
        Assert.Equal(new Vector3(700, 0, 0), order.pos);
        Assert.NotNull(order.action);

        // The links run both ways: the building's focusID names the sign, and the sign's parentID
        // names the building.
        var sign = (PackPixelData*)w.Store.GetIntPtrByKey(tavern->focusID);
        Assert.True(sign != null);
        Assert.Equal((PixelType.BuildingDefault, PixelType.ImperialBuildingBuild, EntityType.StaticEnvironment, tavern->ID, 20000, 1),
            (sign->type, sign->pixelType, sign->entityType, sign->parentID, sign->depth, sign->isPixelMap));
        Assert.Equal(new Vector3(700, 0, 0), sign->pos.c0);
    }

    /// <summary>
    /// A tap is accepted while the level is strictly below the cap: 2 under 3 passes, 3 under 3
    /// does not. A refusal must leave coins, attacking and the order list untouched.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)] // at the flag's level
    [InlineData(4, 3, false)]
    [InlineData(0, 0, false)] // no flag yet
    public void No_building_grows_past_the_imperial_flag(int level, int cap, bool accepted)
    {
        var data = DataManager.Instance.BuildingData;
        var tavern = Tavern(level);
        data.MajorCityLevel = cap;

        TapUp(tavern, 10);

        Assert.Equal(accepted ? 490 : 500, data.coin);
        Assert.Equal(accepted ? 1 : 0, tavern->attacking);
        Assert.Equal(accepted ? 1 : 0, MaidOrders().Count);
    }

    [Fact]
    public void The_maids_finished_work_raises_the_level_takes_the_sign_down_and_redraws_the_badge()
    {
        DataManager.Instance.BuildingData.MajorCityLevel = 3;
        var tavern = Tavern(1);
        TapUp(tavern, 10);
        var order = Assert.Single(MaidOrders());
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black, r => r.entityType = EntityType.Character);
        // The order is taken under the maid's ID, the same key the last assertion looks up to see
        // that nothing is left for her.
        Assert.Same(order, QuestManager.Instance.GetQuestData(maid->pos.c0, QuestType.Maid, maid->ID));
        // Set by hand because no walk has run to point the maid at the building, and the action is
        // passed just the maid's handle.
        maid->focusID = tavern->ID;
        // Fetched before the action runs, while focusID is known to name the sign.
        var sign = (PackPixelData*)w.Store.GetIntPtrByKey(tavern->focusID);

        Assert.True(order.action((IntPtr)maid));

        Assert.Equal((2, 0), (tavern->level, tavern->attacking));
        // A value of 1 in addToFalling keeps a dead record's pixels from falling, so the sign
        // vanishes without debris.
        Assert.Equal((EntityState.Dead, 1), (sign->entityState, sign->addToFalling));
        Assert.Equal(new[] { (IntPtr)tavern }, reshown);
        Assert.Null(QuestManager.Instance.GetQuestLookUpByID(maid->ID));
    }

    [Fact]
    public void A_free_maid_takes_the_order_walks_there_works_and_the_building_grows()
    {
        DataManager.Instance.BuildingData.MajorCityLevel = 3;
        var tavern = Tavern(1);
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black, r =>
        {
            r.pos = new Vector3(650, 0, 0);
            r.entityType = EntityType.Character;
        });
        TapUp(tavern, 10);

        // The states are sampled after each step, since by the end the maid is Free again and the
        // ones she passed through can no longer be seen.
        var seen = new HashSet<StateID>();
        int steps = 0;
        // The limit of 1000 makes a maid who never finishes fail the level assertion below instead
        // of hanging the run.
        for (; steps < 1000 && tavern->level == 1; steps++)
        {
            w.Store.Update();
            seen.Add(maid->stateID);
        }

        Assert.Equal(2, tavern->level);
        Assert.Contains(StateID.MoveToTarget, seen);
        Assert.Contains(StateID.Act, seen);
        // 10 steps before claiming, about 33 walking, then the order's 200 steps of work.
        Assert.InRange(steps, 240, 260);
        Assert.Equal(StateID.Free, maid->stateID);
        Assert.InRange(maid->pos.c0.X, 695f, 705f);
        Assert.Null(QuestManager.Instance.GetQuestLookUpByID(maid->ID));
    }

    [Fact]
    public void The_imperial_flag_sets_the_cap_at_birth_and_raises_it_with_its_own_level()
    {
        var data = DataManager.Instance.BuildingData;
        var flag = w.Spawn(PixelType.PlayerHouse, PixelType.PlayerHouse, r => r.level = 4);
        // Spawning the flag is enough to set the cap, with no tap or update step in between.
        Assert.Equal(4, data.MajorCityLevel);

        // Its own cap is 30, not itself.
        TapUp(flag, 100);
        // Level 4 under a cap of 4 would be refused for a tavern; the flag is accepted because it
        // is measured against its own maximum.
        Assert.Equal(1, flag->attacking);
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black);
        maid->focusID = flag->ID;
        Assert.True(Assert.Single(MaidOrders()).action((IntPtr)maid));
        // One finished order moves both numbers from 4 to 5, so the other buildings gain a level
        // of headroom together with the flag.
        Assert.Equal((5, 5), (flag->level, data.MajorCityLevel));

        // The finished work has already cleared attacking, so a 0 after the next tap means that
        // the tap was refused.
        flag->level = EntityBuildingImperialFlag.MaxLevel;
        TapUp(flag, 100);
        Assert.Equal(0, flag->attacking);
    }

    [Fact]
    public void Removing_a_handle_that_is_not_in_its_list_is_refused_and_a_type_change_then_does_nothing()
    {
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black);
        var behaviour = w.Store.GetEntityByKey(PixelType.Maid);
        // The stranger claims type Maid and state Free, whose list does exist and holds the real
        // maid, so the refusal has to come from the missing handle and not from a missing list.
        var stranger = w.Loose(999);
        stranger->type = PixelType.Maid;
        stranger->stateID = StateID.Free;

        Assert.False(behaviour.RemoveIntPtr((IntPtr)stranger));
        // A type change depends on leaving the old list first; when that removal is refused, the
        // type must stay as it was.
        w.Store.ChangeRoleToAnotherType((IntPtr)stranger, PixelType.Hunter, false, default);
        Assert.Equal(PixelType.Maid, stranger->type);

        Assert.True(behaviour.RemoveIntPtr((IntPtr)maid));
        Assert.False(behaviour.CheckStateContains(StateID.Free, (IntPtr)maid));
    }

    [Fact]
    public void A_loaded_record_rejoins_its_saved_state_without_that_states_entering_step()
    {
        var behaviour = w.Store.GetEntityByKey(PixelType.Maid);
        var p = w.Loose(7);
        p->type = PixelType.Maid;
        p->stateID = StateID.Wander;
        // 12345 and 9 are marker values: they survive because loading puts the handle in the
        // Wander list without running the entering step, which would restart a saved record's
        // timer and animation.
        p->showTime = 12345;
        p->animIndex = 9;

        behaviour.LoadData((IntPtr)p);

        Assert.True(behaviour.CheckStateContains(StateID.Wander, (IntPtr)p));
        Assert.Equal((12345, 9), (p->showTime, p->animIndex));
    }

    [Fact]
    public void A_loaded_record_with_a_state_number_that_names_no_list_starts_in_the_first_state()
    {
        var behaviour = w.Store.GetEntityByKey(PixelType.Maid);
        var p = w.Loose(7);
        p->stateID = (StateID)42;

        behaviour.LoadData((IntPtr)p);

        // The fallback also rewrites the record's own stateID, so the record and the list that
        // holds it agree.
        Assert.Equal(StateID.Free, p->stateID);
        Assert.True(behaviour.CheckStateContains(StateID.Free, (IntPtr)p));
        Assert.Single(w.LinesWith("unknown state 42"));
    }

    [Fact]
    public void Daybreak_clears_every_enemy_list_and_marks_its_records_dead()
    {
        var zombies = w.Store.GetEntityByKey(PixelType.Zombie);
        var a = w.Spawn(PixelType.Zombie, PixelType.Zombie, r => r.entityType = EntityType.Enemy);
        // The second zombie is loaded straight into the Act list, so the two records sit in
        // different lists and clearing just one of them would fail the test.
        var b = w.Loose(900);
        b->entityType = EntityType.Enemy;
        b->stateID = StateID.Act;
        zombies.LoadData((IntPtr)b);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());

        Assert.Equal(0, zombies.packFsmData.TotalCount);
        Assert.Equal((EntityState.Dead, EntityState.Dead), (a->entityState, b->entityState));
    }
}
