using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Graphics;

namespace Varnelo;

/// <summary>
/// The entity store: owns every record, gives out IDs, maps IDs to handles, reuses dead records,
/// retypes records, runs the behaviours once per fixed step, and saves and reloads the world.
/// A handle is a record's address; records never move, so handles stay valid until freed.
/// </summary>
public sealed unsafe class PixelContainer : ISaveData, ILoadData, IDisposable
{
    public const int RecordBlockSize = 1024;
    public const int GridPtrsCapacity = 32;
    public const int BezierCapacity = 4;
    public const int NewRecordShowTime = 200;

    // IDs start over with a new world.
    private static readonly WorldSingleton<PixelContainer> Single = new(() => new PixelContainer(), s => s.Construct(), () => entityID = 0);

    /// <summary>The store, built on first use (its construction builds every behaviour).</summary>
    public static PixelContainer Instance => Single.Instance;

    public static bool HasInstance => Single.Exists;

    /// <summary>Last ID given out; the first entity gets 1. Never reused while the program runs.</summary>
    public static uint entityID;

    public Camera cam;
    public Vector3 camPos;
    /// <summary>The frame refresher and the animated render container; the store keeps no use for them.</summary>
    public object mono, instanceAnim;

    public NativeBlockList<PackPixelData> colleCtionData;
    private NativeHashMap<int, PixelData>* _rolePixelDataDic;
    private NativeHashMap<uint, IntPtr>* _dicIntPtr;
    private NativeList<IntPtr>* _disableList;
    public List<IntPtr> freeList;
    public Dictionary<int, EntityMovementData> movementMap;
    public Dictionary<int, Entity> roleDic;
    public Dictionary<int, string> pathDic;
    /// <summary>The behaviours in registry order: the order they are built, updated and disposed in.</summary>
    private List<Entity> _roleOrder;

    public string path = SaveFiles.EntityFile;
    public SpriteAtlas buildingsAtlas, farmerAtlas;
    private bool _disposed, _refusedLate;
    private readonly HashSet<int> _pathMisses = new();

    private PixelContainer() { }

    private void Construct()
    {
        EventManager.AddListener<SaveDataEventData>(SaveData);
        EventManager.AddListener<LoadDataEventData>(LoadData);
        EventManager.AddListener<NewGameEventData>(NewGame);
        _disableList = Alloc(new NativeList<IntPtr>(64));
        freeList = new List<IntPtr>();
        colleCtionData = new NativeBlockList<PackPixelData>(RecordBlockSize);
        _dicIntPtr = Alloc(new NativeHashMap<uint, IntPtr>(1024));
        _rolePixelDataDic = Alloc(new NativeHashMap<int, PixelData>(30));
        movementMap = new Dictionary<int, EntityMovementData>();
        pathDic = new Dictionary<int, string>();
        roleDic = new Dictionary<int, Entity>();
        _roleOrder = new List<Entity>();
        BehaviourRegistry.Fill(AddEntity);
        buildingsAtlas = Resources.LoadAtlas(AssetPaths.BuildingsAtlas);
        AssetPaths.Fill(AddPath);
    }

    private static T* Alloc<T>(T value) where T : unmanaged
    {
        var p = (T*)NativeMemory.Alloc((nuint)sizeof(T));
        *p = value;
        return p;
    }

    /// <summary>Registers a behaviour after the registry (tests and tools); a known code keeps its first behaviour.</summary>
    internal void AddEntity(int code, Entity entity)
    {
        if (entity == null) return;
        if (!roleDic.TryAdd(code, entity))
        {
            Log.Error("ContainKey");
            return;
        }
        _roleOrder.Add(entity);
    }

    private void AddPath(int code, string assetPath)
    {
        if (!pathDic.TryAdd(code, assetPath)) Log.Error("ContainKey");
    }

    // ---- accessors -------------------------------------------------------------------------------

    /// <summary>Handles parked in the renderer's disabled area; the frame drivers fill and empty it.</summary>
    public NativeList<IntPtr>* DisableList
    {
        get
        {
            Debug.Assert(!_disposed, "the parked list of a disposed store");
            return _disableList;
        }
    }
    public SpriteAtlas BuildingsAtlas => buildingsAtlas;
    /// <summary>Never loaded; kept for callers that ask.</summary>
    public SpriteAtlas FarmerAtlas => farmerAtlas;

    /// <summary>The ID map, for kernels to read in jobs.</summary>
    public NativeHashMap<uint, IntPtr>* GetRoleDicIntPtr() => _dicIntPtr;
    /// <summary>The pixel-map table, for kernels to read in jobs.</summary>
    public NativeHashMap<int, PixelData>* GetRolePixelDataDic()
    {
        Debug.Assert(!_disposed, "the pixel-map table of a disposed store");
        return _rolePixelDataDic;
    }

    /// <summary>Behaviours in registry order.</summary>
    public IReadOnlyList<Entity> Behaviours => _roleOrder;

    /// <summary>True when <paramref name="handle"/> is a record of this store's record block (live or waiting for reuse).</summary>
    public bool Holds(IntPtr handle) => !_disposed && colleCtionData != null && colleCtionData.Holds((PackPixelData*)handle);

    /// <summary>Live entities (IDs in the ID map).</summary>
    public int Count => _dicIntPtr != null && _dicIntPtr->IsCreated ? _dicIntPtr->Count : 0;

    public IntPtr GetIntPtrByKey(uint id)
    {
        if (_dicIntPtr == null || !_dicIntPtr->IsCreated) return IntPtr.Zero;
        return _dicIntPtr->TryGetValue(id, out var h) ? h : IntPtr.Zero;
    }

    public Entity GetEntityByKey(int type) =>
        roleDic != null && roleDic.TryGetValue(type, out var e) ? e : null;

    public PixelData GetRolePixelDataByType(int pixelType)
    {
        if (_rolePixelDataDic == null) return default;
        return _rolePixelDataDic->TryGetValue(pixelType, out var d) ? d : default;
    }

    public void AddRolePixelDataDic(int pixelType, PixelData data)
    {
        if (_disposed) return;
        if (!_rolePixelDataDic->TryAdd(pixelType, data)) Log.Error("ContainKey");
    }

    /// <summary>Drops a look's pixel map if it is this very one (its asset is being unloaded).</summary>
    internal void ForgetPixelData(int pixelType, in PixelData data)
    {
        if (_rolePixelDataDic == null) return;
        if (_rolePixelDataDic->TryGetValue(pixelType, out var d) && d.map.Ptr == data.map.Ptr && d.pixelPos.Ptr == data.pixelPos.Ptr)
            _rolePixelDataDic->Remove(pixelType);
    }

    public void AddMovenemtMap(int pixelType, EntityMovementData data)
    {
        if (movementMap == null || data == null) return;
        if (!movementMap.TryAdd(pixelType, data)) Log.Error("ContainKey");
    }

    public EntityMovementData GetMovementDataByType(int pixelType) =>
        movementMap != null && movementMap.TryGetValue(pixelType, out var m) ? m : null;

    /// <summary>The asset path of a look; null (and an error line) for a look without one.</summary>
    public string GetPath(int pixelType)
    {
        if (pathDic != null && pathDic.TryGetValue(pixelType, out var p)) return p;
        // A caller error, but one that repeats with every spawn of that look: say it once.
        if (_pathMisses.Add(pixelType)) Log.Error("GetPath: look " + pixelType + " has no asset path");
        return null;
    }

    /// <summary>Remembers the camera; its position is read at the start of every step.</summary>
    public void SetCam(Camera camera)
    {
        cam = camera;
        if (camera != null) camPos = camera.sceneObject.position;
    }

    // ---- registration ----------------------------------------------------------------------------

    /// <summary>Spawns an entity; the null handle (and the request back in the pool) when its type has no behaviour.</summary>
    public IntPtr AddRoleDic(PackEntityData request)
    {
        if (request == null) return IntPtr.Zero;
        var entity = GetEntityByKey(request.type);
        if (entity == null)
        {
            request.Recover();
            ObjectPool.Instance.PushObjectByType(request);
            return IntPtr.Zero;
        }
        IntPtr handle = RegisterPixelData(request, out int count);
        if (handle == IntPtr.Zero)
        {
            request.Recover();
            ObjectPool.Instance.PushObjectByType(request);
            return IntPtr.Zero;
        }
        BroadcastBorn(request, handle, count);
        entity.RegisterIntPtr(handle, StateID.DefaultState);
        return handle;
    }

    /// <summary>Allocates (or reuses) and fills a record and enters it in the ID map.</summary>
    /// <summary>A disposed store takes no records: the null handle, nothing allocated.</summary>
    public IntPtr RegisterPixelData(PackEntityData request, out int count)
    {
        count = 0;
        if (_disposed)
        {
            if (!_refusedLate) Log.Warning("a record was asked of a store whose world is gone; none made");
            _refusedLate = true;
            return IntPtr.Zero;
        }
        PixelData pd = GetRolePixelDataByType(request.pixelType);
        uint id = ++entityID;
        PackPixelData* p;
        if (freeList.Count == 0)
        {
            p = colleCtionData.Add(); // zeroed
            p->gridPtrs = new NativeList<int>(GridPtrsCapacity);
            p->bezierPoints = new NativeList<Vector3>(BezierCapacity);
        }
        else
        {
            p = (PackPixelData*)freeList[^1];
            freeList.RemoveAt(freeList.Count - 1);
            // Like a new record, so a spawn never depends on what the memory held before.
            p->animIndex = 0;
            p->weaponPoint = 0;
            p->curPixelIndex = 0;
            p->addToFalling = 0;
            p->focusID = 0;
            p->animTimeOffset = 0;
            p->curTime = 0;
            p->renderTime = 0;
            p->beHit = 0;
            p->attacking = 0;
            p->pos = default;
            // fromType, stateID, renderQueueIndex, visIndex, shotTime and parentPos keep their contents:
            // the behaviour and the frame driver set them when they take the record in.
            EnsureCleared(ref p->bezierPoints, BezierCapacity);
            EnsureCleared(ref p->gridPtrs, GridPtrsCapacity);
            p->map.Clear();
            p->PosKeyValueDatas.Clear();
        }
        p->ID = id;
        p->type = request.type;
        p->toType = request.toType;
        p->hp = request.hp;
        p->level = request.level;
        p->depth = request.depth;
        p->isWeapon = request.isWeapon;
        p->parentID = request.parentID;
        p->entityType = request.entityType;
        p->moveMethod = request.moveThod;
        p->collisionCheck = request.collisionCheck;
        p->fallingCoin = request.fallingCoin;
        p->dir = request.dir;
        p->pixelType = request.pixelType;
        p->targetPixelType = request.targetPixelType;
        p->isPixelMap = request.isPixelMap;
        p->pos.c0 = request.pos;
        p->entityState = EntityState.Active;
        p->showTime = NewRecordShowTime;
        p->checkSize = pd.width;
        if (request.isPixelMap != 1) CopyPixelMap(p, pd);
        count = pd.pixelCount; // a fresh record has none of its pixels yet
        _dicIntPtr->Set(id, (IntPtr)p);
        return (IntPtr)p;
    }

    /// <summary>The record's own copy of its look's pixel map and (pixel, cell) pairs.</summary>
    private static void CopyPixelMap(PackPixelData* p, in PixelData pd)
    {
        if (!p->map.IsCreated) p->map = new NativeList<int>(pd.map.Length);
        if (!p->PosKeyValueDatas.IsCreated) p->PosKeyValueDatas = new NativeList<KeyValueData>(pd.map.Length);
        p->map.CopyFrom(pd.map.AsSpan());
        p->PosKeyValueDatas.CopyFrom(pd.PosKeyValueDatas.AsSpan());
    }

    private static void EnsureCleared<T>(ref NativeList<T> list, int capacity) where T : unmanaged
    {
        if (list.IsCreated) list.Clear();
        else list = new NativeList<T>(capacity);
    }

    /// <summary>Pixels the frame driver still has to create for the record.</summary>
    public int GetCount(PackEntityData request, IntPtr handle)
    {
        if (request == null || handle == IntPtr.Zero || _rolePixelDataDic == null) return 0;
        if (!_rolePixelDataDic->TryGetValue(request.pixelType, out var pd)) return 0;
        var p = (PackPixelData*)handle;
        if (p->entityState < EntityState.Active) return 0;
        return Math.Max(0, pd.pixelCount - p->curPixelIndex);
    }

    public void BroadcastBorn(PackEntityData request, IntPtr handle, int count) =>
        EventManager.Broadcast(GetBornEventData<BornEventData>(request, handle, count));

    /// <summary>A birth event (or one of its subclasses) from the pool, filled for the record.</summary>
    public T GetBornEventData<T>(PackEntityData request, IntPtr handle, int count) where T : BornEventData, new()
    {
        var e = ObjectPool.Instance.PopObjectByType<T>();
        e.entityType = request.entityType;
        e.isPixelMap = request.isPixelMap;
        e.countneedToRender = count;
        e.packPixelDataIntPtr = handle;
        return e;
    }

    /// <summary>A removal event from the pool: the handle, the request's category and the falling choice.</summary>
    public RemoveEventData GetRemoveEventData(PackEntityData request, IntPtr handle, bool addToFalling)
    {
        var e = ObjectPool.Instance.PopObjectByType<RemoveEventData>();
        e.packPixelDataIntPtr = handle;
        e.entityType = request != null ? request.entityType : 0;
        e.addToFalling = addToFalling;
        return e;
    }

    /// <summary>Frees a dead record: its memory waits in the free list, its ID leaves the map.</summary>
    public void RemoveData(int type, IntPtr handle)
    {
        if (handle == IntPtr.Zero || _dicIntPtr == null || !_dicIntPtr->IsCreated) return;
        var p = (PackPixelData*)handle;
        // A record freed twice would be handed to two entities at once.
        if (!_dicIntPtr->TryGetValue(p->ID, out var live) || live != handle) return;
        _dicIntPtr->Remove(p->ID);
        freeList.Add(handle);
    }

    // ---- type change -----------------------------------------------------------------------------

    /// <summary>
    /// Moves a record to the behaviour of <paramref name="to"/>. Refused (nothing changes, nothing is
    /// broadcast) when the current behaviour does not hold the record in the list its stateID names.
    /// </summary>
    public void ChangeRoleToAnotherType(IntPtr handle, int to, bool changeCloth, ChangePixelType changePixelType)
    {
        if (handle == IntPtr.Zero) return;
        var p = (PackPixelData*)handle;
        var from = GetEntityByKey(p->type);
        if (from == null || !from.RemoveIntPtr(handle)) return;
        p->targetPixelType = p->pixelType;
        p->fromType = p->type;
        p->type = to;
        GetEntityByKey(to)?.RegisterIntPtr(handle, changePixelType.stateID);
        if (changeCloth)
        {
            var e = ObjectPool.Instance.PopObjectByType<ChangeCloth>();
            e.intPtr = handle;
            e.changePixelType = changePixelType;
            EventManager.Broadcast(e);
            // changePixelType is a reply field: the record survives the broadcast's Recover.
            p->entityType = e.changePixelType.toEntityType;
        }
    }

    // ---- per step --------------------------------------------------------------------------------

    /// <summary>Measuring hook (benchmarks): called after each behaviour's step with the bytes the main thread allocated in it.</summary>
    public static Action<Entity, long> probe;

    public void Update()
    {
        if (cam != null) camPos = cam.sceneObject.position;
        if (_roleOrder == null) return;
        var p = probe;
        for (int i = 0; i < _roleOrder.Count; i++)
        {
            if (p == null)
            {
                _roleOrder[i].Update(camPos);
                continue;
            }
            long a = GC.GetAllocatedBytesForCurrentThread();
            _roleOrder[i].Update(camPos);
            p(_roleOrder[i], GC.GetAllocatedBytesForCurrentThread() - a);
        }
    }

    // ---- save and load ---------------------------------------------------------------------------

    /// <summary>Copies of every live record in ID-map order (what the entity file holds).</summary>
    public PackPixelData[] SnapshotRecords()
    {
        var records = new PackPixelData[Count];
        if (Count == 0) return records;
        int i = 0;
        foreach (var kv in *_dicIntPtr) records[i++] = *(PackPixelData*)kv.Value;
        return records;
    }

    public void SaveData(SaveDataEventData e)
    {
        EntityFile.Save(SnapshotRecords());
    }

    public void LoadData(LoadDataEventData e)
    {
        if (_dicIntPtr == null || !_dicIntPtr->IsCreated) return;
        _dicIntPtr->Clear();
        // A missing file leaves the world empty; an unreadable one has been set aside and logged.
        if (EntityFile.Load(out var records) == LoadOutcome.Loaded) LoadRecords(records);
    }

    /// <summary>
    /// Brings stored records back: each gets a record of its own with its arrays rebuilt, is born again
    /// and rejoins its behaviour's list of its stored state. Records whose type has no behaviour stay in
    /// the ID map unborn.
    /// </summary>
    public void LoadRecords(ReadOnlySpan<PackPixelData> records)
    {
        if (_dicIntPtr == null || !_dicIntPtr->IsCreated) return;
        for (int i = 0; i < records.Length; i++)
        {
            // Loaded records share the record block so Dispose frees them and their arrays like any other.
            PackPixelData* p = colleCtionData.Add();
            *p = records[i];
            // Raised for every stored ID, born or not: a record kept without behaviour still owns its ID.
            if (p->ID > entityID) entityID = p->ID;
            p->bezierPoints = default;
            p->map = default;
            p->gridPtrs = default;
            p->PosKeyValueDatas = default;
            p->parentPos = default;
            if (!_dicIntPtr->TryAdd(p->ID, (IntPtr)p))
            {
                // Two stored records with one ID: the first wins, the second waits for reuse.
                Log.Error("saveEntityfile: entity ID " + p->ID + " appears twice; the later record is dropped");
                p->entityState = EntityState.Dead;
                freeList.Add((IntPtr)p);
            }
        }

        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        // Iterate a snapshot: births and behaviours may spawn (and so grow the ID map) while we go.
        var loaded = new List<IntPtr>(_dicIntPtr->Count);
        foreach (var kv in *_dicIntPtr) loaded.Add(kv.Value);
        foreach (IntPtr handle in loaded)
        {
            var p = (PackPixelData*)handle;
            var entity = GetEntityByKey(p->type);
            if (entity == null) continue;
            p->gridPtrs = new NativeList<int>(GridPtrsCapacity);
            p->bezierPoints = new NativeList<Vector3>(BezierCapacity);
            if (p->isPixelMap != 1)
            {
                if (p->isPixelMap == 0)
                {
                    p->curPixelIndex = 0;
                    p->entityState = EntityState.Active;
                    p->renderTime = 0;
                }
                CopyPixelMap(p, GetRolePixelDataByType(p->pixelType));
            }
            request.Recover();
            request.pixelType = p->pixelType;
            request.entityType = p->entityType;
            request.isPixelMap = p->isPixelMap;
            BroadcastBorn(request, handle, GetCount(request, handle));
            entity.LoadData(handle);
        }
        ObjectPool.Instance.PushObjectByType(request);
    }

    public void NewGame(NewGameEventData e) => EntityFile.Delete();

    // ---- lifecycle -------------------------------------------------------------------------------

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EventManager.RemoveListener<SaveDataEventData>(SaveData);
        EventManager.RemoveListener<LoadDataEventData>(LoadData);
        EventManager.RemoveListener<NewGameEventData>(NewGame);
        if (colleCtionData != null)
        {
            for (int i = 0; i < colleCtionData.Count; i++)
            {
                PackPixelData* p = colleCtionData[i];
                p->bezierPoints.Dispose();
                p->gridPtrs.Dispose();
                p->map.Dispose();
                p->PosKeyValueDatas.Dispose();
                p->parentPos.Dispose();
            }
            colleCtionData.Dispose();
        }
        FreeBox(ref _dicIntPtr);
        FreeBox(ref _rolePixelDataDic);
        if (_disableList != null)
        {
            _disableList->Dispose();
            NativeMemory.Free(_disableList);
            _disableList = null;
        }
        freeList?.Clear();
        if (_roleOrder != null)
            foreach (var entity in _roleOrder) entity.Dispose();
        Single.Forget(this);
    }

    private static void FreeBox<TK, TV>(ref NativeHashMap<TK, TV>* map) where TK : unmanaged, IEquatable<TK> where TV : unmanaged
    {
        if (map == null) return;
        map->Dispose();
        NativeMemory.Free(map);
        map = null;
    }
}
