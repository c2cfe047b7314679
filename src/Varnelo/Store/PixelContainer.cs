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
public sealed unsafe partial class PixelContainer : ISaveData, ILoadData, IDisposable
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
        freeList = new List<IntPtr>(1024); // a night's dead zombies free a few hundred records at once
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
            var gc0 = Varnelo.Engine.StepStats.GcMark.Now;
            _roleOrder[i].Update(camPos);
            p(_roleOrder[i], gc0.CountedSince());
        }
    }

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
