/*
 * Exercises the drivers that turn entity records into drawn pixel instances or scene objects, from
 * birth through parking to death, along with the coins and the status labels. Every class but
 * ObjectNameTests owns a DriverWorld, which spawns, culls and kills entities and advances them
 * with Step and Frame. A driver keeps several lists: monoList for its entities, renderingList for
 * those drawn as pixels, updatingList for those in motion and objsList for scene objects. An
 * entity's pixels form one block in an instance group, starting at visIndex. Many tests give
 * entities different hp values, which reappear in c3.y of their pixels and so tell whose pixel
 * sits at a given place.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Drivers;

public sealed unsafe class DriverBirthTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Mode 0 draws pixels only, mode 1 a scene object only, and mode 2 both. The look has 4
    /// pixels, so curPixelIndex is 4 in all three modes, even in mode 1 where none of them is
    /// drawn. Mode 1 therefore stays out of renderingList, while monoList holds the entity in any
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 4)]
    public void DrawingModeDecidesObjectAndInstances(int isPixelMap, int objects, int instances)
    {
        var r = w.Spawn(DriverWorld.Sprite, EntityType.Character, 40, MoveMethod.Role, isPixelMap);

        Assert.Equal(objects, w.Characters.objsPtrList.Length);
        Assert.Equal(instances, w.Visible(w.Characters.MainGroup));
        Assert.Equal(4, r->curPixelIndex);
        Assert.Equal(isPixelMap != 1, DriverWorld.Holds(w.Characters.renderingList, r));
        Assert.True(DriverWorld.Holds(w.Characters.monoList, r));
    }

    [Fact]
    public void BirthWithNothingToDrawTakesAnEmptyRange()
    {
        w.Spawn(DriverWorld.Square16, EntityType.Character, 0);
        var empty = w.Spawn(77777, EntityType.Character, 10); // a look without a pixel map

        Assert.True(DriverWorld.Holds(w.Characters.renderingList, empty));
        // The empty range starts right behind the 16 pixels of the first entity and has length 0,
        // so the visible count does not change.
        Assert.Equal(16, empty->visIndex);
        Assert.Equal(0, empty->curPixelIndex);
        Assert.Equal(16, w.Visible(w.Characters.MainGroup));
    }

    [Fact]
    public void OtherCategoriesAreIgnored()
    {
        // The birth is meant for one category: the enemy driver takes the entity and its 16
        // pixels, and the character driver stays empty.
        var r = w.Spawn(DriverWorld.Square16, EntityType.Enemy, 0);

        Assert.False(DriverWorld.Holds(w.Characters.monoList, r));
        Assert.True(DriverWorld.Holds(w.Enemies.monoList, r));
        Assert.Equal(0, w.Visible(w.Characters.MainGroup));
        Assert.Equal(16, w.Visible(w.Enemies.MainGroup));
    }
}

public sealed unsafe class DriverRemovalTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void DeathOfTheFirstClosesItsGapAndDropsItsPixels()
    {
        // The blocks start out as a 0-15, b 16-19 and c 20-35, which makes 36. Without a, b moves
        // to 0 and c to 4, leaving 4 + 16 = 20.
        var a = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 0, hp: 1);
        var b = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 40, hp: 2);
        var c = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 80, hp: 3);
        // The ID is copied before the kill because the lookup afterwards needs the key of a record
        // the store has given up by then. Later uses of a only compare the pointer and do not read
        // through it.
        uint idA = a->ID;
        int main = w.Buildings.MainGroup;
        Assert.Equal(36, w.Visible(main));

        w.Kill(a);

        Assert.Equal((0, 4), (b->visIndex, c->visIndex));
        Assert.Equal(20, w.Visible(main));
        Assert.Equal(16, w.Visible(w.Falling.FallingGroup));
        Assert.Equal(IntPtr.Zero, PixelContainer.Instance.GetIntPtrByKey(idA));
        Assert.False(DriverWorld.Holds(w.Buildings.monoList, a));
        // The survivors' blocks moved with them: pixel hit points tell whose instance it is.
        for (int i = 0; i < 4; i++) Assert.Equal(2, w.Temp(main, i).c3.y);
        for (int i = 4; i < 20; i++) Assert.Equal(3, w.Temp(main, i).c3.y);
        for (int i = 0; i < 16; i++) Assert.Equal(1, w.Temp(w.Falling.FallingGroup, i).c3.y);
    }

    [Fact]
    public void RemovalWithoutFallingSheddsNothing()
    {
        var a = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 0);

        // The block still leaves the main group, but none of its 16 pixels turns up in the falling
        // group.
        w.Kill(a, addToFalling: false);

        Assert.Equal(0, w.Visible(w.Buildings.MainGroup));
        Assert.Equal(0, w.Visible(w.Falling.FallingGroup));
    }

    [Fact]
    public void MassRemovalEmptiesTheDriverButKeepsTheRecords()
    {
        var a = w.Spawn(DriverWorld.Square16, EntityType.Character, 0, MoveMethod.Role);
        var b = w.Spawn(DriverWorld.Square4, EntityType.Character, 30, MoveMethod.Role);
        uint idA = a->ID, idB = b->ID;

        // This event empties the driver's lists and sheds 16 + 4 = 20 pixels, yet the store still
        // finds both records by their IDs. Daybreak differs in exactly that point.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<DieAllMonoEntities>());

        Assert.Equal(0, w.Characters.monoList.Length);
        Assert.Equal(0, w.Characters.renderingList.Length);
        Assert.Equal(0, w.Visible(w.Characters.MainGroup));
        Assert.Equal(20, w.Visible(w.Falling.FallingGroup));
        Assert.Equal((IntPtr)a, PixelContainer.Instance.GetIntPtrByKey(idA));
        Assert.Equal((IntPtr)b, PixelContainer.Instance.GetIntPtrByKey(idB));
    }

    [Fact]
    public void DaybreakSendsEveryEnemyBackToTheStore()
    {
        var a = w.Spawn(DriverWorld.Square16, EntityType.Enemy, 0, MoveMethod.Role);
        var b = w.Spawn(DriverWorld.Square4, EntityType.Enemy, 30, MoveMethod.Role);
        var friend = w.Spawn(DriverWorld.Square4, EntityType.Character, 60, MoveMethod.Role);
        uint idA = a->ID, idB = b->ID;

        // Unlike the mass removal, daybreak also takes the records out of the store, so both
        // lookups give zero. It concerns enemies only: the character keeps its entry and its 4
        // pixels.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());

        Assert.Equal(0, w.Enemies.monoList.Length);
        Assert.Equal(20, w.Visible(w.Falling.FallingGroup));
        Assert.Equal(IntPtr.Zero, PixelContainer.Instance.GetIntPtrByKey(idA));
        Assert.Equal(IntPtr.Zero, PixelContainer.Instance.GetIntPtrByKey(idB));
        Assert.Equal(4, w.Visible(w.Characters.MainGroup));
        Assert.True(DriverWorld.Holds(w.Characters.monoList, friend));
    }

    [Fact]
    public void DaybreakDropsDrawnReturnedAndParkedEnemiesWithTheirOwnPixels()
    {
        // a comes back from parking, so it is drawn last although it was born first; b stays parked.
        var a = w.Spawn(DriverWorld.Square16, EntityType.Enemy, 0, MoveMethod.Role, hp: 1);
        var b = w.Spawn(DriverWorld.Square4, EntityType.Enemy, 30, MoveMethod.Role, hp: 2);
        var c = w.Spawn(DriverWorld.Square16, EntityType.Enemy, 60, MoveMethod.Role, hp: 3);
        var d = w.Spawn(DriverWorld.Square4, EntityType.Enemy, 90, MoveMethod.Role, hp: 4);
        // An entity of another category, marked with hp 9, shows that the removal of the enemies
        // leaves foreign blocks alone.
        var keep = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 2000, hp: 9);
        // Culling works on one entity per call, so c and d stay drawn although the camera has
        // moved away from them as well.
        w.MoveCamera(1000);
        w.Cull(a);
        w.Cull(b);
        w.Frame();
        w.MoveCamera(0);
        w.Cull(a);
        w.Frame();
        Assert.Equal(new[] { (IntPtr)c, (IntPtr)d, (IntPtr)a }, w.Enemies.renderingList.AsSpan().ToArray());

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());

        Assert.Equal((0, 0), (w.Enemies.monoList.Length, w.Enemies.renderingList.Length));
        Assert.False(DriverWorld.Holds(w.DisableList, b));
        Assert.Equal(0, w.Parked); // nothing parked any more: a's old place and b's are free again
        int falling = w.Falling.FallingGroup;
        Assert.Equal(36, w.Visible(falling)); // a, c and d fall; the parked b just goes
        // Sorting makes the check independent of the order in which the blocks fell. Expected are
        // 16 pixels of a, 16 of c and 4 of d, and none with b's hp of 2.
        var hp = Enumerable.Range(0, 36).Select(i => w.Temp(falling, i).c3.y).OrderBy(v => v).ToArray();
        Assert.Equal(Enumerable.Repeat(1, 16).Concat(Enumerable.Repeat(3, 16)).Concat(Enumerable.Repeat(4, 4)), hp);
        Assert.Equal(4, w.Visible(w.Buildings.MainGroup));
        Assert.Equal(9, w.Temp(w.Buildings.MainGroup, 0).c3.y);
    }

    [Fact]
    public void AnEntityWithANegativePixelCountLeavesTheMotionList()
    {
        var r = w.Spawn(DriverWorld.Square4, EntityType.Character, 0, MoveMethod.Role);
        // The count is forced below zero by hand. One step takes the entity out of updatingList,
        // but it remains the driver's entity in monoList.
        r->curPixelIndex = -1;

        w.Step();

        Assert.False(DriverWorld.Holds(w.Characters.updatingList, r));
        Assert.True(DriverWorld.Holds(w.Characters.monoList, r));
    }

    /// <summary>
    /// The limit lies between the first two rows: a building is still in motion after 201 steps and
    /// settled after 202. The Role row shows that the limit depends on the move method, since that
    /// entity is still listed after 400.
    /// </summary>
    [Theory]
    [InlineData(MoveMethod.Building, 201, true)]
    [InlineData(MoveMethod.Building, 202, false)]
    [InlineData(MoveMethod.Role, 400, true)]
    public void BuildingsStopMovingOnceSettled(int moveMethod, int steps, bool stillMoving)
    {
        var r = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 0, moveMethod);

        w.Step(steps);

        Assert.Equal(stillMoving, DriverWorld.Holds(w.Buildings.updatingList, r));
    }

    [Fact]
    public void AssembledBuildingPixelsSitOnTheirPlaces()
    {
        var r = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 100);
        w.Step(120); // the store's behaviours would count renderTime; the building driver does it itself
        int main = w.Buildings.MainGroup;

        var m = BRGRendererContainer.GetMatrix(w.Container.ContainerData, main, r->visIndex + 3);
        // Pixel 3 of a 2 × 2 map at size 1: column 1, row 1 → (100 + 2, 0 + 2).
        Assert.Equal(102f, m.M41, 3);
        Assert.Equal(2f, m.M42, 3);
        Assert.Equal(2f, m.M11, 3);
    }
}

public sealed unsafe class DriverParkingTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The range ends between 285 and 285.5, and a distance of exactly 285 still counts as in view.
    /// Modes 1 and 2 have a scene object and stay active even at 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 285f, EntityState.Active)]
    [InlineData(0, 285.5f, EntityState.Hide)]
    [InlineData(1, 1000f, EntityState.Active)]
    [InlineData(2, 1000f, EntityState.Active)]
    public void OnlyPixelEntitiesBeyondTheRangeAreParked(int isPixelMap, float distance, int state)
    {
        var r = w.Spawn(DriverWorld.Sprite, EntityType.Character, 0, MoveMethod.Role, isPixelMap);
        w.MoveCamera(distance);

        w.Cull(r);

        Assert.Equal(state, r->entityState);
        Assert.Equal(state == EntityState.Hide, DriverWorld.Holds(w.DisableList, r));
    }

    [Fact]
    public void ParkedEntitiesComeBackToTheEndWithTheirOwnPixels()
    {
        var a = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 0, hp: 1);
        var b = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 40, hp: 2);
        var c = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 80, hp: 3);
        var stay = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 2000, hp: 4);
        int main = w.Buildings.MainGroup, parked = w.Disable.indexs[0];
        // A few steps let the building's renderTime run, so that the 0 found after its return
        // comes from a restart and not from the birth.
        w.Step(5);

        w.MoveCamera(1000);
        w.Cull(a);
        w.Cull(b);
        w.Cull(c);
        w.Frame();

        // 16 + 4 + 16 = 36 places are taken in the disable group, but its visible count stays 0:
        // parked pixels are stored, not drawn.
        Assert.Equal(36, w.Parked);
        Assert.Equal(4, w.Visible(main));
        Assert.Equal(0, w.Visible(parked));
        Assert.False(DriverWorld.Holds(w.Buildings.updatingList, a));

        w.MoveCamera(0);
        // Culling is also the way back: with the camera near again, the same call returns a to the
        // end of the main group, 4 + 16 = 20 instances. Only a is culled here, so b and c stay
        // parked although they may be in range.
        w.Cull(a);
        w.Frame();

        Assert.Equal(EntityState.Active, a->entityState);
        Assert.Equal(0, a->renderTime);
        Assert.True(DriverWorld.Holds(w.Buildings.updatingList, a));
        Assert.Equal(4, a->visIndex); // behind the entity that stayed in view
        Assert.Equal(20, w.Visible(main));
        // a's old place is left as a hole (nothing parked is drawn): b and c keep theirs.
        Assert.Equal((16, 20, 36), (b->visIndex, c->visIndex, w.Parked));
        // Marks are checked in both groups, because a wrong copy during parking or return would
        // leave the counts right and the pixels mixed up.
        for (int i = 0; i < 16; i++) Assert.Equal(1, w.Temp(main, a->visIndex + i).c3.y);
        for (int i = 0; i < 4; i++) Assert.Equal(2, w.Temp(parked, b->visIndex + i).c3.y);
        for (int i = 0; i < 16; i++) Assert.Equal(3, w.Temp(parked, c->visIndex + i).c3.y);

        // The pixels were scattered when parked; they fly back in and settle again.
        w.Step(120);
        var m = BRGRendererContainer.GetMatrix(w.Container.ContainerData, main, a->visIndex + 5);
        Assert.Equal(2f, m.M41, 3); // pixel 5 of a 4 × 4 map: column 1, row 1
        Assert.Equal(2f, m.M42, 3);
    }

    [Fact]
    public void AParkedEntityThatDiesLeavesTheDisableGroup()
    {
        var a = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 0, hp: 1);
        var b = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 40, hp: 2);
        w.MoveCamera(1000);
        w.Cull(a);
        w.Cull(b);

        // Here a holds places 0-15 and b 16-19. Parked marks the end of the last block and not a
        // sum, so it stays at 20 after this kill and drops to 0 once b is gone too.
        w.Kill(a);

        Assert.False(DriverWorld.Holds(w.DisableList, a));
        Assert.Equal((16, 20), (b->visIndex, w.Parked)); // b keeps its place and its pixels
        for (int i = 0; i < 4; i++) Assert.Equal(2, w.Temp(w.Disable.indexs[0], b->visIndex + i).c3.y);

        w.Kill(b);
        Assert.Equal(0, w.Parked); // the last block gone, the group is empty again
    }

    [Fact]
    public void HolesInTheParkedPixelsArePackedWhenTheNextEntityWouldNotFit()
    {
        var a = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 0, hp: 1);
        var b = w.Spawn(DriverWorld.Square4, EntityType.CharacterBuilding, 40, hp: 2);
        var c = w.Spawn(DriverWorld.Square16, EntityType.CharacterBuilding, 80, hp: 3);
        w.MoveCamera(1000);
        w.Cull(a);
        w.Cull(b);
        w.Kill(a); // a hole of 16 before b
        int parked = w.Disable.indexs[0];
        *w.Container.ContainerData.disablePtr = 4096 - 8; // as if the group had filled up behind b
        // Only 8 places remain up to 4096 while c needs 16, since 4088 + 16 = 4104. Parking c
        // therefore has to close the hole first.
        w.Cull(c);

        // Packed before c parked: b moved to the front with its own pixels, c right behind it.
        Assert.Equal((0, 4, 20), (b->visIndex, c->visIndex, w.Parked));
        for (int i = 0; i < 4; i++) Assert.Equal(2, w.Temp(parked, b->visIndex + i).c3.y);
        for (int i = 0; i < 16; i++) Assert.Equal(3, w.Temp(parked, c->visIndex + i).c3.y);
    }

    [Fact]
    public void ReturnOfTheNullHandleIsLogged()
    {
        // No handle is set on the event, so the driver gets the default one. It is expected to
        // write a log line, and the broadcast returns normally.
        var add = ObjectPool.Instance.PopObjectByType<AddEventData>();
        add.entityType = EntityType.Character;
        EventManager.Broadcast(add);

        Assert.Contains("intPtr is default", w.Lines);
    }
}

public sealed unsafe class DriverStepTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(EntityType.Character, true)]
    [InlineData(EntityType.Enemy, false)] // a driver never tests its own category
    public void EnemyPixelsKnockOffTheCategoriesTheyHit(int targetCategory, bool hit)
    {
        // Both entities stand at x 0 with move method 0, so their pixels overlap from the start
        // and one step is enough for a hit.
        var target = w.Spawn(DriverWorld.Square16, targetCategory, 0, moveMethod: 0);
        // The mask names both categories, yet the enemy target stays whole because it belongs to
        // the attacker's own driver. A hit costs both sides pixels, and the lost ones appear in
        // the falling group.
        var attacker = w.Spawn(DriverWorld.Square16, EntityType.Enemy, 0, moveMethod: 0,
            collisionCheck: EntityType.Character | EntityType.Enemy);

        w.Step();

        Assert.Equal(hit, target->curPixelIndex < 16);
        Assert.Equal(hit, attacker->curPixelIndex < 16);
        Assert.Equal(hit, w.Visible(w.Falling.FallingGroup) > 0);
    }

    [Fact]
    public void FallenPixelsFadeAfterTheirTimeOnTheGround()
    {
        w.MoveCamera(5000); // nobody gathers them
        var r = w.Spawn(DriverWorld.Square16, EntityType.Character, 0, MoveMethod.Role);
        w.Kill(r);

        // The whole time from the kill counts, the fall included: all 16 pixels are there after
        // 150 steps and all are gone after step 151.
        w.Step(150);
        Assert.Equal(16, w.Visible(w.Falling.FallingGroup));
        w.Step();
        Assert.Equal(0, w.Visible(w.Falling.FallingGroup));
    }

    [Fact]
    public void SpriteObjectsFollowTheirRecords()
    {
        var r = w.Spawn(DriverWorld.Sprite, EntityType.Character, 0, MoveMethod.Role, isPixelMap: 1, hp: 5);
        // The fields are written straight into the record, and the step carries them over to the
        // object. A dir of -1 becomes a turn of 180 degrees about Y.
        r->pos.c0 = new Vector3(50, 8, 0);
        r->dir = new Vector2(-1, 0);
        r->beHit = 10;
        r->animIndex = 2;

        w.Step();

        var obj = w.Characters.objsList[0];
        Assert.Equal(new Vector2(50, 8), new Vector2(obj.position.X, obj.position.Y));
        Assert.Equal(180f, obj.localEulerAngles.Y);
        Assert.Equal(new Vector4(2, 10, 0, 0), obj.GetChild(0).spriteDrawer.GetVector("_AnimData"));
        // The drawer received 10 and the record now holds 9, so beHit is handed over before it is
        // counted down.
        Assert.Equal(9, r->beHit);
        Assert.Equal(EntityState.Active, r->entityState);

        // Negative hp marks the record dead on the next step without any kill event.
        r->hp = -1;
        w.Step();
        Assert.Equal(EntityState.Dead, r->entityState);
    }

    [Fact]
    public void ADeadSpriteGivesItsObjectBackForReuse()
    {
        var a = w.Spawn(DriverWorld.Sprite, EntityType.Character, 0, MoveMethod.Role, isPixelMap: 1);
        var first = w.Characters.objsList[0];
        w.Kill(a);
        Assert.Empty(w.Characters.objsList);
        Assert.False(first.activeSelf);

        // A new birth with the same look takes the inactive object back and activates it. Callers
        // must therefore not hold on to an object after its entity has died, as it may come to
        // stand for another one.
        w.Spawn(DriverWorld.Sprite, EntityType.Character, 0, MoveMethod.Role, isPixelMap: 1);

        Assert.Same(first, w.Characters.objsList[0]);
        Assert.True(first.activeSelf);
    }
}

public sealed unsafe class FrameRefreshTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void KernelsSeeTheCameraOfThisStep()
    {
        w.Camera.orthographicSize = 200;
        // The kernels get x and y of the camera, but z arrives as 0 and not 9.
        w.Camera.sceneObject.localPosition = new Vector3(-420, 75, 9);

        w.Step();

        var bundle = w.Container.ContainerData;
        Assert.Equal(new Vector3(-420, 75, 0), *bundle.camPos);
        // The first entry is the half width, the orthographic size times the aspect ratio, and the
        // second is the half height. At twice as many pixels across as down they would be 400 and
        // 200.
        Assert.Equal(200f * w.Camera.pixelWidth / w.Camera.pixelHeight, bundle.m_FrustumPlanes[0], 3);
        Assert.Equal(200f, bundle.m_FrustumPlanes[1]);
    }

    [Fact]
    public void AnOverfullMainGroupKeepsTheDriversBookkeeping()
    {
        // 300 × 16 pixels into a group of 4096.
        var all = new List<IntPtr>();
        for (int i = 0; i < 300; i++) all.Add((IntPtr)w.Spawn(DriverWorld.Square16, EntityType.Character, i * 3, MoveMethod.Role));
        w.Step(3);
        w.Frame();
        Assert.InRange(w.Visible(w.Characters.MainGroup), 0, 4096);

        // 300 entities want 4800 places, 704 more than the group has, so some pixels had no room.
        // After 200 deaths the remaining 100 × 16 = 1600 must all be drawn, and the last block
        // must start at 99 × 16 = 1584. That holds only if the driver kept correct positions while
        // the group was overfull.
        foreach (var h in all.GetRange(0, 200)) w.Kill((PackPixelData*)h);
        w.Step(3);
        w.Frame();

        Assert.Equal(100, w.Characters.monoList.Length);
        Assert.Equal(1600, w.Visible(w.Characters.MainGroup));
        Assert.Equal(1584, ((PackPixelData*)all[299])->visIndex);
    }
}

public sealed unsafe class DriverObjectTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void ABulletIsShownOnceItFliesAndReleasedWhenItIsSpent()
    {
        var r = w.Spawn(DriverWorld.Arrow, EntityType.bullet, 0, moveMethod: 0, isPixelMap: 1);
        var obj = w.Bullets.objsList[0];
        // With curTime still unset the step leaves the object hidden. Setting it to 1 below is
        // what makes the bullet visible.
        w.Step();
        Assert.False(obj.activeSelf);

        r->curTime = 1;
        // For a bullet the third component is an angle and not a depth: 45 ends up as the rotation
        // about Z, while the object's own z is -5.
        r->pos.c0 = new Vector3(30, 12, 45);
        w.Step();
        Assert.True(obj.activeSelf);
        Assert.Equal(new Vector3(30, 12, -5), obj.position);
        Assert.Equal(45f, obj.localEulerAngles.Z);

        // The value 3 marks the bullet as spent, and the next step lets go of the object and
        // switches it off.
        r->isPixelMap = 3;
        w.Step();
        Assert.Empty(w.Bullets.objsList);
        Assert.False(obj.activeSelf);
    }

    [Fact]
    public void ALookChangeMovesTheEntityToTheDriverOfItsNewCategory()
    {
        var r = w.Spawn(DriverWorld.Sprite, EntityType.Character, 0, MoveMethod.Role, isPixelMap: 1);
        var change = ObjectPool.Instance.PopObjectByType<ChangeCloth>();
        change.intPtr = (IntPtr)r;
        // The new category travels in the event because the record's entityType still says
        // Character while the broadcast runs. A handler that read the record instead would pick
        // the old driver.
        change.changePixelType = new ChangePixelType(StateID.Free, 30022, EntityType.Enemy);
        EventManager.Broadcast(change);
        r->entityType = EntityType.Enemy; // the store's part, after the broadcast

        Assert.Equal(30022, r->pixelType);
        Assert.False(DriverWorld.Holds(w.Characters.monoList, r));
        Assert.Empty(w.Characters.objsList);
        Assert.True(DriverWorld.Holds(w.Enemies.monoList, r));
        Assert.Single(w.Enemies.objsList);
    }
}

public sealed unsafe class CoinPurseTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// An enemy's coins are multiplied by the income rate, 5 × 3 = 15. No coins come from an enemy
    /// that carries 0, nor from a character, even one that carries 5.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Enemy, 5, 3, 15)]
    [InlineData(EntityType.Enemy, 0, 3, 0)]
    [InlineData(EntityType.Character, 5, 3, 0)]
    public void DeathsOfCoinBearersFillThePurse(int category, int fallingCoin, int incomeRate, int coins)
    {
        var data = DataManager.Instance.BuildingData;
        data.incomeRate = incomeRate;
        // The balance is remembered because the checks are about the gain. The coins are not
        // credited at the kill: nothing has arrived after 100 steps, and the full amount is there
        // after 500.
        int purse = data.coin;
        var r = w.Spawn(DriverWorld.Square4, category, 100, MoveMethod.Role, fallingCoin: fallingCoin);

        w.Kill(r);
        Assert.Equal(coins, w.Coins.CoinsFlying);

        w.Step(100);
        Assert.Equal(purse, data.coin); // resting on the ground
        w.Step(400);
        Assert.Equal(0, w.Coins.CoinsFlying);
        Assert.Equal(purse + coins, data.coin);
    }

    [Fact]
    public void CoinsAreDrawnGoldWhereverTheyMove()
    {
        var r = w.Spawn(DriverWorld.Square4, EntityType.Enemy, 100, MoveMethod.Role, fallingCoin: 20);
        w.Kill(r);
        w.Step(150);

        // The flying coins are read as the first CoinsFlying instances of the coin group, after
        // 150 steps in which they have had time to move.
        int group = w.Coins.CoinGroup;
        for (int n = 0; n < w.Coins.CoinsFlying; n++)
            Assert.Equal(Coin.CoinColor, BRGRenderContainerAnim.GetColor(w.Container.ContainerData, group, n));
    }

    [Fact]
    public void AddCoinPaysWithoutTheIncomeRate()
    {
        // The rate of 4 is there to be ignored: 7 coins must give 7, not 28 as they would from an
        // enemy's death.
        DataManager.Instance.BuildingData.incomeRate = 4;
        var e = ObjectPool.Instance.PopObjectByType<AddCoin>();
        e.posX = -60;
        e.coinCount = 7;
        EventManager.Broadcast(e);

        Assert.Equal(7, w.Coins.CoinsFlying);
    }
}

public sealed unsafe class StatusLineTests : IDisposable
{
    private readonly DriverWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void LabelsShowFrameTimePurseDayAndDrawnInstances()
    {
        var data = DataManager.Instance.BuildingData;
        data.gameStart = true;
        data.coin = 1234;
        data.crystal = 12;
        data.day = 3;
        data.failCount = 1;
        w.Spawn(DriverWorld.Square16, EntityType.Character, 0, MoveMethod.Role);
        var ui = w.Scene.CreateObject("Status");
        UILabel Label() => w.Scene.CreateObject("label", ui).AddUI(new UILabel());
        var status = ui.AddComponent(new ShowFrame
        {
            txt = Label(), txtCoinsCount = Label(), txtCrystalCount = Label(), txtDay = Label(),
            txtFailCount = Label(), txtEntitiesCount = Label(),
        });
        w.Scene.RunStarts();

        // 1/64 is exact in binary, so 63 ticks stay just below one second and the 64th reaches it
        // without rounding error. Until then the label is empty. The text then shows the mean,
        // 1000 / 64 = 15.625 ms, with the 64 frames, and the counter starts again at 0.
        for (int i = 0; i < 63; i++) status.Tick(1f / 64);
        Assert.Equal("", status.txt.text);
        status.Tick(1f / 64);

        Assert.Equal("15.6 ms (64 )", status.txt.text);
        Assert.Equal("1234", status.txtCoinsCount.text);
        Assert.Equal("12", status.txtCrystalCount.text);
        Assert.Equal("day:3", status.txtDay.text);
        Assert.Equal("Fail:1", status.txtFailCount.text);
        // The 16 comes from the pixels of the one Square16 entity, so the label counts drawn
        // instances rather than entities.
        Assert.Equal("renderEntities:16", status.txtEntitiesCount.text);
        // The coin label is resized to the width of its new text, so it has to be measured after
        // the text is set.
        Assert.Equal(status.txtCoinsCount.preferredWidth, status.txtCoinsCount.size.X);
        Assert.Equal(0, status.count);
    }
}

/// <summary>
/// Pins which object template a driver picks for a look number. The rows sit mostly at the ends of
/// number ranges, such as 30034 with a name and 30035 without, and null means that the driver has
/// no template for that look.
/// </summary>
public sealed unsafe class ObjectNameTests
{
    [Theory]
    [InlineData("character", 30002, "Role/RoleAstarte")]
    [InlineData("character", 30034, "Role/RoleMaid")]
    [InlineData("character", 30035, null)]
    [InlineData("character", 30069, "Role/RoleNor")]
    [InlineData("character", 30070, null)]
    [InlineData("character", 80004, "Animal")]
    [InlineData("character", 90006, "Tree")]
    [InlineData("environment", 80102, "Animal2")]
    [InlineData("environment", 80001, null)]
    [InlineData("weapon", 40005, "Weapon")]
    [InlineData("weapon", 40051, "Tool")]
    [InlineData("weapon", 40053, "Tool")]
    [InlineData("weapon", 40054, null)]
    [InlineData("weapon", 40102, "Weapon2")]
    [InlineData("weapon", 40201, "ServerSkull")]
    [InlineData("bullet", 50107, "特效")]
    [InlineData("bullet", 50108, "Arrow")]
    public void ObjectTemplatesByLook(string driver, int pixelType, string name)
    {
        MonoCharacter d = driver switch
        {
            "environment" => new Varnelo.Drivers.Environment(),
            "weapon" => new MonoWeapon(),
            "bullet" => new MonoBullet(),
            _ => new MonoCharacter(),
        };
        // GetPrefabName takes a handle, so a zeroed native record with only pixelType filled in is
        // enough. The garbage collector does not manage this memory, hence the free in finally,
        // which also runs when the assertion fails.
        var r = (PackPixelData*)NativeMemory.AllocZeroed((nuint)sizeof(PackPixelData));
        r->pixelType = pixelType;
        try { Assert.Equal(name, d.GetPrefabName((IntPtr)r)); }
        finally { NativeMemory.Free(r); }
    }
}
