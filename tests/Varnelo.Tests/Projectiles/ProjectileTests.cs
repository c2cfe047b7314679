/*
 * Spawns projectiles and a rampart's swords in a small world and advances it one
 * `w.Store.Update()` at a time, checking positions, states and the step of death. Shot builds a
 * projectile, then StepsUntilDead or a plain loop drives the store. xUnit makes a new instance per
 * test, so each test has its own world, disposed at its end. The tests keep raw pointers to the
 * entities and read them again after each update.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Projectiles;

public sealed unsafe class ProjectileTests : IDisposable
{
    private readonly FsmWorld w = new();

    public ProjectileTests() => _ = w.Store;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The check goes in negated, and two tests read it back positive straight after the spawn.
    /// Both times are written through the pointer once Spawn has returned, so the spawn callback
    /// never sees them.
    /// </summary>
    private PackPixelData* Shot(int type, uint parent, int showTime, Vector3 at = default, int shotTime = 0)
    {
        var p = w.Spawn(type, type, r =>
        {
            r.entityType = EntityType.bullet;
            r.parentID = parent;
            r.pos = at;
            r.dir = new Vector2(1, 0);
            r.collisionCheck = -EntityType.CharacterCheck;
        });
        p->showTime = showTime;
        p->shotTime = shotTime;
        return p;
    }

    /// <summary>
    /// Counts only its own updates: 1 means dead after the first one from here, whatever ran
    /// before. A projectile that outlives `max` gives -1, which fails the callers' checks.
    /// </summary>
    private int StepsUntilDead(PackPixelData* p, int max)
    {
        for (int i = 1; i <= max; i++)
        {
            w.Store.Update();
            if (p->entityState == EntityState.Dead) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(true, 30, 0, 32)]    // flies its time
    [InlineData(false, 500, 10, 1)]  // shooter gone: the shared pass takes it with its shooter
    public void Projectiles_live_their_time_and_not_much_longer_than_their_shooter(bool shooterLives, int showTime, int shotTime, int steps)
    {
        var shooter = w.Spawn(PixelType.WeaponShotGun, PixelType.WeaponShotGun, r => r.entityType = EntityType.Weapon);
        // No entity is spawned with 999_999, so the pellet's parent cannot be found and it dies on
        // the first step, despite a showTime of 500.
        uint id = shooterLives ? shooter->ID : 999_999;
        var pellet = Shot(PixelType.BulletShotGun, id, showTime, shotTime: shotTime);
        Assert.Equal((EntityType.CharacterCheck, CheckSize.Size1024), (pellet->collisionCheck, pellet->checkSize));
        Assert.Equal(steps, StepsUntilDead(pellet, 1000));
    }

    [Theory]
    [InlineData(PixelType.BulletServoSkull, 400f, 16f)]  // a bolt straight ahead, down to a zombie's middle
    [InlineData(PixelType.BulletWaterspout, 42f, 0f)]    // a column running along the ground, 2 a step
    public void Servo_bolts_and_waterspouts_fly_their_own_way_for_their_time(int type, float distance, float height)
    {
        var shot = Shot(type, 0, 20, new Vector3(100, 40, 0));
        Assert.Equal(EntityType.CharacterCheck, shot->collisionCheck); // it hits
        // With showTime 20 the shot is still there after 21 updates and dies on the 22nd, the same
        // two extra steps as 30 giving 32 above. The waterspout's 42 is 21 updates of 2.
        for (int i = 0; i < 21; i++) w.Store.Update();
        Assert.Equal(100 + distance, shot->pos.c0.X, 3);
        Assert.Equal(height, shot->pos.c0.Y, 3);
        Assert.Equal(1, StepsUntilDead(shot, 5));
        Assert.Empty(w.LinesWith("ERROR"));
    }

    [Fact]
    public void A_blast_goes_off_at_step_19_and_its_explosion_lasts_about_51_steps()
    {
        var blast = Shot(PixelType.BulletBlastStaff, 0, 1000, new Vector3(0, 0, 0));
        for (int i = 0; i < 19; i++) w.Store.Update();
        Assert.Equal(StateID.Wander, blast->stateID);
        // The twentieth update turns the blast into its explosion. From there it dies within 50 to
        // 52 more, so the showTime of 1000 is not what ends it.
        w.Store.Update();
        Assert.Equal((StateID.Free, MoveMethod.Grenade, 3), (blast->stateID, blast->moveMethod, blast->isPixelMap));
        int left = StepsUntilDead(blast, 200);
        Assert.InRange(left, 50, 52);
    }

    [Fact]
    public void The_rampart_swords_circle_above_it_in_mirror_image_and_fight_from_dusk()
    {
        var rampart = w.Spawn(PixelType.BuildingRampart, PixelType.BuildingRampart, r =>
        {
            r.level = 2;
            r.pos = new Vector3(-1000, 0, 0);
            r.dir = new Vector2(1, 0);
        });
        // Spawning the rampart is enough to create both swords; no update is needed first.
        var swords = w.Store.GetEntityByKey(PixelType.BulletFlyingSword).packFsmData;
        Assert.Equal(2, swords.Count(StateID.Free));
        w.Store.Update();
        var a = (PackPixelData*)swords.GetList(StateID.Free)->Ptr[0];
        var b = (PackPixelData*)swords.GetList(StateID.Free)->Ptr[1];
        // The rampart stands at x = -1000, so the swords are 150 to either side of it: -850 and
        // -1150, both at height 75. Which sword is `a` depends on the list order.
        Assert.Equal(new Vector2(-850, 75), new Vector2(a->pos.c0.X, a->pos.c0.Y));
        Assert.Equal(new Vector2(-1150, 75), new Vector2(b->pos.c0.X, b->pos.c0.Y));
        Assert.Equal(0, a->moveMethod);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        // The new move method is read only after a further update follows the broadcast.
        w.Store.Update();
        Assert.Equal((MoveMethod.WeaponMelee, MoveMethod.WeaponMelee), (a->moveMethod, b->moveMethod));
        Assert.Equal(2, a->hp);
    }
}
