/*
 * Checks how the gun shop, the workbench and the tool stand respond to presses in a bare FsmWorld.
 * Each press is a broadcast FocusEntityDown; the tests then read the births noted by a listener,
 * the counters in BuildingData and the orders queued for the roles that fetch the goods. More
 * presses are sent than the quota allows, so the limits are tested as well as the production.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Buildings;

public sealed unsafe class ProductionTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<int> born = new();

    public ProductionTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(e => born.Add(((PackPixelData*)e.packPixelDataIntPtr)->type));
    }

    public void Dispose() => w.Dispose();

    private BuildingData Data => DataManager.Instance.BuildingData;

    private PackPixelData* At(int type, float x, int level = 1, uint parent = 0) => w.Spawn(type, type, r =>
    {
        r.level = level;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 0);
        r.parentID = parent;
    });

    /// <summary>
    /// Returns the first record of the type, dead or alive, or null when there is none; callers use
    /// it where a single one is expected.
    /// </summary>
    private PackPixelData* Find(int type)
    {
        foreach (var r in w.Store.SnapshotRecords())
            if (r.type == type) return (PackPixelData*)w.Store.GetIntPtrByKey(r.ID);
        return null;
    }

    private static void Press(PackPixelData* p)
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        e.intPtr = (IntPtr)p;
        EventManager.Broadcast(e);
    }

    private static List<QuestData> Orders(QuestType kind)
    {
        var all = new List<QuestData>();
        foreach (var list in QuestManager.Instance.QuestDataPackDic.questDic[kind].Values) all.AddRange(list);
        return all;
    }

    [Fact]
    public void At_flag_level_4_the_gun_shop_keeps_three_weapons_alive_for_soldiers_to_fetch()
    {
        Data.MajorCityLevel = 4;
        var shop = At(PixelType.BuildingGunShop, -750);
        // Two presses more than the quota of three, which must leave no trace in the births, the
        // count or the orders.
        for (int i = 0; i < 5; i++) Press(shop);

        Assert.Equal(3, born.FindAll(t => t == PixelType.WeaponShotGun).Count); // the stand's first entry
        Assert.Equal(3, Data.GunCount);
        var orders = Orders(QuestType.GetWeapon);
        Assert.Equal(3, orders.Count);
        Assert.All(orders, o => Assert.Equal((PixelType.CharacterSoldier, new Vector3(-750, 0, 0)), (o.toType, o.pos)));

        // Other records of the weapon category (a portal here) do not free the quota; a weapon does.
        var portal = At(PixelType.BuildingPortal, 0);
        portal->entityType = EntityType.Weapon;
        // Both deaths are sent before the count is read: 3 falling to 2 means that one of the two
        // freed a place. The second victim is a real weapon, found through the order that asks for
        // it to be fetched.
        foreach (var victim in new[] { (IntPtr)portal, (IntPtr)w.Store.GetIntPtrByKey(orders[0].focursID) })
        {
            var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
            die.intPtr = victim;
            EventManager.Broadcast(die);
        }
        Assert.Equal(2, Data.GunCount);
    }

    [Fact]
    public void A_workbench_keeps_two_tools_per_tower_level_and_makes_the_chosen_one()
    {
        var tower = At(PixelType.BuiildingWindmillTower, 1500, level: 2);
        var bench = Find(PixelType.BuildingWorkbench); // laid out by the tower
        var stand = At(PixelType.ToolShowStand, 1215);
        // The choice starts at the hoe and goes round three tools, so four presses end on index 4
        // % 3 = 1, the sickle.
        for (int i = 0; i < 4; i++) Press(stand);
        Assert.Equal(PixelType.BunnyGirlEar, EntityToolShowStand.Chosen);

        // A level 2 tower allows 2 x 2 = 4 tools, so the last two of six presses make nothing.
        for (int i = 0; i < 6; i++) Press(bench);

        Assert.Equal(4, born.FindAll(t => t == PixelType.BunnyGirlEar).Count);
        Assert.Equal(4, Data.toolCount);
        Assert.All(Orders(QuestType.GetTool), o => Assert.Equal(PixelType.BunnyGirl, o.toType));
        Assert.Equal(tower->ID, bench->parentID);
    }

    [Fact]
    public void The_tool_stands_ring_turns_to_the_chosen_tool_in_120_steps()
    {
        var stand = At(PixelType.ToolShowStand, 1215);
        // A ring at rest has its counter at RingSteps, even before the first press; a press sets
        // it to 0 to start the turn.
        Assert.Equal(StateToolShowStandFree.RingSteps, stand->curTime);
        Press(stand);
        Assert.Equal(0, stand->curTime);
        // Runs well past the end of the turn, to show that the counter stops at RingSteps and the
        // chosen tool stays at 90 degrees.
        for (int i = 0; i < 200; i++) w.Store.Update();
        Assert.Equal(StateToolShowStandFree.RingSteps, stand->curTime);
        Assert.Equal(90, StateToolShowStandFree.RingAngle(1, stand->curTime, Data.toolIndex));
    }
}
