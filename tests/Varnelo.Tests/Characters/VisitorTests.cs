/*
 * Follows a carriage and its three aristocrats from arrival to departure. On arrival the carriage
 * changes type in place and posts leave offers, which the passengers take up when their stay is
 * over. It drives off when all three have boarded or when its waiting time has run out, and takes
 * back the offers that are left. The city level decides which of the two endings a test gets, so
 * it is set before the carriage is spawned.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Characters;

public sealed unsafe class VisitorTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<IntPtr> aristocrats = new();

    public VisitorTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(e =>
        {
            if (((PackPixelData*)e.packPixelDataIntPtr)->type == PixelType.Aristocracy) aristocrats.Add(e.packPixelDataIntPtr);
        });
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Adds up the lists under the AristocracyLeave kind, so the result is the number of open
    /// offers whatever key they are filed under.
    /// </summary>
    private static int LeaveOffers()
    {
        int n = 0;
        foreach (var list in QuestManager.Instance.QuestDataPackDic.questDic[QuestType.AristocracyLeave].Values) n += list.Count;
        return n;
    }

    [Fact]
    public void A_carriage_brings_three_aristocrats_and_takes_them_home_once_all_three_have_boarded()
    {
        DataManager.Instance.BuildingData.MajorCityLevel = 0; // no stay: they want to go home at once
        var carriage = w.Spawn(PixelType.CarriageCome, PixelType.CarriageCome, r =>
        {
            r.entityType = EntityType.NPC;
            r.pos = new Vector3(2500, 0, 0);
            r.dir = new Vector2(1, 1);
        });

        int steps = 0;
        while (carriage->type == PixelType.CarriageCome && steps < 2000) { w.Store.Update(); steps++; }
        Assert.Equal(PixelType.CarriageBack, carriage->type);
        Assert.InRange(carriage->pos.c0.X, -505f, -495f);
        Assert.InRange(steps, 990, 1010); // 3000 units at 3 per step
        Assert.Equal(StateCarriageBackFree.LeaveOffers, LeaveOffers());

        // Up to about 1000 steps out to its spot and 1000 back for each, then 1000 steps' drive home.
        for (int i = 0; i < 6000 && carriage->entityState != EntityState.Dead; i++) w.Store.Update();

        Assert.Equal(3, aristocrats.Count);
        foreach (var a in aristocrats)
        {
            var p = (PackPixelData*)a;
            Assert.Equal(EntityState.Dead, p->entityState);
            // InRange includes both ends, so RoleNor2 and RoleNor6 themselves are accepted looks.
            Assert.InRange(p->pixelType, PixelType.RoleNor2, PixelType.RoleNor6);
        }
        // For a waiting carriage `renderTime` counts the passengers on board, so it ends at 3 here
        // and stays 0 in the next test.
        Assert.Equal(3, carriage->renderTime);
        Assert.Equal(EntityState.Dead, carriage->entityState); // drove off at x 2500
        Assert.InRange(carriage->pos.c0.X, 2495f, 2505f);
        Assert.Equal(0, LeaveOffers());
    }

    [Fact]
    public void A_carriage_that_waited_long_enough_leaves_with_fewer_and_withdraws_its_offers()
    {
        DataManager.Instance.BuildingData.MajorCityLevel = 30; // they stay far longer than the carriage waits
        // Starts in the waiting form at the stop, -500, which skips the drive of about 1000 steps.
        var carriage = w.Spawn(PixelType.CarriageBack, PixelType.CarriageBack, r =>
        {
            r.entityType = EntityType.NPC;
            r.pos = new Vector3(-500, 0, 0);
        });
        // Runs two updates beyond the waiting time, so the limit is passed and the carriage has
        // changed state.
        for (int i = 0; i < StateCarriageBackFree.WaitTime + 2; i++) w.Store.Update();
        Assert.Equal(StateID.MoveToTarget, carriage->stateID);
        Assert.Equal(0, carriage->renderTime);
        Assert.Equal(0, LeaveOffers());
        Assert.All(aristocrats, a => Assert.NotEqual(EntityState.Dead, ((PackPixelData*)a)->entityState));
    }
}
