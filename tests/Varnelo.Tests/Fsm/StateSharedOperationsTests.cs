/*
 * Calls the operations that states inherit from FSMState through a bare ProbeState, so that no
 * behaviour's own rules interfere. Most tests put loose records into the Free list with Enter, run
 * Act or one operation, and then check the list, the record's entityState and the events raised.
 * Remove and die events are collected separately because a parked record raises the first without
 * the second. Grid tests also share the cells of GridListContainer.Instance, and tests that look
 * up a parent or owner spawn it through the store.
 */
using System.Numerics;

namespace Varnelo.Tests.Fsm;

/// <summary>The operations every state inherits: the default act step, removal, the search ahead, weapon points.</summary>
public sealed unsafe class StateSharedOperationsTests : IDisposable
{
    private const int Look = 77777; // a look code no asset uses
    private readonly FsmWorld w = new();
    private readonly FSMSystem fsm = new();
    private readonly PackFSMData lists = new();
    private readonly ProbeState state;
    private readonly List<(IntPtr handle, bool addToFalling)> removed = new();
    private readonly List<IntPtr> died = new();

    public StateSharedOperationsTests()
    {
        state = new ProbeState(fsm, StateID.Free);
        fsm.AddState(state);
        EventManager.AddListener<RemoveEventData>(OnRemove);
        EventManager.AddListener<DieEventData>(OnDie);
    }

    private void OnRemove(RemoveEventData e) => removed.Add((e.packPixelDataIntPtr, e.addToFalling));
    private void OnDie(DieEventData e) => died.Add(e.intPtr);

    public void Dispose()
    {
        lists.Dispose();
        w.Dispose();
    }

    /// <summary>
    /// Runs the state's entering step so that Act will find the record in the Free list, and hands
    /// the pointer back for chaining.
    /// </summary>
    private PackPixelData* Enter(PackPixelData* p)
    {
        state.DoBeforeEntering(lists, (IntPtr)p);
        return p;
    }

    [Fact]
    public void Removing_records_during_act_skips_and_repeats_none_including_the_last()
    {
        var a = Enter(w.Loose(1));
        var b = Enter(w.Loose(2));
        var c = Enter(w.Loose(3));
        var d = Enter(w.Loose(4));
        // The dead records sit in slots 1 and 3. Removing b slides c into slot 1 and d into slot
        // 2, so a loop that did not step back would miss c, and one with a fixed end would run
        // past the list.
        b->entityState = EntityState.Dead;
        b->addToFalling = 1; // a taken-down sign: its pixels must not fall
        d->entityState = EntityState.Dead;

        state.Act(lists);

        var list = lists.GetList(StateID.Free);
        Assert.Equal(new[] { (IntPtr)a, (IntPtr)c }, list->AsSpan().ToArray());
        // The event's flag is the opposite of the record's field: b has addToFalling 1 and reports
        // false, while d has 0 and reports true.
        Assert.Equal(new[] { ((IntPtr)b, false), ((IntPtr)d, true) }, removed);
        Assert.Equal(new[] { (IntPtr)b, (IntPtr)d }, died);
        Assert.Equal(EntityState.Active, a->entityState);
    }

    [Theory]
    [InlineData(0, EntityType.CharacterBuilding, 4, false)] // lost more than half its pixels
    [InlineData(0, EntityType.CharacterBuilding, 5, true)]  // exactly half left
    [InlineData(1, EntityType.CharacterBuilding, 0, true)]  // sprite-drawn: pixels do not count
    [InlineData(0, EntityType.bullet, 0, true)]             // projectiles live by their own rules
    [InlineData(2, EntityType.bullet, 0, false)]            // ...unless also a pixel map
    public void The_default_step_keeps_pixel_maps_only_while_half_their_pixels_live(int isPixelMap, int entityType, int alive, bool kept)
    {
        // The full pixel count is looked up in the store by pixelType, so the look has to be
        // registered before Act runs. With 10 pixels, 5 alive is kept and 4 is not.
        w.Store.AddRolePixelDataDic(Look, new PixelData { pixelCount = 10 });
        var p = w.Loose(1);
        p->pixelType = Look;
        p->isPixelMap = isPixelMap;
        p->entityType = entityType;
        p->curPixelIndex = alive;
        Enter(p);

        state.Act(lists);

        Assert.Equal(kept, lists.Contains(StateID.Free, (IntPtr)p));
        Assert.Equal(kept ? EntityState.Active : EntityState.Dead, p->entityState);
    }

    [Fact]
    public void Records_kept_alive_far_from_the_camera_are_parked_not_removed()
    {
        var far = w.Loose(1);
        // Loose records start out sprite-drawn, so this turns the flag off.
        far->isPixelMap = 0;
        far->entityType = EntityType.CharacterBuilding;
        far->pos.c0.X = 1000;
        Enter(far);
        lists.camPos = Vector3.Zero;

        state.Act(lists);

        // Hide keeps the record in its list, where Dead would take it out. The remove event still
        // goes out, with false so that no pixels fall, and no die event follows.
        Assert.Equal(EntityState.Hide, far->entityState);
        Assert.True(lists.Contains(StateID.Free, (IntPtr)far));
        Assert.Equal(new[] { ((IntPtr)far, false) }, removed);
        Assert.Empty(died);
    }

    [Theory]
    [InlineData(EntityState.Active, true)]
    [InlineData(EntityState.Hide, true)]
    [InlineData(EntityState.Dead, false)]
    [InlineData(EntityState.RemoveChild, false)]
    public void A_child_goes_with_its_parent(int parentState, bool kept)
    {
        // Spawned through the store because the child finds its parent by ID there. A hidden
        // parent still counts as present, so Hide keeps the child just as Active does.
        var parent = w.Spawn(PixelType.BuildingDefault, PixelType.ImperialBuildingBuild);
        parent->entityState = parentState;
        var child = w.Loose(1000);
        child->parentID = parent->ID;
        Enter(child);

        state.Act(lists);

        Assert.Equal(kept, lists.Contains(StateID.Free, (IntPtr)child));
    }

    [Fact]
    public void A_child_whose_parent_is_no_longer_live_is_removed()
    {
        var child = Enter(w.Loose(1000));
        // No live record has this ID. A parentID of 0 means no parent at all, which is why the
        // plain loose records in the other tests are kept.
        child->parentID = 999_999;
        state.Act(lists);
        Assert.Empty(lists.GetList(StateID.Free)->AsSpan().ToArray());
    }

    [Fact]
    public void Removal_takes_the_record_off_its_grid()
    {
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.Enemy);
        var p = w.Loose(1);
        p->entityType = EntityType.Enemy;
        p->gridPtrs = new Varnelo.Engine.Collections.NativeList<int>(4);
        int n = GridListContainer.AddEntityToGrid(cells, (IntPtr)p, Vector3.Zero, grids.GetMin, grids.Extend);
        // The record remembers the cells it occupies; removal reads this list to know which cells
        // to take the handle out of.
        p->gridPtrs.Add(n);
        Enter(p);
        int index = 0;

        state.RemoveSelf((IntPtr)p, ref lists.List(StateID.Free), ref index, true);

        // The index is passed by reference and stepped back from 0 to -1, so the increment of a
        // calling loop returns to slot 0, where the next record now sits.
        Assert.Equal(-1, index);
        Assert.Equal(0, GridListContainer.CellCount(cells + n));
        Assert.Equal(EntityState.Dead, p->entityState);
        Assert.Equal(0, lists.Count(StateID.Free));
    }

    public static TheoryData<int, float, int, bool> SearchCases => new()
    {
        // collisionCheck, facing, probes, found; probes step half a cell: 0, 32, 64, 96 → the cell of 128
        { 132, 1, 4, true },
        { -132, 1, 4, true },  // a negative mask searches the same categories
        { 132, 1, 3, false },  // too short a search
        { 132, -1, 4, false }, // looking the other way
        { EntityType.Character, 1, 4, false },
    };

    [Theory]
    [MemberData(nameof(SearchCases))]
    public void The_search_ahead_finds_the_first_occupied_cell_of_the_mask(int mask, float facing, int len, bool found)
    {
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.Enemy);
        var enemy = w.Loose(50);
        enemy->pos.c0 = new Vector3(128, 10, 0);
        int n = GridListContainer.AddEntityToGrid(cells, (IntPtr)enemy, enemy->pos.c0, grids.GetMin, grids.Extend);
        try
        {
            var seeker = w.Loose(1);
            seeker->collisionCheck = mask;
            seeker->dir = new Vector2(facing, 1);

            // Probe number n lies at (n - 1) * 32: the fourth, at 96, falls in the enemy's cell,
            // while three probes end at 64 and miss it.
            Assert.Equal(found, state.FindEnemy((IntPtr)seeker, len, Vector3.Zero));
            // A hit writes the enemy's position into pos.c1, the column that the walking state
            // reads as its target; a miss leaves it untouched.
            Assert.Equal(found ? new Vector3(128, 10, 0) : Vector3.Zero, seeker->pos.c1);
        }
        finally
        {
            // The cell holds a raw handle to a record that the world will free, so it is emptied
            // even when an assertion fails.
            GridListContainer.EmptyCell(cells + n);
        }
    }

    [Fact]
    public void The_search_looks_in_lower_categories_first()
    {
        var grids = GridListContainer.Instance;
        var enemies = grids.GetGridPtr(EntityType.Enemy);
        var buildings = grids.GetGridPtr(EntityType.EnemyBuilding);
        var near = w.Loose(50);
        near->pos.c0 = new Vector3(64, 0, 0);
        var far = w.Loose(51);
        far->pos.c0 = new Vector3(192, 0, 0);
        int a = GridListContainer.AddEntityToGrid(enemies, (IntPtr)near, near->pos.c0, grids.GetMin, grids.Extend);
        int b = GridListContainer.AddEntityToGrid(buildings, (IntPtr)far, far->pos.c0, grids.GetMin, grids.Extend);
        try
        {
            var seeker = w.Loose(1);
            seeker->collisionCheck = EntityType.CharacterCheck;
            seeker->dir = new Vector2(1, 1);
            // Eight probes reach 7 * 32 = 224, so both targets are in range.
            Assert.True(state.FindEnemy((IntPtr)seeker, 8, Vector3.Zero));
            // The building at 192 wins over the enemy at 64 because one category is searched along
            // the whole path before the next; distance decides just within a category.
            Assert.Equal(192, seeker->pos.c1.X);
        }
        finally
        {
            GridListContainer.EmptyCell(enemies + a);
            GridListContainer.EmptyCell(buildings + b);
        }
    }

    [Fact]
    public void Weapons_take_points_three_four_five_and_a_fourth_gets_none()
    {
        var owner = w.Loose(1);
        // The owner's weaponPoint is a bit mask that grows over the loop: point 3 sets 1, point 4
        // adds 2 to make 3, and point 5 adds 4 to make 7. With all three bits taken, the fourth
        // weapon gets 0 and the mask stays at 7.
        var expected = new[] { (3, 1), (4, 3), (5, 7), (0, 7) };
        foreach (var (isWeapon, taken) in expected)
        {
            var weapon = w.Loose(2);
            state.GetWeaponPoint((IntPtr)weapon, (IntPtr)owner);
            Assert.Equal(isWeapon, weapon->isWeapon);
            Assert.Equal(taken, owner->weaponPoint);
        }
    }

    /// <summary>
    /// With the owner at x 100 facing -1, point 1 has an offset of -16, which is mirrored to +16
    /// and gives 116; point 4 has +32 and gives 68.
    /// </summary>
    [Theory]
    [InlineData(1, 116, 24)] // x offsets are mirrored by the owner's facing (−1 here)
    [InlineData(2, 84, 24)]
    [InlineData(3, 132, 32)]
    [InlineData(4, 68, 32)]
    [InlineData(5, 100, 64)] // point 5 moves only up
    [InlineData(6, 100, 0)]  // no such point
    public void A_carried_weapon_sits_at_its_point_and_faces_with_its_owner(int point, float x, float y)
    {
        // The weapon finds its owner through parentID, so the owner has to be in the store.
        var owner = w.Spawn(PixelType.Maid, PixelType.RoleMaid1Black, r =>
        {
            r.pos = new Vector3(100, 0, 0);
            r.dir = new Vector2(-1, 1);
        });
        var weapon = w.Loose(2);
        weapon->parentID = owner->ID;
        weapon->isWeapon = point;
        // It starts out facing the other way, so the final -1 can only come from the owner.
        weapon->dir = new Vector2(1, 0);
        // Starting at the owner's place makes the case of point 6 readable: the weapon ends at
        // (100, 0) with no offset added.
        weapon->pos.c0 = owner->pos.c0;

        state.GetPosByMoveMethod((IntPtr)weapon);

        Assert.Equal(new Vector3(x, y, 0), weapon->pos.c0);
        Assert.Equal(-1, weapon->dir.X);
    }
}
