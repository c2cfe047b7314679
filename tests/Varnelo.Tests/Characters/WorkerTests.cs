/*
 * Covers how refugees become workers or soldiers, how hunters roam and how an NPC scene ends. A
 * pick-up order in the quest store names an item and the type to become; a waiting refugee takes
 * the order, walks to the item and changes in place, keeping its ID. The new look is only
 * requested, through a ChangeCloth event, so the tests check `looks` rather than the unit's own
 * look. Items must be spawned before their order is posted.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Characters;

public sealed unsafe class WorkerTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<ChangePixelType> looks = new();

    public WorkerTests()
    {
        _ = w.Store;
        // The frame driver swaps the look; here the request is what counts.
        EventManager.AddListener<ChangeCloth>(e => looks.Add(e.changePixelType));
    }

    public void Dispose() => w.Dispose();

    private PackPixelData* Refugee(float x) => w.Spawn(PixelType.Refugee, PixelType.RoleNor0, r =>
    {
        r.entityType = EntityType.NPC;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 1);
    });

    private PackPixelData* LyingItem(int type, float x) => w.Spawn(type, type, r =>
    {
        r.entityType = EntityType.Weapon;
        r.pos = new Vector3(x, 0, 0);
    });

    /// <summary>
    /// Copies the item's ID and its position at this moment into the order, so the item must
    /// already lie where the refugee is to fetch it.
    /// </summary>
    private static void PostPickUp(QuestType kind, PackPixelData* item, int toType)
    {
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = kind;
        order.priority = 1;
        order.focursID = item->ID;
        order.pos = item->pos.c0;
        order.toType = toType;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    public static TheoryData<int, QuestType, int, int, int, int> Hires => new()
    {
        // item, order kind, new type, first look, looks, category
        { PixelType.ToolHoe, QuestType.GetTool, PixelType.Maid, PixelType.RoleMaid1Black, 14, EntityType.NPC },
        { PixelType.ToolHuntBow, QuestType.GetTool, PixelType.Hunter, PixelType.RoleNor11, 4, EntityType.NPC },
        { PixelType.BunnyGirlEar, QuestType.GetTool, PixelType.BunnyGirl, PixelType.RoleNor16, 4, EntityType.NPC },
        { PixelType.WeaponRifle, QuestType.GetWeapon, PixelType.CharacterSoldier, PixelType.RoleWarrior, 1, EntityType.Character },
    };

    [Theory]
    [MemberData(nameof(Hires))]
    public void A_refugee_picks_up_the_item_and_becomes_what_the_order_asks_for(int itemType, QuestType kind, int toType, int look, int looks, int category)
    {
        var refugee = Refugee(0);
        var item = LyingItem(itemType, 60);
        PostPickUp(kind, item, toType);

        for (int i = 0; i < 200 && refugee->type == PixelType.Refugee; i++) w.Store.Update();

        Assert.Equal(toType, refugee->type);
        // Fails on no request as well as on a second one, and hands back the one there is.
        var change = Assert.Single(this.looks);
        // `looks` is how many consecutive looks may be drawn, and both ends count: 4 allows `look`
        // to `look` + 3, and 1 leaves just `look` itself.
        Assert.InRange(change.toPixelType, look, look + looks - 1);
        Assert.Equal(StateID.DefaultState, change.stateID);
        // The old type and look stay on the unit in `fromType` and `targetPixelType`.
        Assert.Equal((category, PixelType.Refugee, PixelType.RoleNor0), (refugee->entityType, refugee->fromType, refugee->targetPixelType));
        Assert.Equal(refugee->ID, item->parentID);
        // The bunny ears are used up by the change, while the tools and the rifle live on with the
        // new worker as their parent.
        Assert.Equal(itemType == PixelType.BunnyGirlEar ? EntityState.Dead : EntityState.Active, item->entityState);
        Assert.True(w.Store.GetEntityByKey(toType).CheckStateContains(StateID.Free, (IntPtr)refugee));
        // The order must be gone from the lookup too, or the worker would still count as busy with
        // it.
        Assert.Null(QuestManager.Instance.GetQuestLookUpByID(refugee->ID));
    }

    [Fact]
    public void A_refugee_whose_item_vanished_goes_back_to_waiting()
    {
        var refugee = Refugee(0);
        var item = LyingItem(PixelType.ToolHoe, 60);
        PostPickUp(QuestType.GetTool, item, PixelType.Maid);
        // Twelve updates are enough to take the order and start walking, but not to cover the 60
        // units to the hoe.
        for (int i = 0; i < 12; i++) w.Store.Update();
        Assert.Equal(StateID.MoveToTarget, refugee->stateID);

        // An ID that no unit in this test has, so looking up the item finds nothing while the hoe
        // itself still lies there.
        refugee->focusID = 999_999; // the item is gone
        for (int i = 0; i < 60; i++) w.Store.Update();

        Assert.Equal((PixelType.Refugee, StateID.Free), (refugee->type, refugee->stateID));
    }

    [Theory]
    [InlineData(100, 1)]
    [InlineData(1500, 1)]
    [InlineData(3000, -1)]
    public void Hunters_roam_rightward_up_to_2500_and_turn_back_beyond(float x, float dir)
    {
        var hunter = w.Spawn(PixelType.Hunter, PixelType.RoleNor11, r => r.pos = new Vector3(x, 0, 0));
        // Puts the idle timer far enough on that the very next update makes the hunter choose a
        // direction.
        hunter->curTime = 151;
        w.Store.Update();
        Assert.Equal((StateID.Wander, dir), (hunter->stateID, hunter->dir.X));
    }

    [Fact]
    public void After_its_scene_an_npc_returns_to_its_old_behaviour_and_look()
    {
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid2Blue, r => r.entityType = EntityType.Character);
        w.Store.ChangeRoleToAnotherType((IntPtr)maid, PixelType.NPC, true, new ChangePixelType(StateID.Act, PixelType.RoleNor0, EntityType.NPC));
        Assert.Equal((PixelType.NPC, StateID.Act), (maid->type, maid->stateID));
        // The length of the scene is drawn at random from one to just under two times NPCTime;
        // InRange includes both ends, hence the - 1.
        Assert.InRange(maid->showTime, DefineValue.NPCTime, 2 * DefineValue.NPCTime - 1);

        // Nothing asks for the change back: the scene has to run out by itself within these
        // updates.
        for (int i = 0; i < 2001 && maid->type == PixelType.NPC; i++) w.Store.Update();

        Assert.Equal(PixelType.Maid, maid->type);
        Assert.Equal(StateID.Free, maid->stateID);
        Assert.True(w.Store.GetEntityByKey(PixelType.Maid).CheckStateContains(StateID.Free, (IntPtr)maid));
    }
}
