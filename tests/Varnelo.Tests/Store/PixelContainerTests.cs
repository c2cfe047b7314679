/*
 * Exercises the store of native pixel records through their whole life: spawn, free, reuse, type
 * change, update and disposal. xUnit builds a new instance of the class for each test, so each one
 * starts with its own fixture, which holds a fresh store, two probe behaviours and a 3 × 2 pixel
 * map. Tests spawn through the fixture, cast the handle to a record pointer and read the memory
 * directly. They compare it with the probes' lists, the captured birth events and the log.
 */
using System.Numerics;
using Varnelo;
using Varnelo.Engine.Collections;

namespace Varnelo.Tests.Store;

public sealed unsafe class PixelContainerTests : IDisposable
{
    private readonly StoreFixture w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// A bare cast that checks nothing: a pointer taken once keeps showing what the store writes
    /// there later, even after the record is freed and spawned again.
    /// </summary>
    private static PackPixelData* P(IntPtr h) => (PackPixelData*)h;

    [Fact]
    public void A_spawn_fills_the_record_from_the_request_and_the_pixel_map()
    {
        IntPtr h = w.Spawn();
        var p = P(h);

        // Numbering starts at 1 in a fresh store, and the ID is the key that leads back to the
        // handle.
        Assert.Equal(1u, p->ID);
        Assert.Equal(h, w.store.GetIntPtrByKey(1));
        Assert.Equal((StoreFixture.ProbeType, 31001, 5, 2, 10000, 1, 77u), (p->type, p->toType, p->hp, p->level, p->depth, p->isWeapon, p->parentID));
        Assert.Equal((EntityType.Character, MoveMethod.Role, -132, 3, 30021), (p->entityType, p->moveMethod, p->collisionCheck, p->fallingCoin, p->targetPixelType));
        Assert.Equal(new Vector3(10, 20, 30), p->pos.c0);
        Assert.Equal(Vector3.Zero, p->pos.c1);
        Assert.Equal(new Vector2(-1, 1), p->dir);
        Assert.Equal((EntityState.Active, 200, 3), (p->entityState, p->showTime, p->checkSize));
        // Cell 4 of the fixture's map is a hole, so it holds -1, and cell 5 gets the next free
        // pixel number, 4.
        Assert.Equal(new[] { 0, 1, 2, 3, -1, 4 }, p->map.AsSpan().ToArray());
        Assert.Equal(5, p->PosKeyValueDatas.Length);
        // The reverse direction, with one entry per drawn pixel: pixel 4 sits in cell 5, because
        // the hole got no entry.
        Assert.Equal(4, p->PosKeyValueDatas[4].posIndex);
        Assert.Equal(5, p->PosKeyValueDatas[4].keyIndex);
        Assert.True(p->gridPtrs.Capacity >= 32 && p->bezierPoints.Capacity >= 4);
        Assert.False(p->parentPos.IsCreated);

        var born = Assert.Single(w.born);
        Assert.Equal((EntityType.Character, 0, 5, h), (born.entityType, born.isPixelMap, born.countneedToRender, born.packPixelDataIntPtr));
        // Field and list must agree, because the probe's RemoveIntPtr picks the list to search by
        // the record's stateID.
        Assert.Equal(StateID.Free, p->stateID);
        Assert.Contains(h, w.probe.List(StateID.Free));
    }

    [Fact]
    public void The_record_owns_its_pixel_lists()
    {
        var p = P(w.Spawn());
        var shared = w.store.GetRolePixelDataByType(StoreFixture.MapLook);
        // The write must stay in this record. If the list were shared, a pixel lost by one entity
        // would also be missing from the look's table.
        p->map[0] = -1; // a knocked-off pixel
        Assert.Equal(0, shared.map[0]);
    }

    [Theory]
    [InlineData(1, StoreFixture.MapLook, false, 5)]   // sprite: no pixel lists
    [InlineData(2, StoreFixture.MapLook, true, 5)]    // both
    [InlineData(0, StoreFixture.NoMapLook, true, 0)]  // look without a map: empty lists, nothing to draw
    public void Pixel_lists_and_birth_count_follow_the_drawing_mode(int isPixelMap, int look, bool hasLists, int count)
    {
        var p = P(w.Spawn(look: look, isPixelMap: isPixelMap));
        Assert.Equal(hasLists, p->map.IsCreated);
        // The count does not depend on the record's own lists: mode 1 creates none and still
        // reports the look's 5 pixels.
        Assert.Equal(count, w.born[0].countneedToRender);
        if (look == StoreFixture.NoMapLook) Assert.Equal((0, 0), (p->checkSize, p->map.Length));
    }

    [Fact]
    public void Ids_only_grow_and_freed_memory_is_reused_last_in_first_out()
    {
        IntPtr a = w.Spawn(), b = w.Spawn(), c = w.Spawn();
        Assert.Equal((1u, 2u, 3u), (P(a)->ID, P(b)->ID, P(c)->ID));

        w.Kill(a);
        w.Kill(b);
        Assert.Equal(IntPtr.Zero, w.store.GetIntPtrByKey(1));
        Assert.Equal(1, w.store.Count);

        // Two records are free and c is still live, so d and e use up the freed memory and f needs
        // a record of its own.
        IntPtr d = w.Spawn(), e = w.Spawn(), f = w.Spawn();
        Assert.Equal((b, a), (d, e)); // most recently freed first
        Assert.NotEqual(a, f);
        // IDs go on from 4 although the memory is old. A stale ID therefore finds nothing, even
        // when its former record is in use again.
        Assert.Equal((4u, 5u, 6u), (P(d)->ID, P(e)->ID, P(f)->ID));
        Assert.Equal(IntPtr.Zero, w.store.GetIntPtrByKey(2));
        Assert.Equal(d, w.store.GetIntPtrByKey(4));
    }

    [Fact]
    public void A_reused_record_is_reset_and_refilled_in_place()
    {
        IntPtr h = w.Spawn();
        var p = P(h);
        // The buffer address is kept to show below that reuse refills the same allocation.
        int* mapMemory = p->map.Ptr;
        // Dirties two groups of fields: those a respawn has to reset, and visIndex,
        // renderQueueIndex, shotTime and fromType, which have to survive it.
        p->map[0] = -1; p->curPixelIndex = 4; p->focusID = 9; p->attacking = 1; p->beHit = 10; p->weaponPoint = 7;
        p->pos.c2 = Vector3.One; p->showTime = 3; p->visIndex = 33; p->renderQueueIndex = 2; p->shotTime = 8; p->fromType = 5;
        p->gridPtrs.Add(12); p->bezierPoints.Add(Vector3.One);
        w.Kill(h);

        // h is the one freed record, so the next spawn returns the same address and p can be read
        // again.
        Assert.Equal(h, w.Spawn());
        Assert.Equal(EntityState.Active, p->entityState);
        Assert.Equal((0, 0u, 0, 0, 0, 200), (p->curPixelIndex, p->focusID, p->attacking, p->beHit, p->weaponPoint, p->showTime));
        Assert.Equal(Vector3.Zero, p->pos.c2);
        Assert.Equal((0, 0), (p->gridPtrs.Length, p->bezierPoints.Length));
        Assert.True(mapMemory == p->map.Ptr);
        // The -1 written above is overwritten from the look's map, and the second birth event
        // below again counts all 5 pixels.
        Assert.Equal(0, p->map[0]);
        Assert.Equal((33, 2, 8, 5), (p->visIndex, p->renderQueueIndex, p->shotTime, p->fromType)); // kept for the driver
        Assert.Equal(5, w.born[1].countneedToRender);
    }

    [Fact]
    public void Freeing_a_record_twice_does_not_hand_it_to_two_entities()
    {
        IntPtr h = w.Spawn();
        w.Kill(h);
        // Kill has already freed h. If this second call put it on the free list again, the next
        // two spawns would both receive h.
        w.store.RemoveData(0, h);
        IntPtr a = w.Spawn(), b = w.Spawn();
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Spawning_a_type_without_behaviour_gives_null_and_pools_the_request()
    {
        // The request stays in a variable so the test can see it cleared and then popped from the
        // pool as the same object.
        var request = w.Request(type: 30021);
        Assert.Equal(IntPtr.Zero, w.store.AddRoleDic(request));
        Assert.Empty(w.born);
        Assert.Equal(0, w.store.Count);
        Assert.Equal(0, request.type);
        Assert.Same(request, ObjectPool.Instance.PopObjectByType<PackEntityData>());

        Assert.Equal(1u, P(w.Spawn())->ID); // a refused spawn used no ID
    }

    [Fact]
    public void Records_never_move_when_the_block_grows()
    {
        // Mode 1 creates no pixel lists, which keeps 2,101 spawns light.
        IntPtr first = w.Spawn(isPixelMap: 1);
        var handles = new List<IntPtr> { first };
        for (int i = 0; i < 2100; i++) handles.Add(w.Spawn(isPixelMap: 1));
        // The oldest handle is read after all the spawns: if growth copied records elsewhere, it
        // would no longer lead to the live one.
        Assert.Equal(1u, P(first)->ID);
        Assert.Equal(handles.Count, handles.Distinct().Count());
        for (int i = 0; i < handles.Count; i++) Assert.Equal((uint)(i + 1), P(handles[i])->ID);
    }

    [Fact]
    public void Type_change_refused_when_the_behaviour_does_not_hold_the_record()
    {
        int cloth = 0;
        EventManager.AddListener<ChangeCloth>(_ => cloth++);
        IntPtr h = w.Spawn();
        // With the handle gone from its list, the probe's RemoveIntPtr returns false, and the
        // store has to give up the change.
        w.probe.List(StateID.Free).Remove(h); // held nowhere now

        w.store.ChangeRoleToAnotherType(h, StoreFixture.OtherType, true, new ChangePixelType(StateID.Act, 1, EntityType.Weapon));

        // The refusal must come before any write: type, look and category keep their spawn values,
        // fromType stays 0, and no ChangeCloth is raised.
        Assert.Equal((StoreFixture.ProbeType, 0, 30021, EntityType.Character), (P(h)->type, P(h)->fromType, P(h)->targetPixelType, P(h)->entityType));
        Assert.Empty(w.other.List(StateID.Act));
        Assert.Equal(0, cloth);
    }

    [Fact]
    public void Type_change_moves_the_record_and_takes_the_category_from_the_answered_clothing_change()
    {
        // The listener answers by writing into the event. The call below asks for Weapon, so Enemy
        // in the record shows that the store reads the category back after raising it.
        EventManager.AddListener<ChangeCloth>(e => e.changePixelType.toEntityType = EntityType.Enemy);
        IntPtr h = w.Spawn();

        w.store.ChangeRoleToAnotherType(h, StoreFixture.OtherType, true, new ChangePixelType(StateID.Act, 1, EntityType.Weapon));

        // targetPixelType moves from the request's 30021 to MapLook, the look the record was
        // spawned with.
        Assert.Equal((StoreFixture.OtherType, StoreFixture.ProbeType, StoreFixture.MapLook), (P(h)->type, P(h)->fromType, P(h)->targetPixelType));
        Assert.Empty(w.probe.List(StateID.Free));
        Assert.Equal(new[] { h }, w.other.List(StateID.Act));
        Assert.Equal(EntityType.Enemy, P(h)->entityType);
    }

    [Fact]
    public void Type_change_to_a_code_without_behaviour_leaves_the_record_live_in_no_list()
    {
        IntPtr h = w.Spawn();
        // Unlike a spawn, a change to such a code goes through: the old behaviour lets go, no
        // other takes over, and the record stays reachable by its ID.
        w.store.ChangeRoleToAnotherType(h, 30021, false, default);
        Assert.Equal(30021, P(h)->type);
        Assert.Empty(w.probe.List(StateID.Free));
        Assert.Equal(h, w.store.GetIntPtrByKey(P(h)->ID));
        Assert.Equal(EntityType.Character, P(h)->entityType); // no clothing change asked
    }

    [Fact]
    public void Update_runs_behaviours_in_registration_order_with_the_camera_position()
    {
        using var scene = new Varnelo.Engine.Scenes.Scene();
        var camera = scene.CreateObject("Main Camera");
        camera.position = new Vector3(5, 6, 7);
        w.store.SetCam(camera.AddCamera());
        w.store.Update();
        // Moving the camera between two updates shows that its position is read on each Update and
        // not once in SetCam.
        camera.position = new Vector3(8, 9, 10);
        w.store.Update();
        // Both probes write to one journal, so it shows the order across behaviours; the fixture
        // registers probe before other.
        Assert.Equal(new[] { "probe", "other", "probe", "other" }, w.journal);
        Assert.Equal(new Vector3(8, 9, 10), w.probe.lastCamPos);
    }

    [Fact]
    public void A_second_pixel_map_or_movement_record_for_a_code_logs_ContainKey_and_keeps_the_first()
    {
        // The fixture already gave MapLook a map of 5 pixels, so a count of 5 and not 1 below
        // proves that this one was turned away.
        w.store.AddRolePixelDataDic(StoreFixture.MapLook, w.Map(1, 1));
        var first = new EntityMovementData { angle = 1 };
        w.store.AddMovenemtMap(7, first);
        w.store.AddMovenemtMap(7, new EntityMovementData { angle = 2 });
        Assert.Equal(new[] { "error: ContainKey", "error: ContainKey" }, w.Lines.Where(l => l.StartsWith("error")));
        Assert.Equal(5, w.store.GetRolePixelDataByType(StoreFixture.MapLook).pixelCount);
        Assert.Same(first, w.store.GetMovementDataByType(7));
        Assert.Null(w.store.GetMovementDataByType(8));
        // The lookups answer an unknown code differently: movement with null, pixel data with an
        // empty PixelData whose count is 0.
        Assert.Equal(0, w.store.GetRolePixelDataByType(12345).pixelCount);
    }

    [Fact]
    public void Kernels_see_the_live_id_map_and_the_pixel_map_table()
    {
        IntPtr h = w.Spawn();
        Assert.True(w.store.GetRoleDicIntPtr()->TryGetValue(1, out var found) && found == h);
        Assert.True(w.store.GetRolePixelDataDic()->ContainsKey(StoreFixture.MapLook));
        w.store.DisableList->Add(h);
        Assert.Equal(1, w.store.DisableList->Length);
    }

    [Fact]
    public void A_disposed_store_takes_no_more_records_and_the_world_gets_a_fresh_one()
    {
        w.Spawn();
        w.store.Dispose();
        Assert.Equal(IntPtr.Zero, w.store.GetIntPtrByKey(1));

        Assert.Equal(IntPtr.Zero, w.Spawn(isPixelMap: 1)); // nothing comes back to life, nothing is allocated
        Assert.Equal(IntPtr.Zero, w.Spawn(isPixelMap: 1));
        Assert.Equal(0, w.store.Count);
        // Several refused spawns leave a single log line.
        Assert.Single(w.LinesWith("whose world is gone"));
        Assert.Throws<DebugAssertException>(() => { _ = w.store.DisableList; });
        // HasInstance is checked before Instance is touched, because asking for Instance creates a
        // new store.
        Assert.False(PixelContainer.HasInstance);
        Assert.NotSame(w.store, PixelContainer.Instance);
    }
}
