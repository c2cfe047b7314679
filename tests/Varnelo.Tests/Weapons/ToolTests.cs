/*
 * Drives held tools through a live FsmWorld and reads the results straight from the unmanaged
 * records. The hoe's work trip runs through whole store steps, so maid and hoe influence each
 * other as in play. The other tests skip the stepping: one registers the hoe in Act by hand, one
 * calls the bow's attack state directly, having filled in what earlier steps would have left in
 * the records.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Weapons;

public sealed unsafe class ToolTests : IDisposable
{
    private readonly FsmWorld w = new();

    /// <summary>
    /// The property is read for its side effect; its value is discarded.
    /// </summary>
    public ToolTests() => _ = w.Store;

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_hoe_goes_along_with_its_maid_swings_at_the_work_and_rests_after()
    {
        DataManager.Instance.BuildingData.MajorCityLevel = 3;
        // The tavern stands 50 units from the maid, so she has to walk before she can work.
        var tavern = w.Spawn(PixelType.BuildingTavern, PixelType.BuildingTavern, r => { r.level = 1; r.pos = new Vector3(700, 0, 0); });
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black, r => { r.pos = new Vector3(650, 0, 0); r.entityType = EntityType.Character; });
        var hoe = w.Spawn(PixelType.ToolHoe, PixelType.ToolHoe, r =>
        {
            r.entityType = EntityType.Weapon;
            r.parentID = maid->ID;
            r.isWeapon = 1;
            r.pos = maid->pos.c0;
        });
        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)tavern;
        EventManager.Broadcast(up);

        // A pair is added only when it differs from the last one, so the list holds the sequence
        // of joint states, not one entry per step.
        var seen = new List<(StateID maid, StateID hoe)>();
        // Ends as soon as the level leaves 1; the cap of 300 turns an upgrade that never comes
        // into a failed assertion instead of an endless loop.
        for (int i = 0; i < 300 && tavern->level == 1; i++)
        {
            w.Store.Update();
            if (seen.Count == 0 || seen[^1] != (maid->stateID, hoe->stateID)) seen.Add((maid->stateID, hoe->stateID));
        }
        // The loop stops in the very step that raises the level; maid and hoe get two more steps
        // to come to rest.
        w.Store.Update();
        w.Store.Update();

        Assert.Equal(2, tavern->level);
        Assert.Contains((StateID.MoveToTarget, StateID.MoveToTarget), seen);
        Assert.Contains((StateID.Act, StateID.Act), seen);
        Assert.Equal((StateID.Free, StateID.Free), (maid->stateID, hoe->stateID));
        Assert.Equal(DefineValue.DepthRole, hoe->depth);
        Assert.Equal(maid->pos.c0.Y + WeaponPoint.Point1.Y, hoe->pos.c0.Y);
    }

    [Theory]
    [InlineData(QuestType.Maid, DefineValue.DepthRole)]
    [InlineData(QuestType.GetItem, DefineValue.DepthHide)] // put away for other work
    public void The_hoe_is_put_away_for_work_that_is_not_a_maids(QuestType kind, int depth)
    {
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black);
        var hoe = w.Spawn(PixelType.ToolHoe, PixelType.ToolHoe, r => { r.entityType = EntityType.Weapon; r.parentID = maid->ID; r.isWeapon = 1; });
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = kind;
        order.priority = 1;
        QuestManager.Instance.AddDataToQuestDic(order);
        QuestManager.Instance.GetQuestData(Vector3.Zero, kind, maid->ID);
        var behaviour = w.Store.GetEntityByKey(PixelType.ToolHoe);
        // The hoe must leave its present state before it is registered again, this time in Act. No
        // store step follows, so the depth checked is the one set on entering.
        Assert.True(behaviour.RemoveIntPtr((IntPtr)hoe));
        behaviour.RegisterIntPtr((IntPtr)hoe, StateID.Act);
        Assert.Equal(depth, hoe->depth);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hunting_arrow_lands_up_to_two_probe_steps_short_of_its_game_or_one_beyond(float dirX)
    {
        var bow = w.Spawn(PixelType.ToolHuntBow, PixelType.ToolHuntBow, r =>
        {
            r.entityType = EntityType.Weapon;
            r.dir = new Vector2(dirX, 1);
        });
        bow->pos.c1 = new Vector3(300 * dirX, 0, 0); // the game found
        var attack = (StateEntityAttack)w.Store.GetEntityByKey(PixelType.ToolHuntBow).fsm.GetState(StateID.Act);
        var misses = new List<float>();
        // The landing point scatters, so many shots are needed to come near both ends of the
        // range.
        for (int i = 0; i < 400; i++)
        {
            var arrow = w.Spawn(PixelType.BulletHunterBowArrow, PixelType.BulletHunterBowArrow, r =>
            {
                r.entityType = EntityType.bullet;
                r.dir = new Vector2(dirX, 1);
            });
            attack.DoChangeData((IntPtr)bow, (IntPtr)arrow);
            // Multiplying by dirX mirrors the left-hand case: with game at -300 and a landing at
            // -310, (-310 + 300) * -1 gives 10 beyond.
            misses.Add((arrow->bezierPoints.Ptr[2].X - bow->pos.c1.X) * dirX); // beyond the game is positive
        }
        // Whole probe steps of 32: from 64 short up to (not including) 32 beyond, both ends reached.
        Assert.InRange(misses.Min(), -64f, -60f);
        Assert.InRange(misses.Max(), 28f, 31f);
    }
}
