/*
 * Compares adding and removing a batch of Entities entities in PixelContainer with doing so in a
 * dictionary of managed arrays. Setup builds one map, registers it and a behaviour with the store,
 * and copies its cells for the managed side. Each benchmark removes what it added before
 * returning, so batches don't pile up. Figures are for the whole batch, not per entity.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo.Bench.Micro;

/// <summary>
/// Spawn and free through the store, the steady traffic of projectiles and effects, against what a
/// managed store would do: a new object per entity with its own copy of the map.
/// </summary>
public unsafe class StoreChurn
{
    private sealed class ListBehaviour : Entity
    {
        /// <summary>
        /// Collects the handles Store must free; room for 4096 keeps the default 2000 from growing
        /// the list while measured.
        /// </summary>
        public readonly List<IntPtr> live = new(4096);
        public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID) { live.Add(handle); return handle; }
    }

    private const int Type = PixelType.ImperialBuildingTurret, Look = 30003;
    [Params(2000)] public int Entities;

    private PixelContainer _store;
    private ListBehaviour _behaviour;
    private PixelData _map;
    private PackEntityData _request;
    private Dictionary<uint, (int[] map, Vector3 pos)> _byId;
    private int[] _source;
    private uint _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        World.Reset();
        _store = PixelContainer.Instance;
        _behaviour = new ListBehaviour();
        _store.AddEntity(Type, _behaviour);
        // A character-sized look: 12 × 20 cells, a quarter of them holes.
        _map = new PixelData { width = 12, height = 20, map = new NativeList<int>(240), PosKeyValueDatas = new NativeList<KeyValueData>(240) };
        for (int k = 0; k < 240; k++)
        {
            if (k % 4 == 3) { _map.map.Add(-1); continue; }
            _map.map.Add(_map.pixelCount);
            // The increment comes after the map entry, so both lists hold the same index: k = 0,
            // 1, 2 take 0, 1, 2, k = 3 is a hole, k = 4 takes 3, ending at 180 pixels.
            _map.PosKeyValueDatas.Add(new KeyValueData(_map.pixelCount++, k));
        }
        _store.AddRolePixelDataDic(Look, _map);
        _request = new PackEntityData { type = Type, pixelType = Look, entityType = EntityType.bullet, hp = 1, pos = new Vector3(1, 2, 0) };
        _byId = new Dictionary<uint, (int[], Vector3)>(Entities);
        _source = _map.map.AsSpan().ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        _map.map.Dispose();
        _map.PosKeyValueDatas.Dispose();
    }

    [Benchmark]
    public void Store()
    {
        for (int i = 0; i < Entities; i++) _store.AddRoleDic(_request);
        foreach (var h in _behaviour.live) { ((PackPixelData*)h)->entityState = EntityState.Dead; _store.RemoveData(Type, h); }
        // Cleared only after the loop, since changing a List inside its own foreach throws.
        _behaviour.live.Clear();
    }

    [Benchmark(Baseline = true)]
    public void ManagedObjects()
    {
        // Ids keep rising across calls, 1 to 2000, then 2001 to 4000, so first marks where this
        // batch begins.
        uint first = _next + 1;
        for (int i = 0; i < Entities; i++) _byId[++_next] = ((int[])_source.Clone(), _request.pos);
        for (uint id = first; id <= _next; id++) _byId.Remove(id);
    }
}
