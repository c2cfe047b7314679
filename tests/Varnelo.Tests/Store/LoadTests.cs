/*
 * Checks how the entity store restores saved records, both from an array handed to LoadRecords and
 * through the save, load and new-game events. The constructor points SaveFiles at a temporary
 * folder of its own, and Dispose clears that setting and deletes the folder. Loading is expected
 * to reset run-time fields, announce records that have a behaviour, file them under their saved
 * state and move the ID counter past the highest ID.
 */
using System.Numerics;
using Varnelo;

namespace Varnelo.Tests.Store;

public sealed unsafe class StoreLoadTests : IDisposable
{
    private readonly StoreFixture w = new();
    /// <summary>
    /// The GUID keeps runs apart, so no test finds a file that another has saved.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnelo-store-" + Guid.NewGuid().ToString("N"));

    public StoreLoadTests()
    {
        Directory.CreateDirectory(_folder);
        SaveFiles.DataFolder = _folder;
    }

    public void Dispose()
    {
        w.Dispose();
        SaveFiles.DataFolder = null;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The defaults are stale on purpose: Dead, pixel index 3 and render time 9 differ from the
    /// reset values, so a missing reset shows up.
    /// </summary>
    private static PackPixelData Stored(uint id, int type, int isPixelMap, StateID state, int entityState = EntityState.Dead, int curPixelIndex = 3) => new()
    {
        ID = id, type = type, pixelType = StoreFixture.MapLook, isPixelMap = isPixelMap, stateID = state,
        entityState = entityState, curPixelIndex = curPixelIndex, renderTime = 9, entityType = EntityType.Character,
        pos = new Float3x4 { c0 = new Vector3(id, 0, 0) },
    };

    [Fact]
    public void Loading_restores_records_and_raises_the_id_counter()
    {
        // Born events must see the reset values, so record them when they arrive.
        var seen = new List<(uint id, int state, int cur, int count)>();
        EventManager.AddListener<BornEventData>(e =>
        {
            var p = (PackPixelData*)e.packPixelDataIntPtr;
            seen.Add((p->ID, p->entityState, p->curPixelIndex, e.countneedToRender));
        });
        // One record for each path: isPixelMap 0, isPixelMap 1, and a type without a behaviour.
        var stored = new[]
        {
            Stored(40, StoreFixture.ProbeType, 0, StateID.Act),
            Stored(7, StoreFixture.ProbeType, 1, StateID.Wander, EntityState.Active, 2),
            Stored(90, 30021, 0, StateID.Free), // no behaviour: kept, not born
        };

        w.store.LoadRecords(stored);

        // All three are stored, but only two births are announced, because record 90 has no
        // behaviour.
        Assert.Equal(3, w.store.Count);
        Assert.Equal(90u, P(w.store.GetIntPtrByKey(90))->ID);
        Assert.Equal(2, seen.Count);
        var pixel = seen.Single(s => s.id == 40);
        // Record 40 goes from Dead to Active and from pixel index 3 to 0, with 5 pixels to render.
        // Record 7 has isPixelMap 1 and keeps its index of 2.
        Assert.Equal((EntityState.Active, 0, 5), (pixel.state, pixel.cur, pixel.count));
        var sprite = seen.Single(s => s.id == 7);
        Assert.Equal((EntityState.Active, 2, 3), (sprite.state, sprite.cur, sprite.count));

        var p40 = P(w.store.GetIntPtrByKey(40));
        // The render time is reset only for record 40; record 7 keeps its saved 9 and gets no map.
        Assert.Equal(0, p40->renderTime);
        Assert.Equal(5, p40->PosKeyValueDatas.Length);
        Assert.True(p40->gridPtrs.IsCreated);
        var p7 = P(w.store.GetIntPtrByKey(7));
        Assert.False(p7->map.IsCreated);
        Assert.Equal(9, p7->renderTime);
        Assert.False(P(w.store.GetIntPtrByKey(90))->gridPtrs.IsCreated);

        // The lists follow the saved stateID, not the behaviour's first state.
        Assert.Equal(new[] { w.store.GetIntPtrByKey(40) }, w.probe.List(StateID.Act));
        Assert.Equal(new[] { w.store.GetIntPtrByKey(7) }, w.probe.List(StateID.Wander));

        // Also above the unborn record: its ID is still taken.
        Assert.Equal(91u, P(w.Spawn())->ID);
    }

    [Fact]
    public void Save_then_load_round_trips_the_world_through_the_entity_file()
    {
        IntPtr a = w.Spawn();
        IntPtr b = w.Spawn(isPixelMap: 1);
        // Level is meant to survive the round trip, while the pixel index is set so that its reset
        // to 0 can be seen.
        P(a)->level = 4; P(a)->curPixelIndex = 2;
        P(b)->pos.c0 = new Vector3(123, 4, 0);
        EventManager.Broadcast(new SaveDataEventData());
        Assert.True(File.Exists(SaveFiles.PathOf(SaveFiles.EntityFile)));

        // Empties the probe's lists so that the two entries counted later can come only from the
        // load.
        w.probe.lists.Clear();
        EventManager.Broadcast(new LoadDataEventData());

        Assert.Equal(2, w.store.Count);
        var la = P(w.store.GetIntPtrByKey(1));
        var lb = P(w.store.GetIntPtrByKey(2));
        Assert.True(la != P(a) && lb != P(b)); // fresh records, the old ones are untouched
        Assert.Equal((4, 0), (la->level, la->curPixelIndex));
        Assert.Equal(new Vector3(123, 4, 0), lb->pos.c0);
        Assert.Equal(2, w.probe.List(StateID.Free).Count);
        // IDs 1 and 2 were loaded, so the next spawn gets 3.
        Assert.Equal(3u, P(w.Spawn())->ID);
    }

    [Fact]
    public void Loading_without_a_file_leaves_the_world_empty_and_new_game_deletes_the_file()
    {
        w.Spawn();
        EventManager.Broadcast(new SaveDataEventData());
        EventManager.Broadcast(new NewGameEventData());
        Assert.False(File.Exists(_folder + "/saveEntityfile.json"));

        EventManager.Broadcast(new LoadDataEventData());
        Assert.Equal(0, w.store.Count);
        // An ID that is not in the store gives a zero pointer, so callers must check before they
        // dereference it.
        Assert.Equal(IntPtr.Zero, w.store.GetIntPtrByKey(1));
    }

    private static PackPixelData* P(IntPtr h) => (PackPixelData*)h;
}
