/*
 * Gives store tests a fresh world where the store's actions can be observed. Two probe behaviours
 * file handles by state and write their updates to a shared journal, while birth events are copied
 * into a list. Spawn sends a filled-in request to the store, and Kill plays the driver's part when
 * an entity dies. A record's stateID and the probe's lists have to agree, because removal searches
 * only the list that stateID names.
 */
using System.Numerics;
using Varnelo;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo.Tests.Store;

/// <summary>A behaviour that only keeps handle lists, so store tests see exactly what the store asks of it.</summary>
internal sealed unsafe class ProbeBehaviour : Entity
{
    public readonly Dictionary<StateID, List<IntPtr>> lists = new();
    public readonly List<IntPtr> loaded = new();
    public readonly List<string> journal;
    public readonly string name;
    public Vector3 lastCamPos;

    public ProbeBehaviour(string name, List<string> journal = null)
    {
        this.name = name;
        this.journal = journal ?? new List<string>();
    }

    /// <summary>
    /// Creates the list on first request, so a state never used reads as empty. The caller gets the
    /// live list and can change it, which is how a test makes a behaviour lose a record.
    /// </summary>
    public List<IntPtr> List(StateID id) => lists.TryGetValue(id, out var l) ? l : lists[id] = new List<IntPtr>();

    public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        // DefaultState is stored as Free, other states as given, so a later removal looks in the
        // right list.
        var id = stateID == StateID.DefaultState ? StateID.Free : stateID;
        ((PackPixelData*)handle)->stateID = id;
        List(id).Add(handle);
        return handle;
    }

    /// <summary>
    /// Returns false when the handle is not in the list for its current state; the store then
    /// refuses a type change.
    /// </summary>
    public override bool RemoveIntPtr(IntPtr handle) => List(((PackPixelData*)handle)->stateID).Remove(handle);

    /// <summary>
    /// Files the handle under the state the record already has, whereas RegisterIntPtr sets that
    /// state.
    /// </summary>
    public override void LoadData(IntPtr handle)
    {
        loaded.Add(handle);
        List(((PackPixelData*)handle)->stateID).Add(handle);
    }

    public override void Update(Vector3 camPos)
    {
        lastCamPos = camPos;
        journal.Add(name);
    }
}

/// <summary>A fresh world with a store, two probe behaviours on codes the registry leaves free, and a captured log.</summary>
internal sealed unsafe class StoreFixture : TestWorld
{
    public const int ProbeType = PixelType.ImperialBuildingTurret; // no behaviour of its own
    public const int OtherType = PixelType.MaidSingleAct;          // no behaviour of its own
    public const int MapLook = 30003;                              // looks without assets in the shipped tables
    public const int NoMapLook = 30004;

    public readonly PixelContainer store;
    public readonly ProbeBehaviour probe, other;
    public readonly List<string> journal = new();
    public readonly List<BornEventData> born = new();
    private readonly List<NativeList<int>> _owned = new();

    public StoreFixture() : base("store")
    {
        store = PixelContainer.Instance;
        probe = new ProbeBehaviour("probe", journal);
        other = new ProbeBehaviour("other", journal);
        // The order of these two calls is the order in which the store updates the behaviours.
        store.AddEntity(ProbeType, probe);
        store.AddEntity(OtherType, other);
        // 3 × 2 map, cells 0..5, cell 4 is a hole.
        store.AddRolePixelDataDic(MapLook, Map(3, 2, 4));
        EventManager.AddListener<BornEventData>(OnBorn);
    }

    /// <summary>
    /// Copies the fields into a new object, so what a test reads later does not depend on what
    /// becomes of the raised event.
    /// </summary>
    private void OnBorn(BornEventData e) => born.Add(new BornEventData
    {
        entityType = e.entityType, isPixelMap = e.isPixelMap, countneedToRender = e.countneedToRender,
        packPixelDataIntPtr = e.packPixelDataIntPtr,
    });

    /// <summary>
    /// Walks the cells in order: a hole gets -1 and no pair, any other cell the next pixel number.
    /// Map(3, 2, 4) gives 0, 1, 2, 3, -1, 4, a count of 5 and the last pair (4, 5).
    /// </summary>
    public PixelData Map(int w, int h, params int[] holes)
    {
        var d = new PixelData { width = w, height = h, size = 1, map = new NativeList<int>(w * h), PosKeyValueDatas = new NativeList<KeyValueData>(w * h) };
        for (int k = 0; k < w * h; k++)
        {
            if (holes.Contains(k)) { d.map.Add(-1); continue; }
            d.map.Add(d.pixelCount);
            d.PosKeyValueDatas.Add(new KeyValueData(d.pixelCount, k));
            d.pixelCount++;
        }
        _owned.Add(d.map);
        return d;
    }

    public PackEntityData Request(int type = ProbeType, int look = MapLook, int isPixelMap = 0)
    {
        // Taken from the pool, where a refused spawn puts it back. The fixed values below are the
        // ones the spawn test expects to find in the record.
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = type; r.pixelType = look; r.isPixelMap = isPixelMap;
        r.hp = 5; r.level = 2; r.depth = 10000; r.entityType = EntityType.Character; r.moveThod = MoveMethod.Role;
        r.toType = 31001; r.targetPixelType = 30021; r.fallingCoin = 3; r.collisionCheck = -132; r.isWeapon = 1;
        r.parentID = 77; r.pos = new Vector3(10, 20, 30); r.dir = new Vector2(-1, 1);
        return r;
    }

    public IntPtr Spawn(int type = ProbeType, int look = MapLook, int isPixelMap = 0) => store.AddRoleDic(Request(type, look, isPixelMap));

    /// <summary>What the frame driver does when an entity dies.</summary>
    public void Kill(IntPtr h)
    {
        ((PackPixelData*)h)->entityState = EntityState.Dead;
        // The list is chosen by the record's stateID, so this comes before the memory is given
        // back. It suits records held by probe, the one behaviour asked here.
        probe.RemoveIntPtr(h);
        store.RemoveData(0, h);
    }

    protected override void AfterReset()
    {
        // Runs after the reset, when the store that was given these lists is gone.
        foreach (var l in _owned) { var x = l; x.Dispose(); }
    }
}
