/*
 * Checks whether a walking record goes straight to its target or takes a pair of portals.
 * DoBeforeEntering plans the route and Act then moves the record by one step. The columns of pos
 * carry the plan: c0 is the current place, c1 the target, c2 the entrance and c3 the exit.
 */
using System.Numerics;

namespace Varnelo.Tests.Fsm;

public sealed unsafe class PortalWalkTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly FSMSystem fsm = new();
    private readonly PackFSMData lists = new();
    private readonly StateCharacterMoveToTarget walk;

    public PortalWalkTests()
    {
        walk = new StateCharacterMoveToTarget(fsm);
        fsm.AddState(walk);
    }

    public void Dispose()
    {
        lists.Dispose();
        w.Dispose();
    }

    private void Portal(float x) => w.Spawn(PixelType.BuildingPortal, PixelType.BuildingPortal, r =>
    {
        r.pos = new Vector3(x, 35, 0);
        r.entityType = EntityType.Weapon;
    });

    private PackPixelData* Walker(float x, float target)
    {
        var p = w.Loose(1);
        p->pos.c0.X = x;
        p->pos.c1.X = target;
        return p;
    }

    [Fact]
    public void A_long_walk_heads_for_the_nearest_portal_and_steps_out_at_the_one_nearest_the_target()
    {
        Portal(0);
        Portal(1000);
        var p = Walker(5, 990);

        walk.DoBeforeEntering(lists, (IntPtr)p);
        Assert.Equal((0f, 1000f), (p->pos.c2.X, p->pos.c3.X));
        Assert.Equal(-1, p->dir.X); // away from the target, toward the entrance

        // One step is enough because the entrance at 0 is just 5 away from the walker. It comes
        // out at 1000, past the target at 990, so it still faces left.
        walk.Act(lists);
        Assert.Equal(1000, p->pos.c0.X);
        Assert.Equal(-1, p->dir.X); // the target lies behind the exit
    }

    [Fact]
    public void Without_a_portal_pair_the_walk_goes_straight()
    {
        var p = Walker(5, 990);
        walk.DoBeforeEntering(lists, (IntPtr)p);
        walk.Act(lists);
        Assert.Equal((1f, 5 + DefineValue.CharacterSpeed), (p->dir.X, p->pos.c0.X));
    }
}
