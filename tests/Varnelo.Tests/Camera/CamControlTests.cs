/*
 * Drives the camera controller through CamWorld, where each Frame call runs one fixed step and one
 * frame, and checks how it picks a focus, marks and prices it, turns a hold into a press, walks
 * the avatar and obtains its markers. CamWorld collects the focus events in Ups, Downs and Leaves,
 * which the tests read beside the controller's own pointers. Entities are entered in the grid by
 * hand, so a test decides their cell and listing order. Every class except the marker tests runs a
 * frame in its constructor, before a test takes its own steps.
 */
using System.Numerics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Cam;

public sealed unsafe class FocusTests : IDisposable
{
    private readonly CamWorld w = new();

    public FocusTests() => w.Frame();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Lists p a second time, in the cell that holds x, without moving the record. Distance is
    /// still measured from the record's own position, which is why an entity at 50 that covers the
    /// camera's cell at 0 stays out of range.
    /// </summary>
    private void EnterAt(PackPixelData* p, float x)
    {
        var grids = GridListContainer.Instance;
        GridListContainer.AddEntityToGrid(grids.GetGridPtr(EntityType.CharacterBuilding), (IntPtr)p, new Vector3(x, 0, 0), grids.GetMin, GridListContainer.extend);
    }

    // Each entity: its x and whether it also covers the camera's cell (as a wide building does).
    [Theory]
    [InlineData(0f, new[] { 10f, -10f }, new[] { false, false }, 0)] // a tie keeps the one listed first
    [InlineData(0f, new[] { -10f, 10f }, new[] { false, false }, 0)]
    [InlineData(0f, new[] { 20f, 5f }, new[] { false, false }, 1)]
    [InlineData(0f, new[] { 50f }, new[] { true }, -1)] // exactly 50 away is out of range
    [InlineData(0f, new[] { 49.9f }, new[] { true }, 0)]
    [InlineData(30f, new[] { 40f }, new[] { false }, -1)] // 10 away, but in the neighbouring cell
    [InlineData(-31f, new[] { -20f }, new[] { false }, 0)]
    public void The_nearest_interactable_in_the_cameras_cell_within_50_is_the_focus(float camera, float[] xs, bool[] coversCamera, int expected)
    {
        // Kept in the order of xs, so that expected is an index into it; -1 stands for no focus.
        var entities = new List<IntPtr>();
        for (int i = 0; i < xs.Length; i++)
        {
            var p = w.Add(PixelType.PlayerHouse, xs[i]);
            if (coversCamera[i]) EnterAt(p, camera);
            entities.Add((IntPtr)p);
        }

        // Takes the camera's x as an argument, so the camera object need not be moved. The rows
        // also pin the cell borders: 30 and 40 lie in different cells, while -31 and -20 share
        // one.
        w.Cam.CheckCurFocus(camera);

        Assert.Equal(expected < 0 ? IntPtr.Zero : entities[expected], (IntPtr)w.Cam.curPtr);
        Assert.Equal(expected >= 0, w.Cam.hide);
    }

    [Fact]
    public void Other_categories_are_never_focused()
    {
        // At 200 its building cell is far from the camera at 0, which leaves the static
        // environment listing as the only one near the camera.
        var p = w.Add(PixelType.PlayerHouse, 200);
        var grids = GridListContainer.Instance;
        GridListContainer.AddEntityToGrid(grids.GetGridPtr(EntityType.StaticEnvironment), (IntPtr)p, new Vector3(5, 0, 0), grids.GetMin, GridListContainer.extend);

        w.Cam.CheckCurFocus(0);

        Assert.True(w.Cam.curPtr == null);
    }

    [Fact]
    public void The_cursor_and_badge_follow_the_focus_and_hide_when_it_is_lost()
    {
        // Gives the house a picture 30 high at size 1, from which the cursor height of 2 × 1 × 30
        // = 60 follows. The tavern gets no such entry here and its cursor is expected at height 0.
        PixelContainer.Instance.AddRolePixelDataDic(PixelType.PlayerHouse, new PixelData { size = 1, height = 30 });
        var flag = w.Add(PixelType.PlayerHouse, 10, level: 2);
        var tavern = w.Add(PixelType.BuildingTavern, 600, level: 3);
        var cursor = w.Cam.cursorPtr;
        var badge = w.Cam.levelPtr;

        w.Frame();
        Assert.Equal(MoveMethod.Role, cursor->moveMethod);
        Assert.Equal(new Vector3(10, 60, 0), cursor->pos.c0); // over the top of the picture: 2 × size × height
        Assert.Equal((PixelType.BuildingDefenceLevel2, MoveMethod.Rank), (badge->pixelType, badge->moveMethod));
        // The badge stands 30 to the left of the focus and 20 up: 10 - 30 = -20.
        Assert.Equal(new Vector3(-20, 20, 0), badge->pos.c0);

        // Straight from one focus to the next: no hiding in between.
        w.Leaves.Clear();
        // 590 is 10 from the tavern and 580 from the house, so the focus passes over within a
        // single frame.
        w.LookAt(590);
        w.Frame();
        Assert.Empty(w.Leaves);
        Assert.Equal((IntPtr)tavern, (IntPtr)w.Cam.lastPtr);
        Assert.Equal((PixelType.BuildingDefenceLevel3, MoveMethod.Rank), (badge->pixelType, badge->moveMethod));
        Assert.Equal(new Vector3(600, 0, 0), cursor->pos.c0);

        // Nothing is within 50 of 300: the house is 290 away and the tavern 300.
        w.LookAt(300);
        w.Frame();
        Assert.Equal(new[] { (IntPtr)tavern }, w.Leaves);
        Assert.Equal((MoveMethod.Hide, MoveMethod.Hide), (cursor->moveMethod, badge->moveMethod));
        Assert.True(w.Cam.lastPtr == null);
        Assert.False(w.Cam.price.CoinIcon.activeSelf);
        Assert.All(w.Cam.price.Digits, d => Assert.False(d.activeSelf));
        // Drawing a badge reads the level and must leave the entity's record as it was.
        Assert.True(flag->level == 2);
    }

    [Fact]
    public void A_new_entity_in_a_dead_ones_memory_is_a_new_focus()
    {
        var old = w.Add(PixelType.PlayerHouse, 0, level: 1);
        w.Frame();
        Assert.Equal(35, w.Cam.coin);

        // The store hands the freed record to the next spawn: same address, new ID and look.
        PixelContainer.Instance.RemoveData(0, (IntPtr)old);
        var reborn = w.Add(PixelType.BuildingTavern, 0, level: 2);
        // A precondition of the test: at a different address even a plain pointer comparison would
        // notice the newcomer.
        Assert.True(reborn == old);
        w.Frame();

        // 53 is the tavern's price at level 2. A controller that compared only addresses would
        // keep the house's 35 and its level 1 badge.
        Assert.Equal((53, PixelType.BuildingDefenceLevel2), (w.Cam.coin, w.Cam.levelPtr->pixelType));
    }

    [Fact]
    public void A_focus_at_level_0_hides_the_badge_and_announces_leaving_the_previous_one()
    {
        var flag = w.Add(PixelType.PlayerHouse, 0, level: 1);
        var shop = w.Add(PixelType.BuildingGunShop, 128, level: 0);
        w.Frame();
        w.Leaves.Clear();

        w.LookAt(128);
        w.Frame();

        // A change between two levelled buildings announces no leave, but a new focus at level 0
        // has no badge to show, so the previous one is announced as left.
        Assert.Equal(new[] { (IntPtr)flag }, w.Leaves);
        Assert.Equal(MoveMethod.Hide, w.Cam.levelPtr->moveMethod);
        Assert.Equal((IntPtr)shop, (IntPtr)w.Cam.lastPtr);
    }

    [Fact]
    public void A_level_above_30_is_reported_and_leaves_the_badge_alone()
    {
        w.Add(PixelType.PlayerHouse, 0, level: 31);
        w.Frame();

        Assert.Contains(w.Lines, l => l.Contains("Out of Rank"));
        // Look and hidden state are both those the badge was created with, so the bad level has
        // touched neither.
        Assert.Equal(PixelType.BuildingDefenceLevel1, w.Cam.levelPtr->pixelType);
        Assert.Equal(MoveMethod.Hide, w.Cam.levelPtr->moveMethod);
    }

    [Fact]
    public void A_level_change_of_the_focus_redraws_its_badge_and_price()
    {
        var flag = w.Add(PixelType.PlayerHouse, 0, level: 1);
        var other = w.Add(PixelType.BuildingTavern, 400, level: 1);
        w.Frame();
        Assert.Equal(35, w.Cam.coin);

        flag->level = 2;
        // The other building changes too and is announced first; as it is not the focus, the
        // display must keep the old price even though the focus's level is already 2 in memory.
        other->level = 9;
        Broadcast(other);
        Assert.Equal((35, PixelType.BuildingDefenceLevel1), (w.Cam.coin, w.Cam.levelPtr->pixelType));

        // No frame runs between the broadcast and the checks, so the redraw has to happen in the
        // event's handler.
        Broadcast(flag);
        Assert.Equal((68, PixelType.BuildingDefenceLevel2), (w.Cam.coin, w.Cam.levelPtr->pixelType));
        Assert.Equal("68", Digits());
    }

    private static void Broadcast(PackPixelData* p)
    {
        var e = ObjectPool.Instance.PopObjectByType<ReShowRank>();
        e.ptr = (IntPtr)p;
        EventManager.Broadcast(e);
    }

    /// <summary>
    /// Reads the price back from the screen: the last path segment of each active digit's sprite
    /// name, joined in order, so sprites ending in /6 and /8 give "68".
    /// </summary>
    private string Digits() => string.Concat(w.Cam.price.Digits.Where(o => o.activeSelf).Select(o => o.GetSpriteDrawerInChildren().sprite.name.Split('/')[^1]));
}

public sealed unsafe class PriceDisplayTests : IDisposable
{
    private readonly CamWorld w = new();

    public PriceDisplayTests() => w.Frame();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(PixelType.PlayerHouse, 1, "35", Currency.Coin)]
    [InlineData(PixelType.Wizard, 1, "200", Currency.Crystal)]
    [InlineData(PixelType.BuildingGunShop, 1, "", Currency.Coin)]
    [InlineData(PixelType.BuildingWorkbench, 2, "", Currency.Coin)]
    [InlineData(PixelType.BuildingRampart, 5, "2571", Currency.Coin)]
    [InlineData(PixelType.BuildingRampart, 15, "23284939", Currency.Coin)] // past seven digits
    [InlineData(PixelType.BuildingRampart, 25, "2147483647", Currency.Coin)] // clamped: ten digits
    public void The_price_shows_as_digits_after_its_currency_icon(int pixelType, int level, string digits, int kind)
    {
        var p = w.Add(pixelType, 20, level);
        w.Frame();

        var shown = w.Cam.price.Digits.Where(o => o.activeSelf).ToList();
        Assert.Equal(digits, string.Concat(shown.Select(o => o.GetSpriteDrawerInChildren().sprite.name.Split('/')[^1])));
        // The first digit stands 50 to the right of the entity and each further one 16 on. For
        // "35" at x 20 that is 70 and 86, with the icon at 54. An empty price expects no active
        // digit at all.
        Assert.Equal(Enumerable.Range(0, digits.Length).Select(i => 20f + 50 + 16 * i), shown.Select(o => o.localPosition.X));
        Assert.Equal((kind, digits.Length == 0 ? 0 : int.Parse(digits)), (w.Cam.type, w.Cam.coin));

        bool priced = digits.Length > 0;
        Assert.Equal(priced && kind == Currency.Coin, w.Cam.price.CoinIcon.activeSelf);
        Assert.Equal(priced && kind == Currency.Crystal, w.Cam.price.CrystalIcon.activeSelf);
        if (priced)
        {
            var icon = kind == Currency.Coin ? w.Cam.price.CoinIcon : w.Cam.price.CrystalIcon;
            // One slot before the first digit and level with it, so it reads as part of the price.
            var first = shown[0].localPosition;
            Assert.Equal(new Vector3(first.X - 16, first.Y, 0), icon.localPosition);
        }
        Assert.True(p->level == level);
    }

    [Fact]
    public void The_statue_shows_the_price_of_the_weapon_it_offers()
    {
        var statue = (EntityBuildingSunGod)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod);
        // Set before the frame that brings the statue into focus, because its price comes from the
        // offered weapon and not from its own level, which is 0 here.
        statue.weaponData = new WeaponData(PixelType.WeaponRifle, 2);
        w.Add(PixelType.BuildingSunGod, 0, level: 0);
        w.Frame();

        Assert.Equal((Currency.Crystal, 170), (w.Cam.type, w.Cam.coin));
        Assert.True(w.Cam.price.CrystalIcon.activeSelf);
    }
}

public sealed unsafe class PressTests : IDisposable
{
    private readonly CamWorld w = new();
    private readonly PackPixelData* flag;

    /// <summary>
    /// The house is added before the frame runs, so it is already the focus, with its price known,
    /// when a test begins to hold.
    /// </summary>
    public PressTests()
    {
        flag = w.Add(PixelType.PlayerHouse, 10, level: 1); // 35 coins
        w.Frame();
    }

    public void Dispose() => w.Dispose();

    // 50 frames a second: 20 frames hold for 0.4 s, 30 for 0.6 s.
    [Theory]
    [InlineData("W", 20, 0, 0)]
    [InlineData("W", 30, 1, 0)]
    [InlineData("Up", 30, 1, 0)]
    [InlineData("S", 20, 0, 0)]
    [InlineData("S", 30, 0, 1)]
    [InlineData("drag up", 20, 0, 0)]
    [InlineData("drag up", 30, 1, 0)]
    [InlineData("drag down", 30, 0, 1)]
    public void Only_a_hold_of_more_than_half_a_second_presses(string how, int frames, int ups, int downs)
    {
        if (how.StartsWith("drag"))
        {
            w.Drag(new Vector2(0, how.EndsWith("up") ? 1 : -1));
            // Drag has already spent one frame pressing the knob at its centre, so a count of 30
            // leaves 29 frames of push, 0.58 s, which is still over the half second.
            w.Frame(frames - 1);
            w.Release();
        }
        else w.Hold(Enum.Parse<Key>(how), frames);

        Assert.Equal(ups, w.Ups.Count);
        Assert.Equal(downs, w.Downs.Count);
        if (ups == 1) Assert.Equal(((IntPtr)flag, Currency.Coin, 35), w.Ups[0]);
        if (downs == 1) Assert.Equal(((IntPtr)flag, 10f), w.Downs[0]);
        Assert.False(w.Cam.showing);
        Assert.Equal(MoveMethod.Hide, w.Cam.finishPtr->moveMethod);
        Assert.Equal(500, w.Purse.coin); // the screen never pays; the building does
    }

    [Fact]
    public void Flipping_the_direction_mid_hold_restarts_the_half_second()
    {
        w.Drag(new Vector2(0, 1));
        w.Frame(20);
        // The mouse is still down, so this only moves the knob: no release and no extra frame come
        // between the directions. The 0.8 s in total is 0.4 s each way and must press nothing.
        w.Drag(new Vector2(0, -1));
        w.Frame(20);
        w.Release();
        Assert.Empty(w.Ups);
        Assert.Empty(w.Downs);

        w.Drag(new Vector2(0, 1));
        w.Frame(20);
        w.Drag(new Vector2(0, -1));
        // The downward part alone now lasts 0.6 s, so it presses once, and the 0.4 s upward before
        // it still counts for nothing.
        w.Frame(30);
        w.Release();
        Assert.Empty(w.Ups);
        Assert.Single(w.Downs);
    }

    [Fact]
    public void The_progress_marker_grows_over_the_focus_while_held()
    {
        w.Key(Key.W, true);
        // The first frame only starts the hold and the other ten advance the marker by 4 each, up
        // to about 40.
        w.Frame(11);

        var marker = w.Cam.finishPtr;
        Assert.True(w.Cam.showing);
        Assert.Equal(MoveMethod.Finish, marker->moveMethod);
        // The marker stands 25 to the right of the focus: 10 + 25.
        Assert.Equal(35f, marker->pos.c0.X);
        Assert.InRange(marker->curTime, 39, 40); // 10 frames of 0.02 s at 200 a second
    }

    [Theory]
    [InlineData(PixelType.PlayerHouse, 34, 10, 0)]
    [InlineData(PixelType.PlayerHouse, 35, 10, 1)]
    [InlineData(PixelType.Wizard, 10_000, 199, 0)]
    [InlineData(PixelType.Wizard, 0, 200, 1)]
    public void An_upgrade_press_without_the_funds_sends_nothing(int pixelType, int coins, int crystals, int sent)
    {
        flag->pixelType = pixelType;
        w.Cam.lastPtr = null; // shows the price of the changed look on the next frame
        // Each currency is tried at one below the price and at exactly the price. The wizard costs
        // 200 crystals, so 10000 coins do not make up for having 199.
        w.Purse.coin = coins;
        w.Purse.crystal = crystals;

        w.Key(Key.W, true);
        w.Frame(30);
        // The marker runs even when the funds are short; only the event is held back.
        Assert.Equal(MoveMethod.Finish, w.Cam.finishPtr->moveMethod);
        w.Key(Key.W, false);
        w.Frame();

        Assert.Equal(sent, w.Ups.Count);
        Assert.Equal(MoveMethod.Hide, w.Cam.finishPtr->moveMethod);
        Assert.Equal((coins, crystals), (w.Purse.coin, w.Purse.crystal));
    }

    [Fact]
    public void Losing_the_focus_ends_the_hold_without_a_press()
    {
        w.Key(Key.W, true);
        w.Frame(20);
        // The key stays down while the camera moves out of the house's reach, so the hold has to
        // end through the lost focus and not through a release.
        w.LookAt(400);
        w.Frame(20);
        Assert.False(w.Cam.showing);
        Assert.Equal(MoveMethod.Hide, w.Cam.finishPtr->moveMethod);

        // The camera returns and the key is let go before the same frame, so a hold that had
        // merely been paused would show up here as a press.
        w.LookAt(10);
        w.Key(Key.W, false);
        w.Frame();
        Assert.Empty(w.Ups);
    }

    [Fact]
    public void A_newcomer_taking_the_focus_mid_hold_is_not_pressed_with_the_old_hold()
    {
        // Seen from the camera at 0 the house at 10 is nearer than the tavern at 30, so the hold
        // begins on the house.
        var tavern = w.Add(PixelType.BuildingTavern, 30);
        w.Key(Key.W, true);
        w.Frame(20);
        w.LookAt(30); // the tavern is nearer now
        w.Frame(20);
        w.Key(Key.W, false);
        w.Frame();
        Assert.Empty(w.Ups); // 0.4 s on each, never half a second on one

        // A fresh hold of 0.6 s goes through and carries the tavern's pointer, which shows that
        // the change of focus cost only the old hold.
        w.Key(Key.W, true);
        w.Frame(30);
        w.Key(Key.W, false);
        w.Frame();
        Assert.Equal((IntPtr)tavern, Assert.Single(w.Ups).ptr);
    }

    [Fact]
    public void Letting_go_of_W_ends_the_press_while_still_steering()
    {
        w.Key(Key.W, true);
        w.Frame(30);
        // D goes down before W is released, with no frame between, so the steering is never
        // neutral. The press has to end because the upward push is gone.
        w.Key(Key.D, true);
        w.Key(Key.W, false);
        w.Frame();

        Assert.Single(w.Ups);
        Assert.False(w.Cam.showing);
    }
}

public sealed unsafe class WalkTests : IDisposable
{
    private readonly CamWorld w = new();

    public WalkTests() => w.Frame();

    public void Dispose() => w.Dispose();

    // Per fixed step at PlayerSpeed 3: above 0.9 runs at twice the speed.
    [Theory]
    [InlineData("D", 0f, 2.25f, 1f, 0f)] // keys walk at three quarters...
    [InlineData("A", 0f, -2.25f, 1f, 180f)]
    [InlineData("Shift Right", 0f, 6f, 2f, 0f)] // ...and run with Shift
    [InlineData("pad", 0.5f, 1.5f, 1f, 0f)]
    [InlineData("pad", -0.95f, -5.7f, 2f, 180f)]
    [InlineData("drag", 0.9f, 2.7f, 1f, 0f)]
    public void The_avatar_and_camera_walk_or_run_with_the_steering(string how, float amount, float perStep, float anim, float yaw)
    {
        // The amount matters only for pad and drag; the key rows leave it at 0 and name their key
        // as the last word.
        if (how == "pad") w.Device.axes[(int)GamepadAxis.LeftX] = amount;
        else if (how == "drag") w.Drag(new Vector2(amount, 0));
        else
        {
            if (how.StartsWith("Shift ")) w.Key(Key.LeftShift, true);
            w.Key(Enum.Parse<Key>(how.Split(' ')[^1]), true);
        }
        // The starting positions are read after these frames, so the ten measured steps hold
        // steady movement only. With D that is 10 × 2.25 = 22.5.
        w.Frame(2);

        float cam0 = w.Camera.sceneObject.position.X, avatar0 = w.Cam.obj.position.X;
        float offset0 = w.Ground.GetVector("_Offset").X;
        w.Frame(10);

        Assert.Equal(10 * perStep, w.Camera.sceneObject.position.X - cam0, 3);
        Assert.Equal(10 * perStep, w.Cam.obj.position.X - avatar0, 3);
        // One repetition of the ground covers a fifth of the 640-unit view.
        Assert.Equal(10 * perStep / 128f, w.Ground.GetVector("_Offset").X - offset0, 4);
        // The light stands where the camera was before the step's move.
        Assert.Equal(w.Camera.sceneObject.position.X - perStep, w.Light.position.X, 3);
        // Walking left turns the avatar by 180 degrees instead of using other pictures.
        Assert.Equal(yaw, w.Cam.obj.localEulerAngles.Y);
        Assert.Equal(new Vector4(anim, 0, 0, 0), w.Cam.obj.GetChild(0).spriteDrawer.GetVector("_AnimData"));
        Assert.True(w.Stick.moving);
    }

    [Fact]
    public void Pushing_up_at_a_focus_stands_still_and_idles()
    {
        w.Add(PixelType.PlayerHouse, 0);
        // The sideways half of this push would walk 1.5 a step. With a focus at hand the stronger
        // upward part is taken as a press, so nobody moves.
        w.Drag(new Vector2(0.5f, 0.8f));
        w.Frame(5);
        float x = w.Camera.sceneObject.position.X;
        w.Frame(5);

        Assert.Equal(x, w.Camera.sceneObject.position.X);
        Assert.False(w.Stick.moving);
        Assert.Equal(Vector4.Zero, w.Cam.obj.GetChild(0).spriteDrawer.GetVector("_AnimData"));
    }

    [Fact]
    public void Without_a_focus_a_diagonal_push_still_walks()
    {
        w.Drag(new Vector2(0.5f, 0.8f));
        w.Frame(2);
        float x = w.Camera.sceneObject.position.X;
        w.Frame(10);

        // The same push with nothing to press walks by its sideways part alone: 10 steps × 3 × 0.5
        // = 15.
        Assert.Equal(15f, w.Camera.sceneObject.position.X - x, 3);
    }
}

public sealed unsafe class MarkerTests : IDisposable
{
    private readonly CamWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_new_world_gets_three_hidden_markers_drawn_by_the_weapon_driver()
    {
        // No frame is needed first: CamWorld's constructor broadcasts the seeding event, and the
        // controller makes its markers in answer to it.
        var markers = new[] { (IntPtr)w.Cam.cursorPtr, (IntPtr)w.Cam.levelPtr, (IntPtr)w.Cam.finishPtr };
        Assert.Equal(new[] { PixelType.Cursor, PixelType.BuildingDefenceLevel1, PixelType.BuildingFinish },
            markers.Select(m => ((PackPixelData*)m)->pixelType));
        Assert.All(markers, m =>
        {
            var p = (PackPixelData*)m;
            // The three share one behaviour type, Cursor, and differ only in pixelType, their
            // look.
            Assert.Equal((PixelType.Cursor, EntityType.Weapon, MoveMethod.Hide), (p->type, p->entityType, p->moveMethod));
            Assert.Equal(m, PixelContainer.Instance.GetIntPtrByKey(p->ID));
        });
    }

    [Fact]
    public void A_loaded_world_hands_its_markers_over_through_their_births()
    {
        // This second controller is created after the seeding broadcast and so starts without
        // markers, while the first one's serve as the loaded records.
        var avatar = w.Scene.CreateObject("Second");
        var fresh = avatar.AddComponent(new CamControl());
        // Born announcements in a loaded world's order: anything, the badge, the progress marker, the cursor.
        Born(EntityType.CharacterBuilding, w.Cam.cursorPtr); // wrong category: ignored
        // A saved badge may show another level than 1, so it has to be recognised by the whole
        // range of badge looks and not by the first alone.
        w.Cam.levelPtr->pixelType = PixelType.BuildingDefenceLevel1 + 6;
        w.Cam.finishPtr->moveMethod = MoveMethod.Finish; // saved mid-press
        Born(EntityType.Weapon, w.Cam.levelPtr);
        Born(EntityType.Weapon, w.Cam.finishPtr);
        // Still empty after three births, which proves that the cursor announced under the wrong
        // category was not taken.
        Assert.True(fresh.cursorPtr == null);
        Born(EntityType.Weapon, w.Cam.cursorPtr);

        Assert.True(fresh.cursorPtr == w.Cam.cursorPtr);
        Assert.True(fresh.levelPtr == w.Cam.levelPtr);
        Assert.True(fresh.finishPtr == w.Cam.finishPtr);
        // A hold does not survive loading, so a progress marker saved while showing is hidden when
        // it is taken over.
        Assert.Equal(MoveMethod.Hide, fresh.finishPtr->moveMethod);
    }

    [Fact]
    public void A_started_realm_without_markers_gets_them()
    {
        var avatar = w.Scene.CreateObject("Second");
        var fresh = avatar.AddComponent(new CamControl());
        // The second controller has seen neither the seeding nor any births, so the game start is
        // its last chance to make the markers it lacks.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<GameStartEventData>());

        Assert.True(fresh.cursorPtr != null && fresh.levelPtr != null && fresh.finishPtr != null);
    }

    /// <summary>
    /// Announces an existing record as born. The category is passed apart from the record so that a
    /// test can make the two disagree.
    /// </summary>
    private static void Born(int entityType, PackPixelData* p)
    {
        var e = ObjectPool.Instance.PopObjectByType<BornEventData>();
        e.entityType = entityType;
        e.packPixelDataIntPtr = (IntPtr)p;
        EventManager.Broadcast(e);
    }
}
