using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Weapons;

/// <summary>A carried rifle's attack cycle against an enemy entered by hand in the enemy grid.</summary>
public sealed unsafe class AttackCycleTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<int> shotSteps = new();
    private int step;
    private PackPixelData* enemy;
    private int enemyCell = -1;

    public AttackCycleTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(e =>
        {
            int type = ((PackPixelData*)e.packPixelDataIntPtr)->type;
            if (type == PixelType.BulletRifle || type == PixelType.BulletServoSkull) shotSteps.Add(step);
        });
    }

    public void Dispose()
    {
        if (enemyCell >= 0) GridListContainer.EmptyCell(GridListContainer.Instance.GetGridPtr(EntityType.Enemy) + enemyCell);
        w.Dispose();
    }

    private void Cycle(int showTime, float beginTime, float rotationTime = 0.2f, int weapon = PixelType.WeaponRifle) =>
        w.Store.AddMovenemtMap(weapon, new EntityMovementData
        {
            checkLen = new Int2(0, 8),
            showTime = showTime,
            rotationTime = rotationTime,
            attackData = new AttackData { beginTime = beginTime, showTime = 30 },
        });

    private void EnemyAt(float x)
    {
        var grids = GridListContainer.Instance;
        enemy = w.Loose(900);
        enemy->pos.c0 = new Vector3(x, 0, 0);
        enemyCell = GridListContainer.AddEntityToGrid(grids.GetGridPtr(EntityType.Enemy), (IntPtr)enemy, enemy->pos.c0, grids.GetMin, grids.Extend);
    }

    /// <summary>A soldier-like holder (a build sign: its behaviour never moves it) and the rifle in its hand.</summary>
    private void Armed(out PackPixelData* holder, out PackPixelData* rifle, int weapon = PixelType.WeaponRifle)
    {
        holder = w.Spawn(PixelType.BuildingDefault, PixelType.BuildingDefault, r =>
        {
            r.entityType = EntityType.Character;
            r.dir = new Vector2(1, 1);
        });
        uint holderID = holder->ID;
        rifle = w.Spawn(weapon, weapon, r =>
        {
            r.entityType = EntityType.Weapon;
            r.collisionCheck = EntityType.CharacterCheck;
            r.isWeapon = 1;
            r.parentID = holderID;
            r.dir = new Vector2(1, 1);
        });
    }

    /// <summary>Runs store steps, counted by <see cref="step"/>.</summary>
    private void Run(int steps)
    {
        for (int i = 0; i < steps; i++, step++) w.Store.Update();
    }

    /// <summary>Arms the holder and runs the step in which the rifle is taken, sees the enemy and starts its cycle.</summary>
    private void Attacking(out PackPixelData* holder, out PackPixelData* rifle, int weapon = PixelType.WeaponRifle)
    {
        Armed(out holder, out rifle, weapon);
        w.Store.Update();
        Assert.Equal(StateID.Act, rifle->stateID);
        step = 0;
        shotSteps.Clear();
    }

    [Theory]
    [InlineData(0, 0.5f, new[] { 0, 2, 4, 6 })]  // a cycle of length 0 fires at once and every other step
    [InlineData(10, 0f, new[] { 0, 12 })]        // beginTime 0: on the cycle's first step
    [InlineData(10, 1f, new[] { 10, 22 })]       // beginTime 1: at its end, the last step but one of the 12
    [InlineData(10, 0.5f, new[] { 5, 17 })]
    public void The_cycle_fires_at_its_set_moment_and_starts_over(int showTime, float beginTime, int[] expected)
    {
        Cycle(showTime, beginTime);
        EnemyAt(200);
        Attacking(out _, out _);

        Run(expected[^1] + 1);

        Assert.Equal(expected, shotSteps.Where(s => s <= expected[^1]));
    }

    [Fact]
    public void A_rifle_keeps_its_cycle_while_its_holder_walks_away_and_rests_only_at_the_cycles_end()
    {
        Cycle(40, 0.5f);
        EnemyAt(100);
        Attacking(out var holder, out var rifle);

        // The holder walks off at once. The enemy is out of the rifle's reach from step 35 on, yet the
        // shot of the cycle was out at step 20 and the rifle holds its attack until the cycle is over.
        holder->stateID = StateID.MoveToTarget;
        int freeAt = -1;
        for (int i = 0; i < 60; i++, step++)
        {
            holder->pos.c0.X -= 4;
            w.Store.Update();
            if (freeAt < 0 && rifle->stateID == StateID.Free) freeAt = step;
        }

        Assert.Equal(new[] { 20 }, shotSteps);
        Assert.Equal(42, freeAt); // the cycle's steps 0 to 41, then the search finds nothing
        Assert.Equal(holder->pos.c0.X - 16, rifle->pos.c0.X, 3); // carried along all the while
    }

    [Fact]
    public void The_servo_skull_hovers_over_its_holder_and_fires_its_own_bolts()
    {
        Cycle(30, 0.5f, weapon: PixelType.WeaponServoSkull);
        EnemyAt(200);
        Attacking(out var holder, out var skull, PixelType.WeaponServoSkull);
        Run(20);
        Assert.Equal(new[] { 15 }, shotSteps);
        Assert.InRange(skull->pos.c0.Y - holder->pos.c0.Y, 24f + 24f - 4f, 24f + 24f + 4f); // its carrying point and the hover
        Assert.Empty(w.LinesWith("ERROR"));
    }

    [Fact]
    public void A_fighter_turns_from_an_angle_below_level_to_the_same_angle_above()
    {
        w.Store.AddMovenemtMap(PixelType.Goblin, new EntityMovementData
        {
            checkLen = new Int2(0, 8), angle = 30, showTime = 20, rotationTime = 0.5f,
            attackData = new AttackData { beginTime = 0.9f, showTime = 30 },
        });
        var goblin = w.Spawn(PixelType.Goblin, PixelType.Goblin, r => r.entityType = EntityType.Enemy);
        var lists = w.Store.GetEntityByKey(PixelType.Goblin).packFsmData;
        var attack = (StateEntityAttack)w.Store.GetEntityByKey(PixelType.Goblin).fsm.GetState(StateID.Act);
        attack.DoBeforeEntering(lists, (IntPtr)goblin);
        goblin->curTime = 0;
        goblin->showTime = 20;
        goblin->pos.c0.Z = goblin->pos.c2.Z = -30;
        goblin->pos.c1.Z = 30;

        for (int i = 0; i < 6; i++) attack.DoAction(lists);

        Assert.Equal(0f, goblin->pos.c0.Z, 3); // halfway through its 10 turning steps: from -30 to 0
    }
}
