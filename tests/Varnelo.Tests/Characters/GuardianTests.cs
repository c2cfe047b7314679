/*
 * Follows hired fighters, soldiers and drop pots through day and night by broadcasting Dusk,
 * Daybreak or Morning and stepping the store. A guardian has a day form, a night form that stands
 * at its post, and a fighting form taken from `toType`, and it moves between them in one and the
 * same unit. Enemies are entered by hand in the shared enemy grid, which is where the guardians'
 * view finds them, so a test empties the cell again when the enemy should be gone. Births are
 * collected in `born` to see what was fired or let out.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Characters;

public sealed unsafe class GuardianTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<int> born = new();

    public GuardianTests()
    {
        _ = w.Store;
        // Gives the samurai its view and attack timing before a guardian is spawned. The knight is
        // another fighter, so its test registers an entry of its own.
        w.Store.AddMovenemtMap(PixelType.Samurai, new EntityMovementData
        {
            checkPosBegin = new Int2(0, 0),
            checkLen = new Int2(0, 14), // sees past the 400 it backs off to
            showTime = 60,
            attackData = new AttackData { beginTime = 0.5f, showTime = 40 },
        });
        EventManager.AddListener<BornEventData>(e => born.Add(((PackPixelData*)e.packPixelDataIntPtr)->type));
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void At_dusk_a_guardian_takes_its_post_and_fights_what_comes_into_view()
    {
        var guardian = w.Spawn(PixelType.AstarteDaybreak, PixelType.Samurai, r =>
        {
            r.entityType = EntityType.Character;
            r.toType = PixelType.Samurai;
            r.collisionCheck = -EntityType.CharacterCheck;
            r.dir = new Vector2(-1, 1);
        });
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        for (int i = 0; i < 600 && guardian->type != PixelType.AstarteOnDusk; i++) w.Store.Update();
        Assert.Equal(PixelType.AstarteOnDusk, guardian->type);
        // The post lies at x -950, and arrival is accepted within 5 units of it.
        Assert.InRange(guardian->pos.c0.X, -955f, -945f);

        // An enemy coming at the post, not yet too close.
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.Enemy);
        var zombie = w.Loose(777);
        zombie->pos.c0 = new Vector3(-1200, 0, 0);
        // The returned number is the cell's index in the grid, kept so that this very cell can be
        // emptied below.
        int n = GridListContainer.AddEntityToGrid(cells, (IntPtr)zombie, zombie->pos.c0, grids.GetMin, grids.Extend);
        try
        {
            w.Store.Update();
            // The unit now has the form given in `toType`, while `fromType` keeps the night form,
            // the one it returns to once its view is empty.
            Assert.Equal((PixelType.Samurai, PixelType.AstarteOnDusk), (guardian->type, guardian->fromType));
            for (int i = 0; i < 60; i++) w.Store.Update();
            Assert.Contains(PixelType.BulletFireSword, born);
        }
        finally
        {
            // Done in a finally block so that a failed assertion does not leave the enemy in the
            // shared grid. The steps that follow also rely on the view being empty.
            GridListContainer.EmptyCell(cells + n);
        }

        // Nothing left in view: back to the post.
        for (int i = 0; i < 300 && guardian->type != PixelType.AstarteOnDusk; i++) w.Store.Update();
        Assert.Equal(PixelType.AstarteOnDusk, guardian->type);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        w.Store.Update();
        Assert.Equal(PixelType.AstarteDaybreak, guardian->type);
    }

    [Fact]
    public void Soldiers_line_up_at_their_posts_at_dusk_and_stand_down_in_the_morning()
    {
        // Pointers cannot be type arguments in C#, so the units are stored as IntPtr and cast back
        // where they are read.
        var soldiers = new List<IntPtr>();
        for (int k = 0; k < 2; k++)
            soldiers.Add((IntPtr)w.Spawn(PixelType.CharacterSoldier, PixelType.RoleWarrior, r => { r.entityType = EntityType.Character; r.pos = new Vector3(-500, 0, 0); }));
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        for (int i = 0; i < 400; i++) w.Store.Update();

        // Compares the targets in `pos.c1`, not the positions in `pos.c0`. The list keeps the
        // order of spawning: the first soldier gets -925 and the second stands 15 further in, at
        // -910.
        var posts = soldiers.ConvertAll(h => (((PackPixelData*)h)->stateID, ((PackPixelData*)h)->pos.c1.X));
        Assert.Equal(new[] { (StateID.Act, -925f), (StateID.Act, -910f) }, posts);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Morning>());
        w.Store.Update();
        Assert.All(soldiers, h => Assert.Equal(StateID.Free, ((PackPixelData*)h)->stateID));
    }

    [Fact]
    public void A_tap_shows_the_next_fighter_for_hire_and_crystals_hire_it_as_a_guardian()
    {
        var visitor = EntityFreeRole.Spawn(PixelType.Samurai, new Vector3(-150, 0, 0), new Vector2(1, 1));
        var down = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        down.intPtr = visitor;
        EventManager.Broadcast(down);
        // A tap removes the fighter on show at once, without an update, and puts another in its
        // place.
        Assert.Equal(EntityState.Dead, ((PackPixelData*)visitor)->entityState);
        var behaviour = w.Store.GetEntityByKey(PixelType.FreeRole);
        // Slot 1, not slot 0: the tapped visitor was entered first, and no update has run since
        // its death.
        var next = (PackPixelData*)behaviour.packFsmData.GetList(StateID.Free)->Ptr[1];
        Assert.Equal((PixelType.RoleEnchanter, PixelType.RoleEnchanter), (next->pixelType, next->toType));

        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)next;
        up.type = 1;
        up.coinCost = 8;
        EventManager.Broadcast(up);
        // The cost is taken from the crystals, although the event's field is called `coinCost`: 8
        // paid with 2 left means a starting stock of 10.
        Assert.Equal(2, DataManager.Instance.BuildingData.crystal);
        // The hired fighter is found under the day form's behaviour, in the first slot because no
        // other guardian exists in this test. Its `toType` holds the form it will fight in.
        var hired = (PackPixelData*)w.Store.GetEntityByKey(PixelType.AstarteDaybreak).packFsmData.GetList(StateID.Free)->Ptr[0];
        Assert.Equal((PixelType.RoleEnchanter, PixelType.RoleEnchanter, -EntityType.CharacterCheck), (hired->pixelType, hired->toType, hired->collisionCheck));
    }

    /// <summary>
    /// Spawns a guardian in its day form, with the samurai as the form it takes when an enemy comes
    /// into view. Tests that need it at its post broadcast Dusk and step until its type is the
    /// night form.
    /// </summary>
    private PackPixelData* Guardian(float x = 0) => w.Spawn(PixelType.AstarteDaybreak, PixelType.Samurai, r =>
    {
        r.entityType = EntityType.Character;
        r.toType = PixelType.Samurai;
        r.collisionCheck = -EntityType.CharacterCheck;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(-1, 1);
    });

    /// <summary>An enemy entered by hand in the enemy grid; <paramref name="cell"/> is emptied by the caller.</summary>
    private PackPixelData* Enemy(float x, out int cell)
    {
        var grids = GridListContainer.Instance;
        var enemy = w.Loose(777);
        // The position has to be set before the unit is added, because the cell is worked out from
        // it.
        enemy->pos.c0 = new Vector3(x, 0, 0);
        cell = GridListContainer.AddEntityToGrid(grids.GetGridPtr(EntityType.Enemy), (IntPtr)enemy, enemy->pos.c0, grids.GetMin, grids.Extend);
        return enemy;
    }

    /// <summary>
    /// Turns the index handed out by `Enemy` back into a cell pointer by adding it to the start of
    /// the enemy grid.
    /// </summary>
    private static void Empty(int cell) => GridListContainer.EmptyCell(GridListContainer.Instance.GetGridPtr(EntityType.Enemy) + cell);

    [Fact]
    public void A_guardian_hired_at_night_starts_in_its_day_form_and_heads_for_its_post_at_once()
    {
        // Dusk passes before the guardian exists, so it cannot have heard the event and has to
        // find out in its own update that it is night.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        w.Store.Update();
        var hired = Guardian();
        Assert.Equal((PixelType.AstarteDaybreak, StateID.Free), (hired->type, hired->stateID));

        w.Store.Update();

        // One update is enough to set it walking; the target in `pos.c1` is already the post at
        // -950, while the unit itself has barely left x 0.
        Assert.Equal((StateID.MoveToTarget, -950f), (hired->stateID, hired->pos.c1.X));
    }

    [Fact]
    public void A_fighter_that_backed_off_comes_back_to_fight_within_its_waves_reach_but_not_past_its_post()
    {
        var guardian = Guardian();
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        for (int i = 0; i < 600 && guardian->type != PixelType.AstarteOnDusk; i++) w.Store.Update();
        Assert.InRange(guardian->pos.c0.X, -955f, -945f);

        // 150 from the post: the fighting form backs off to 400 from it, on its own side.
        Enemy(-1100, out int cell);
        // The enemy is on the left, so backing off means a growing x, and the maximum is the point
        // where the retreat ended.
        float farthest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            w.Store.Update();
            farthest = MathF.Max(farthest, guardian->pos.c0.X);
        }
        // The enemy at -1100 plus the 400 it backs off gives -700, with 5 units allowed either
        // way.
        Assert.InRange(farthest, -705f, -695f);
        Assert.Equal(PixelType.Samurai, guardian->type);

        // Its waves roll 214 (40 steps of 5 from 14 ahead): it walks back until they reach, holding
        // 210 off so it does not back off again, and fights from there.
        float nearest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            w.Store.Update();
            // Adding 1100 is the same as subtracting the enemy's x of -1100, which gives the gap
            // between the two.
            nearest = MathF.Min(nearest, guardian->pos.c0.X + 1100);
        }
        // Holding 210 off the enemy at -1100 puts it at -890.
        Assert.InRange(guardian->pos.c0.X, -891f, -889f);
        Assert.True(nearest >= 200, $"came within {nearest} of the enemy");
        // Drops the shots recorded earlier, so that the sword found next must have been fired from
        // the new position.
        born.Clear();
        for (int i = 0; i < 100 && !born.Contains(PixelType.BulletFireSword); i++) w.Store.Update();
        Assert.Contains(PixelType.BulletFireSword, born);

        // An enemy farther out draws it on, but no farther than its post.
        Empty(cell);
        // Keeping 210 off this enemy would mean -990, which is beyond the post, so the guardian is
        // expected to stop at -950 instead.
        Enemy(-1200, out cell);
        for (int i = 0; i < 150; i++) w.Store.Update();
        Assert.InRange(guardian->pos.c0.X, -951f, -949f);
        Empty(cell);

        // Nothing left in view: the bout ends and the night form stands at its post.
        for (int i = 0; i < 600 && guardian->type != PixelType.AstarteOnDusk; i++) w.Store.Update();
        Assert.Equal(PixelType.AstarteOnDusk, guardian->type);
        Assert.InRange(guardian->pos.c0.X, -955f, -945f);
        // It faces left again, towards the side the enemies in these tests come from.
        Assert.Equal(-1f, guardian->dir.X);
    }

    [Fact]
    public void The_knight_fires_as_many_shells_as_the_sniper_rifles_level_stacked_8_apart_every_12_steps()
    {
        w.Store.AddMovenemtMap(PixelType.RoleAstarte, new EntityMovementData
        {
            checkLen = new Int2(0, 14), showTime = 60,
            attackData = new AttackData { beginTime = 0.5f, showTime = 40 },
        });
        var gunData = new GunData();
        // Level 3 is what the test turns on: it should give three shells in each volley.
        gunData.weaponDataList.Add(new WeaponData(PixelType.WeaponSniperRifle, 3));
        var announce = ObjectPool.Instance.PopObjectByType<ShowGunData>();
        announce.gunData = gunData;
        // The gun data goes out before the knight is spawned, so the level must be kept somewhere
        // other than in the knight's own unit.
        EventManager.Broadcast(announce);
        var shells = new List<IntPtr>();
        // `born` keeps types only, and this test needs the shells themselves to read their
        // starting heights, so it collects pointers.
        EventManager.AddListener<BornEventData>(e =>
        {
            if (((PackPixelData*)e.packPixelDataIntPtr)->type == PixelType.BulletBlastGun) shells.Add(e.packPixelDataIntPtr);
        });
        Enemy(-1250, out int cell);
        try
        {
            var knight = w.Spawn(PixelType.RoleAstarte, PixelType.RoleAstarte, r =>
            {
                r.entityType = EntityType.Character;
                r.collisionCheck = -EntityType.CharacterCheck;
                r.pos = new Vector3(-950, 0, 0);
                r.dir = new Vector2(-1, 1);
            });
            var volleys = new List<int>();
            for (int step = 0; step < 30; step++)
            {
                int before = shells.Count;
                w.Store.Update();
                // The count is compared across one update, so shells born in the same step make
                // one volley and `volleys` holds the steps at which they were fired.
                if (shells.Count > before) volleys.Add(step);
            }

            Assert.Equal(StateID.Act, knight->stateID);
            Assert.Equal(3, volleys.Count);
            Assert.Equal(new[] { 12, 12 }, new[] { volleys[1] - volleys[0], volleys[2] - volleys[1] });
            // Three volleys of three shells. With 12 steps between volleys, the first must come by
            // step 5 for the third to fall within the 30 steps.
            Assert.Equal(9, shells.Count);
            // The first three shells form the first volley, and the first point of each curve is
            // where the shell starts: 40, then 40 + 8 and 40 + 16.
            var heights = shells.Take(3).Select(h => ((PackPixelData*)h)->bezierPoints.Ptr[0].Y).ToArray();
            Assert.Equal(new[] { 40f, 48f, 56f }, heights);
        }
        finally
        {
            Empty(cell);
        }
    }

    [Fact]
    public void A_soldier_struck_down_at_its_post_falls_back_to_a_refugee_and_its_weapon_goes()
    {
        var soldier = w.Spawn(PixelType.CharacterSoldier, PixelType.RoleWarrior, r => { r.entityType = EntityType.Character; r.pos = new Vector3(-900, 0, 0); });
        // Kept to tie the rifle to its bearer and to show at the end that the refugee is the same
        // unit and not a new one.
        uint soldierID = soldier->ID;
        var rifle = w.Spawn(PixelType.WeaponRifle, PixelType.WeaponRifle, r =>
        {
            r.entityType = EntityType.Weapon;
            r.isWeapon = 1;
            r.collisionCheck = EntityType.CharacterCheck;
            r.parentID = soldierID;
        });
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        for (int i = 0; i < 100 && soldier->stateID != StateID.Act; i++) w.Store.Update();
        Assert.Equal(StateID.Act, soldier->stateID);

        int newLook = 0;
        // Must be listening before the death, because the new look is only requested through this
        // event during the update that follows.
        EventManager.AddListener<ChangeCloth>(e => newLook = e.changePixelType.toPixelType);
        soldier->entityState = EntityState.Dead; // what its driver does when its hit points run out
        w.Store.Update();

        Assert.Equal((PixelType.Refugee, EntityType.NPC, 1000), (soldier->type, soldier->entityType, soldier->hp));
        Assert.Equal(PixelType.RoleNor0, newLook);
        // The refugee sets off at once, with x 0 as its target.
        Assert.Equal((StateID.MoveToTarget, 0f), (soldier->stateID, soldier->pos.c1.X));
        Assert.Equal(soldierID, soldier->ID);
        // The rifle is checked an update later than its bearer: the soldier's change takes the
        // first, and the rifle is gone after this one.
        w.Store.Update();
        Assert.Equal(EntityState.Dead, rifle->entityState);
    }

    [Theory]
    [InlineData(0f)]     // set down right on the ground
    [InlineData(10.3f)]  // falls there
    public void A_drop_pot_that_reaches_the_ground_lands_and_lets_its_guardian_out(float height)
    {
        // With a height of 0 there is no fall at all, so landing must not depend on the pot having
        // moved down first.
        var pot = w.Spawn(PixelType.DropPot, PixelType.DropPot, r =>
        {
            r.entityType = EntityType.Character;
            r.pos = new Vector3(300, height, 0);
        });
        for (int i = 0; i < 100 && pot->stateID != StateID.Free; i++) w.Store.Update();
        // Free is the landed state; the 60 updates after it give the guardian time to come out,
        // which shows as the birth of a day form.
        Assert.Equal(StateID.Free, pot->stateID);
        for (int i = 0; i < 60; i++) w.Store.Update();
        Assert.Contains(PixelType.AstarteDaybreak, born);
    }
}
