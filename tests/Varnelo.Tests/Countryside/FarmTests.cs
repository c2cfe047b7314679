/*
 * Runs the farm's production chain step by step: a plot plants a crop, the crop ripens and posts a
 * harvest order, a maid carries the produce to a dish, and a full dish or the apple tree posts
 * orders of its own. Tests spawn entities through At or w.Spawn, advance the simulation with
 * w.Store.Update, and then read the records through pointers and the orders from QuestManager. A
 * listener set up in the constructor collects the pointer of each entity announced as born.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Countryside;

public sealed unsafe class FarmTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<IntPtr> births = new();

    public FarmTests()
    {
        _ = w.Store;
        // Copies the pointer out of the event, since the record itself is cleared and pooled after
        // the broadcast.
        EventManager.AddListener<BornEventData>(e => births.Add(e.packPixelDataIntPtr));
    }

    public void Dispose() => w.Dispose();

    private List<IntPtr> BornOf(int type) => births.FindAll(h => ((PackPixelData*)h)->type == type);

    private static List<QuestData> Orders(QuestType kind)
    {
        var all = new List<QuestData>();
        foreach (var list in QuestManager.Instance.QuestDataPackDic.questDic[kind].Values) all.AddRange(list);
        return all;
    }

    /// <summary>
    /// Uses type for both the entity and its look. more runs last, so it can override the level,
    /// position and direction set here.
    /// </summary>
    private PackPixelData* At(int type, float x, int level = 1, Action<PackEntityData> more = null) => w.Spawn(type, type, r =>
    {
        r.level = level;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 1);
        more?.Invoke(r);
    });

    [Fact]
    public void A_plot_plants_a_crop_that_ripens_in_three_stages_and_asks_for_its_harvest()
    {
        var plot = At(PixelType.EnvironmentFieldGrid, 300, level: 3);
        Assert.InRange(plot->showTime, 200, 499);
        int steps = 0;
        // Counts the updates until the first crop is born. The limit of 600 lies above the highest
        // showTime of 499, so a plot that never plants ends the loop and fails the check.
        while (BornOf(PixelType.EnvironmentCropRice).Count == 0 && steps < 600) { w.Store.Update(); steps++; }

        Assert.Equal(plot->showTime, steps);
        var seed = (PackPixelData*)BornOf(PixelType.EnvironmentCropRice)[0];
        Assert.Contains(seed->pixelType, StateEnvironmentFieldGridFree.CropKinds);
        Assert.Equal((seed->pixelType + 3, plot->ID, EntityType.Weapon), (seed->targetPixelType, seed->parentID, seed->entityType));

        // Allows 1001 updates for each of the three growth stages. A stage arrives as a new birth,
        // so with the seed there are four.
        for (int i = 0; i < 3 * 1001; i++) w.Store.Update();

        var stages = BornOf(PixelType.EnvironmentCropRice).ConvertAll(h => ((PackPixelData*)h)->pixelType);
        Assert.Equal(new[] { seed->targetPixelType - 3, seed->targetPixelType - 2, seed->targetPixelType - 1, seed->targetPixelType }, stages);
        var ripe = (PackPixelData*)BornOf(PixelType.EnvironmentCropRice)[3];
        Assert.Equal(3, ripe->fallingCoin);
        var order = Assert.Single(Orders(QuestType.Maid));
        Assert.Equal((ripe->ID, 16, "EntityEnvironmentCropRice", "CreateItem"), (order.focursID, order.priority, order.typeName, order.methodName));
    }

    /// <summary>World heights of a look's lowest and highest opaque pixel rows (bottom edge, top edge).</summary>
    private (float bottom, float top) Rows(int look)
    {
        var pm = w.Store.GetRolePixelDataByType(look);
        Assert.True(pm.pixelCount > 0, $"look {look} has no pixels");
        // A row is 2 * size high in the world. The top edge needs high + 1, since a row's index
        // marks its lower edge: with size 0.5, showPos.Y 0 and rows 0 to 3, the result is 0 and 4.
        float unit = 2f * pm.size, low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < pm.pixelCount; i++)
        {
            low = Math.Min(low, pm.pixelPos[i].Y);
            high = Math.Max(high, pm.pixelPos[i].Y);
        }
        return (unit * low + pm.showPos.Y, unit * (high + 1) + pm.showPos.Y);
    }

    [Fact]
    public void Every_crop_stage_stands_on_its_plot_with_at_most_its_lowest_row_in_the_soil()
    {
        var looks = RoleTemPlate.LoadFromResources();
        try
        {
            // The looks must be registered before Rows can read their pixels, and they are
            // disposed only after the checks have finished.
            looks.Register(w.Store);
            AssertCropsStandOnTheSoil();
        }
        finally { looks.Dispose(); }
    }

    private void AssertCropsStandOnTheSoil()
    {
        var (_, soil) = Rows(PixelType.EnvironmentFieldGrid);
        float row = 2f * w.Store.GetRolePixelDataByType(PixelType.EnvironmentFieldGrid).size;
        foreach (int first in StateEnvironmentFieldGridFree.CropKinds)
            for (int look = first; look <= first + 3; look++)
            {
                var (bottom, top) = Rows(look);
                // The bottom may sink at most one pixel row below the plot's top edge, and the
                // next check wants at least one row above it.
                Assert.True(bottom >= soil - row, $"look {look}: its pixels from {bottom} are buried in the plot's soil up to {soil}");
                Assert.True(top >= soil + row, $"look {look}: nothing shows over the soil ({top} against {soil})");
            }
    }

    [Fact]
    public void A_maid_harvests_the_ripe_crop_and_takes_the_produce_to_the_nearest_dish()
    {
        var farDish = At(PixelType.BuildingCollectionDish, -800);
        // From the crop at 300 this dish is 200 away, while the one at -800 is 1100 away.
        var dish = At(PixelType.BuildingCollectionDish, 500);
        var plot = At(PixelType.EnvironmentFieldGrid, 300, level: 2);
        plot->curTime = 1000; // planted already
        // Spawned with look and target equal, so it counts as ripe and the test needs no growing
        // time.
        var crop = At(PixelType.EnvironmentCropRice, 300, more: r =>
        {
            r.pixelType = PixelType.EnvironmentCorn4;
            r.targetPixelType = PixelType.EnvironmentCorn4;
            r.parentID = plot->ID;
        });
        crop->fallingCoin = 2;
        ((EntityEnvironmentCropRice)w.Store.GetEntityByKey(PixelType.EnvironmentCropRice)).PostHarvest(in *crop);
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black, r => r.pos = new Vector3(350, 0, 0));

        PackPixelData* item = null;
        bool carried = false;
        for (int i = 0; i < 1000; i++)
        {
            w.Store.Update();
            if (item == null && BornOf(PixelType.Item32).Count > 0) item = (PackPixelData*)BornOf(PixelType.Item32)[0];
            // Past 400 the maid is on the way from the crop at 300 to the dish at 500, so this
            // shows the item travelling with her and not just being born at the crop.
            if (item != null && item->parentID == maid->ID && maid->pos.c0.X > 400) carried = true;
            if (item != null && item->entityState == EntityState.Dead) break;
        }

        Assert.Equal(EntityState.Dead, crop->entityState);
        Assert.True(item != null && carried);
        Assert.Equal((EntityState.Dead, 2, PixelType.Item32), (item->entityState, item->fallingCoin, item->pixelType));
        Assert.Equal(1, dish->renderTime); // one delivery counts once
        Assert.Equal(0, farDish->renderTime);
        Assert.InRange(maid->pos.c0.X, 495f, 505f);
        Assert.Null(QuestManager.Instance.GetQuestLookUpByID(maid->ID));
        Assert.InRange(plot->curTime, 0, 999); // the plot started over at the harvest
    }

    [Theory]
    [InlineData(EntityCollectionDish.FullCount)]
    [InlineData(EntityCollectionDish.FullCount + 1)] // two deliveries in one step stepped over the mark
    public void A_full_dish_is_emptied_by_a_maid(int deliveries)
    {
        var dish = At(PixelType.BuildingCollectionDish, 500);
        Assert.Single(BornOf(PixelType.BuildingPortal)); // the dish's own portal
        dish->renderTime = deliveries;
        w.Store.Update();
        var order = Assert.Single(Orders(QuestType.Maid));
        Assert.Equal((0, "ResetCount", 500, 8), (dish->renderTime, order.methodName, order.showTime, order.animIndexAct));

        // Posting the order already zeroed the count; 12 makes the reset done by the action itself
        // visible.
        dish->renderTime = 12;
        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black);
        maid->focusID = dish->ID;
        Assert.True(order.action((IntPtr)maid));
        Assert.Equal(0, dish->renderTime);
    }

    [Fact]
    public void The_apple_tree_orders_every_fruit_picked_every_5000_steps()
    {
        var tree = At(PixelType.EnvironmentCropAppleTree1, 1128);
        for (int i = 0; i < 4999; i++) w.Store.Update();
        // Nothing is posted after 4999 updates; the 5000th posts one order per fruit.
        Assert.Empty(Orders(QuestType.Maid));
        w.Store.Update();
        Assert.Equal(StateEnvironmentAppleTreeFree.Fruits, Orders(QuestType.Maid).Count);
        Assert.Equal(0, tree->renderTime);

        var maid = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black, r => r.level = 6);
        var order = QuestManager.Instance.GetQuestData(maid->pos.c0, QuestType.Maid, maid->ID);
        maid->focusID = tree->ID;
        // One call picks one fruit: renderTime goes from 0 to 1, an apple is born with the maid as
        // its parent, and the action returns false, unlike the dish's action, which returns true
        // on its first call.
        Assert.False(order.action((IntPtr)maid));
        Assert.Equal(1, tree->renderTime);
        var apple = (PackPixelData*)Assert.Single(BornOf(PixelType.Item32));
        Assert.Equal((8, maid->ID, 2), (apple->fallingCoin, apple->parentID, apple->isWeapon));
        Assert.Equal("ActionFuncExtra1", order.methodName);
    }
}
