/*
 * Runs the night raids and the enemies' attacks on an FsmWorld, where records are spawned with a
 * type and a look and the store is stepped by hand. The constructor registers movement data for
 * the zombie looks and listens for births, so a test can count the zombies the graveyard raises
 * without searching the store. The attack tests place a target in a grid themselves, step until
 * the enemy changes state, then read the outcome straight from the native record. The grids are
 * reached through a shared instance, so whatever a test puts in them is taken out again in a
 * finally block.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Enemies;

public sealed unsafe class NightRaidTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own world
    /// and an empty birth list.
    /// </summary>
    private readonly FsmWorld w = new();
    private readonly List<IntPtr> zombies = new();

    public NightRaidTests()
    {
        _ = w.Store;
        // A raised zombie may carry a look other than ZombieCute1, so the whole range from
        // ZombieCute1 to ZombieCute8 gets the same movement data.
        for (int look = PixelType.ZombieCute1; look <= PixelType.ZombieCute8; look++)
        {
            w.Store.AddMovenemtMap(look, new EntityMovementData
            {
                checkPosBegin = new Int2(1, 0),
                checkLen = new Int2(0, 2),
                showTime = 40,
                showTimeOffset = 0,
                attackData = new AttackData { beginTime = 0.5f, showTime = 30 },
            });
        }
        // The filter reads type, not pixelType: zombies share one type while their looks vary, so
        // a test on the look would miss some of them.
        EventManager.AddListener<BornEventData>(e =>
        {
            if (((PackPixelData*)e.packPixelDataIntPtr)->type == PixelType.Zombie) zombies.Add(e.packPixelDataIntPtr);
        });
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up anew on each use. The cast throws if the gate's first state is of another class,
    /// which fails the test at once.
    /// </summary>
    private StateBuildingZombieGraveyardFree Graveyard =>
        (StateBuildingZombieGraveyardFree)w.Store.GetEntityByKey(PixelType.EnemyBuildingMagicGate).fsm.FirstState;

    [Theory]
    [InlineData(1, 47, 1)]
    [InlineData(5, 32, 1)]
    [InlineData(10, 13, 2)] // a tenth day: the interval divided by 1.5
    [InlineData(20, 5, 2)]
    [InlineData(25, 6, 3)]
    [InlineData(30, 5, 6)]  // too short an interval becomes strength
    public void The_nights_cadence_quickens_and_strengthens_with_the_days(int day, int len, int level)
    {
        DataManager.Instance.BuildingData.day = day;
        // GetLen leaves its results in the state's len and level fields, so no graveyard has to be
        // spawned to read the cadence.
        Graveyard.GetLen(day);
        Assert.Equal((len, level), (Graveyard.len, Graveyard.level));
    }

    [Fact]
    public void The_graveyard_raises_zombies_from_dusk_until_daybreak()
    {
        // Day 1 gives an interval of 47 steps, as in the first row of the cadence test; the step
        // counts below rest on it.
        DataManager.Instance.BuildingData.day = 1;
        w.Spawn(PixelType.EnemyBuildingMagicGate, PixelType.EnemyBuildingMagicGate, r =>
        {
            r.entityType = EntityType.StaticEnvironment;
            r.pos = new Vector3(-1820, 0, 0);
        });
        // 100 steps would hold more than two whole intervals, so an empty list shows that time
        // alone raises nothing before dusk.
        for (int i = 0; i < 100; i++) w.Store.Update();
        Assert.Empty(zombies); // daytime

        var dusk = ObjectPool.Instance.PopObjectByType<Dusk>();
        dusk.day = 1;
        EventManager.Broadcast(dusk);
        // 95 updates are steps 0 to 94, so the third birth falls on the very last one; one update
        // fewer would leave two zombies.
        for (int i = 0; i < 95; i++) w.Store.Update();
        Assert.Equal(3, zombies.Count); // steps 0, 47 and 94 of the night
        var z = (PackPixelData*)zombies[0];
        // The check value is negative while the zombie is still searching; the explosion test
        // below shows it turn positive once it attacks.
        Assert.Equal((1, -EntityType.EnemyCheck, EntityType.Enemy), (z->hp, z->collisionCheck, z->entityType));
        Assert.InRange(z->pixelType, PixelType.ZombieCute1, PixelType.ZombieCute8);

        // No update runs between the broadcast and the check, so the zombies must die while the
        // event itself is handled.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        Assert.All(zombies, h => Assert.Equal(EntityState.Dead, ((PackPixelData*)h)->entityState));
        // Again more than two intervals, so a graveyard still at work after daybreak would push
        // the count past 3.
        for (int i = 0; i < 100; i++) w.Store.Update();
        Assert.Equal(3, zombies.Count);
    }

    /// <summary>
    /// Spawns a searching zombie with hit points, direction and check value set by hand, so that
    /// tests can place it without waiting for a night.
    /// </summary>
    private PackPixelData* Zombie(float x) => w.Spawn(PixelType.Zombie, PixelType.ZombieCute1, r =>
    {
        r.entityType = EntityType.Enemy;
        r.hp = 1;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 1);
        r.collisionCheck = -EntityType.EnemyCheck;
    });

    [Fact]
    public void A_zombie_that_finds_nothing_keeps_hopping_one_unit_a_step()
    {
        // One unit a step for 50 steps takes it from -500 to -450; nothing has been put in a grid,
        // so it has no reason to leave the Free state.
        var z = Zombie(-500);
        for (int i = 0; i < 50; i++) w.Store.Update();
        Assert.Equal(-450, z->pos.c0.X, 3);
        Assert.Equal(StateID.Free, z->stateID);
    }

    [Fact]
    public void A_zombie_that_finds_a_building_explodes_out_of_the_grid_and_is_spent()
    {
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.CharacterBuilding);
        // The wall is a loose record that no driver puts in the grid, so it is added by hand.
        // AddEntityToGrid returns the index of the cell used, which the finally block needs to
        // empty it.
        var wall = w.Loose(900);
        wall->pos.c0 = new Vector3(64, 0, 0);
        int n = GridListContainer.AddEntityToGrid(cells, (IntPtr)wall, wall->pos.c0, grids.GetMin, grids.Extend);
        try
        {
            var z = Zombie(0);
            w.Store.Update();
            // One update is enough to find the wall. The zombie then stops counting as an enemy,
            // moves like a grenade and has its check value turned from negative to positive.
            Assert.Equal((StateID.Act, EntityType.Default, MoveMethod.Grenade, EntityType.EnemyCheck), (z->stateID, z->entityType, z->moveMethod, z->collisionCheck));
            // c1 holds the target, here the wall's x of 64, while c0 is the current position.
            Assert.Equal(64, z->pos.c1.X);

            // The limit of 60 steps makes a zombie that never dies fail the next assertion instead
            // of hanging the run.
            for (int i = 0; i < 60 && z->entityState != EntityState.Dead; i++) w.Store.Update();
            // The entity type is Enemy again at death, although it was Default during the flight.
            Assert.Equal((EntityState.Dead, EntityType.Enemy), (z->entityState, z->entityType));
            // A total of zero means that no state list still holds the spent record.
            Assert.Equal(0, w.Store.GetEntityByKey(PixelType.Zombie).packFsmData.TotalCount);
        }
        finally
        {
            GridListContainer.EmptyCell(cells + n);
        }
    }

    [Fact]
    public void A_bursting_zombie_is_left_out_of_the_enemy_grid_so_no_guardian_sees_it()
    {
        w.Store.AddMovenemtMap(PixelType.Samurai, new EntityMovementData { checkLen = new Int2(0, 14), showTime = 60 });
        // With the guardian at -950, this zombie is 550 away and out of reach, while the bursting
        // one is only 150 away. Distance therefore cannot explain why the second goes unseen.
        var far = Zombie(-1500);    // beyond the guardian's reach of 448
        var burst = Zombie(-1100);
        var zombies = w.Store.GetEntityByKey(PixelType.Zombie);
        var lists = zombies.packFsmData;
        // Forces the attack without a target. Index 1 picks the second zombie spawned, and the
        // assertion below confirms that it was the one changed.
        zombies.fsm.PerformTransition(zombies.fsm.GetState(StateID.Free), Transition.Act, lists, 1);
        Assert.Equal((StateID.Act, EntityType.Default), (burst->stateID, burst->entityType));

        var guardian = w.Spawn(PixelType.AstarteOnDusk, PixelType.Samurai, r =>
        {
            r.entityType = EntityType.Character;
            r.collisionCheck = -EntityType.CharacterCheck;
            r.pos = new Vector3(-950, 0, 0);
            r.dir = new Vector2(-1, 1);
        });
        var post = w.Store.GetEntityByKey(PixelType.AstarteOnDusk).fsm.FirstState;
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.Enemy);
        // Native memory, so it is released by hand in the finally block.
        var driverList = new Varnelo.Engine.Collections.NativeList<IntPtr>(2);
        driverList.Add((IntPtr)far);
        driverList.Add((IntPtr)burst);
        // The enemies' driver rebuilds its grid from every record it holds, the bursting one included.
        var rebuild = new AddEntitiesToGridJob
        {
            pixelDatasMap = *w.Store.GetRolePixelDataDic(), intPtrList = driverList, grid = cells,
            vMid = grids.GetMin, extend = grids.Extend, category = EntityType.Enemy,
        };
        try
        {
            Varnelo.Engine.Jobs.JobSystem.ParallelFor(ref rebuild, 2, 1);
            // The job adds records of its own category, Enemy; the bursting one is Default at this
            // moment and so gets no grid cell.
            Assert.Equal(0, burst->gridPtrs.Length);
            Assert.False(Guard.Sees(post, (IntPtr)guardian));

            far->pos.c0.X = -1200; // the walking one comes into reach
            // The old entry has to go before the rebuild, because the job adds the record at its
            // new position and the earlier cell would otherwise keep it too.
            GridListContainer.RemoveEntityFromGrid((IntPtr)far, cells);
            Varnelo.Engine.Jobs.JobSystem.ParallelFor(ref rebuild, 2, 1);
            Assert.True(Guard.Sees(post, (IntPtr)guardian));
            // At -1200 the zombie is 250 from the guardian, inside the reach of 448, and the check
            // stores its position as the guardian's target.
            Assert.Equal(-1200, guardian->pos.c1.X);
        }
        finally
        {
            // Only the walking zombie is taken out, since the bursting one never entered the grid.
            GridListContainer.RemoveEntityFromGrid((IntPtr)far, cells);
            driverList.Dispose();
        }
    }

    [Theory]
    [InlineData(PixelType.Goblin, PixelType.Goblin, PixelType.BulletRifle, PixelType.BulletRifle, 0)]
    [InlineData(PixelType.BoomDog, PixelType.BoomDog, PixelType.BulletGrenade, PixelType.ZombieSkull, 3)]
    [InlineData(PixelType.Vampire, PixelType.Vampire, PixelType.BulletGrenade, PixelType.Bat, 4)]
    public void The_other_enemies_shoot_or_throw_at_what_they_find(int type, int look, int shotType, int shotLook, int curvePoints)
    {
        w.Store.AddMovenemtMap(look, new EntityMovementData
        {
            checkPosBegin = new Int2(1, 2),
            checkLen = new Int2(2, 4),
            showTime = 40,
            attackData = new AttackData { beginTime = 0.25f, showTime = 30 },
        });
        var shots = new List<IntPtr>();
        // Matches on the shot's type because the look can differ: the dog and the vampire both
        // throw a BulletGrenade, one looking like a ZombieSkull and the other like a Bat.
        EventManager.AddListener<BornEventData>(e =>
        {
            if (((PackPixelData*)e.packPixelDataIntPtr)->type == shotType) shots.Add(e.packPixelDataIntPtr);
        });
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.CharacterBuilding);
        var wall = w.Loose(900);
        wall->pos.c0 = new Vector3(96, 0, 0);
        int n = GridListContainer.AddEntityToGrid(cells, (IntPtr)wall, wall->pos.c0, grids.GetMin, grids.Extend);
        try
        {
            var enemy = w.Spawn(type, look, r =>
            {
                r.entityType = EntityType.Enemy;
                r.hp = 5;
                r.dir = new Vector2(1, 1);
                r.collisionCheck = -EntityType.EnemyCheck;
            });
            // The goblin keeps the cycle length its record already had (200 steps from its birth).
            for (int i = 0; i < 100 && shots.Count == 0; i++) w.Store.Update();
            Assert.Equal(StateID.Act, enemy->stateID);
            // Single also fails when the loop ran out of steps with no shot. The parent ID ties
            // the shot to this enemy, and the curve points tell a straight shot (0) from a thrown
            // one (3 or 4).
            var shot = (PackPixelData*)Assert.Single(shots);
            Assert.Equal((shotLook, enemy->ID, curvePoints), (shot->pixelType, shot->parentID, shot->bezierPoints.Length));
        }
        finally
        {
            GridListContainer.EmptyCell(cells + n);
        }
    }
}
