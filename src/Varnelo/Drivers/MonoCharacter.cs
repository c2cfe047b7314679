using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Frame driver of one entity category (characters here; the variants serve the others). Takes the
/// category's entities in at birth, gives their pixels instances in its main render group (or a scene
/// object when they are sprite-drawn), rebuilds the category grid, moves and hit-tests the pixels each
/// fixed step, compacts and uploads its groups each frame, and parks, sheds and drops entities as the
/// store and the behaviours ask.
/// Every list holds record handles in unmanaged memory; the driver never owns the records.
/// </summary>
public unsafe class MonoCharacter : SceneComponent
{
    public Camera cam;
    public Vector3 camPos;
    public XorShift _random;
    public int kRoleTemPlate = EntityType.Character;
    /// <summary>Render data sets of the driver's groups; the first is its main group.</summary>
    public List<Bullet> bullets = new();
    public BRGRenderContainerAnim instanceAnim;
    public BulletContainer instanceBullet;
    public PixelContainer instancePixel;
    public NativeList<int> indexs;
    public NativeList<int> bulletTypes;
    public NativeList<IntPtr> updatingList;
    public NativeList<IntPtr> renderingList;
    public NativeList<IntPtr> monoList;
    public NativeList<IntPtr> crashList;
    public NativeList<IntPtr> objsPtrList;
    public List<SceneObject> objsList;
    public SceneObject parent;

    // Per-step scratch of the flat item mapping; kept across steps so a step allocates nothing.
    protected NativeList<int> lens;
    protected NativeList<int> offsets;
    protected NativeList<int> skillIDs;
    // One byte per attacking pixel of the hit job: which ones strike this step.
    protected NativeList<byte> hitMarks;

    private Action<BornEventData> _onBorn;
    private Action<AddEventData> _onAdd;
    private Action<RemoveEventData> _onRemove;
    private Action<DieEventData> _onDie;
    private Action<DieAllMonoEntities> _onDieAll;
    private Action<ChangeCloth> _onChangeCloth;

    /// <summary>The scene object that parents this driver's sprite-drawn entities.</summary>
    protected virtual string ParentName => "NormalCharacter";

    /// <summary>The driver's main group: the one holding its entities' pixel instances.</summary>
    public int MainGroup => indexs.Length > 0 ? indexs[0] : -1;

    protected override void OnEnable()
    {
        Init();
        _onBorn ??= BornBullets;
        _onAdd ??= Adding;
        _onRemove ??= MoveRenderingToEnd;
        _onDie ??= EntityDie;
        _onDieAll ??= DieAllMonoEntities;
        _onChangeCloth ??= ChangeCloth;
        EventManager.AddListener(_onBorn);
        EventManager.AddListener(_onAdd);
        EventManager.AddListener(_onRemove);
        EventManager.AddListener(_onDie);
        EventManager.AddListener(_onDieAll);
        EventManager.AddListener(_onChangeCloth);
    }

    /// <summary>
    /// The object templates drivers take from the asset cache. Each is an object with one child that
    /// draws the sprite; a prefab file of the same name in the assets takes precedence.
    /// </summary>
    public static readonly string[] ObjectTemplates =
    {
        "Role/RoleAstarte", "Role/RoleMaid", "Role/RoleNor", "Animal", "Animal2", "Tree",
        "Weapon", "Weapon2", "Tool", "ServerSkull", "Arrow", "特效",
    };

    /// <summary>Lets the asset cache make the scene objects of sprite-drawn entities in <paramref name="owner"/>.</summary>
    public static void InstallObjectLoader(Scene owner)
    {
        if (owner == null) return;
        ResourcesManager.RegisterLoader<SceneObject>(path => Resources.Instantiate(path, null, owner));
        foreach (var name in ObjectTemplates)
        {
            if (Resources.Resolve(name + ".prefab", ".json") != null) continue;
            string last = name[(name.LastIndexOf('/') + 1)..];
            Resources.RegisterPrefab(name, s =>
            {
                var o = s.CreateObject(last);
                s.CreateObject("Sprite", o).AddSpriteDrawer();
                return o;
            });
        }
    }

    public virtual void Init()
    {
        InstallObjectLoader(scene);
        parent = scene?.Find(ParentName);
        cam = scene?.mainCamera;
        _random = XorShift.FromClock();
        indexs = new NativeList<int>(4);
        bulletTypes = new NativeList<int>(4);
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        instanceBullet = BulletContainer.Instance;
        instancePixel = PixelContainer.Instance;
        BRGRenderContainerAnim.ChangeMeshScale(instanceAnim, bullets, ref indexs, ref bulletTypes);
        updatingList = new NativeList<IntPtr>(64);
        renderingList = new NativeList<IntPtr>(64);
        monoList = new NativeList<IntPtr>(64);
        crashList = new NativeList<IntPtr>(64);
        objsPtrList = new NativeList<IntPtr>(16);
        objsList = new List<SceneObject>();
        lens = new NativeList<int>(64);
        offsets = new NativeList<int>(64);
        skillIDs = new NativeList<int>(4);
        hitMarks = new NativeList<byte>(256);
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener(_onBorn);
        EventManager.RemoveListener(_onAdd);
        EventManager.RemoveListener(_onRemove);
        EventManager.RemoveListener(_onDie);
        EventManager.RemoveListener(_onDieAll);
        EventManager.RemoveListener(_onChangeCloth);
        ResourcesManager.RegisterLoader<SceneObject>(null); // back to the engine's default, not bound to this scene
        bulletTypes.Dispose();
        indexs.Dispose();
        updatingList.Dispose();
        renderingList.Dispose();
        monoList.Dispose();
        crashList.Dispose();
        objsPtrList.Dispose();
        lens.Dispose();
        offsets.Dispose();
        skillIDs.Dispose();
        hitMarks.Dispose();
    }

    protected override void Update()
    {
        UpdateMem();
        instanceAnim.RefreshData(indexs);
    }

    protected override void FixedUpdate()
    {
        AddToGridPerFrame();
        instanceAnim.RefreshData(indexs);
        UpdateMotion();
        ReadCamera();
        UpdateTemp();
        CheckHitStep1();
    }

    protected void ReadCamera()
    {
        if (cam != null) camPos = cam.sceneObject.position;
    }

    // ---- births ----

    public virtual void BornBullets(BornEventData data)
    {
        if (data.entityType != kRoleTemPlate) return;
        IntPtr handle = data.packPixelDataIntPtr;
        if (handle == IntPtr.Zero) return;
        if (IndexOf(monoList, handle) < 0)
        {
            monoList.Add(handle);
            AddToGrid(handle);
        }
        if (data.isPixelMap != 0)
        {
            LoadSprite(data);
            if (data.isPixelMap == 1) return;
        }
        MoveRendering(data);
        if (IndexOf(updatingList, handle) < 0) updatingList.Add(handle);
        if (IndexOf(renderingList, handle) < 0) renderingList.Add(handle);
        if (data.countneedToRender > 0) BornEntity(data);
    }

    public void MoveRendering(BornEventData data)
    {
        var r = (PackPixelData*)data.packPixelDataIntPtr;
        r->curPixelIndex = 0;
        r->visIndex = instanceAnim.GetVisByIndex(MainGroup);
    }

    public virtual void ResetBornData(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        r->entityState = EntityState.Active;
        r->renderQueueIndex = MainGroup;
    }

    public void BornEntity(BornEventData data)
    {
        IntPtr handle = data.packPixelDataIntPtr;
        ResetBornData(handle);
        skillIDs.Clear();
        for (int i = 0; i < bulletTypes.Length; i++) skillIDs.Add(bulletTypes[i]);
        // Every item uses the first set's template and pixel i of the entity, so one item per pixel:
        // a count per set would run items past the entity's pixel list.
        int count = data.countneedToRender;
        int vis = instanceAnim.GetVisByIndex(MainGroup);
        var job = new BornBullets
        {
            vis = vis,
            containerData = instanceAnim.ContainerData,
            typeIndex = MainGroup,
            skillID = skillIDs,
            bulletsData = instanceBullet.GetBulleDatas,
            intPtr = handle,
            pixelDatasMap = *instancePixel.GetRolePixelDataDic(),
        };
        // The draws are claimed here, on the main thread, and handed out by pixel: a birth comes out
        // the same whichever worker takes which batch (a pixel's speed decides where it falls).
        job.claimedDraws = UtilityHelper.ClaimDraws(job.containerData, UtilityHelper.BirthDrawsPerPixel * count);
        JobSystem.ParallelForBatch(ref job, count, BatchSize(count));
    }

    // ---- removal, parking, return ----

    public virtual void MoveRenderingToEnd(RemoveEventData data)
    {
        if (data.entityType != kRoleTemPlate) return;
        IntPtr handle = data.packPixelDataIntPtr;
        int at = IndexOf(renderingList, handle);
        if (at < 0)
        {
            RemoveDisable(handle);
            return;
        }
        var r = (PackPixelData*)handle;
        if (r->curPixelIndex < 0) r->curPixelIndex = 0;
        int len = r->curPixelIndex;
        var bundle = instanceAnim.ContainerData;
        int disableIndex = instanceAnim.DisableIndex;
        ref var disableList = ref *instancePixel.DisableList;
        BRGRenderContainerAnim.VisableMemMove(bundle, disableList, bundle.disablePtr, disableIndex);
        BRGRenderContainerAnim.VisableMemMove(bundle, renderingList, VisibleCountPtr(MainGroup), MainGroup);
        int beginIndex = r->visIndex;
        r->visIndex = *bundle.disablePtr;
        BRGRenderContainerAnim.VisableCopy(bundle, indexs, instanceAnim.FallingIndex, disableIndex, beginIndex, len,
            data.addToFalling, data.addToDisable);
        if (data.addToDisable && IndexOf(disableList, handle) < 0) disableList.Add(handle);
        Remove(ref updatingList, handle);
        RenderRanges.RemoveAt(ref renderingList, at, len);
    }

    public virtual void Adding(AddEventData data)
    {
        if (data.entityType != kRoleTemPlate) return;
        AddRenderingToEnd(data.packPixelDataIntPtr);
    }

    public void AddRenderingToEnd(IntPtr handle)
    {
        if (handle == IntPtr.Zero)
        {
            Log.Info("intPtr is default");
            return;
        }
        ref var disableList = ref *instancePixel.DisableList;
        int at = IndexOf(disableList, handle);
        if (at < 0) return;
        var r = (PackPixelData*)handle;
        r->entityState = EntityState.Active;
        r->renderTime = 0;
        if (r->curPixelIndex < 0)
        {
            Log.Info(string.Format("curPixel len less than 0:{0}", r->curPixelIndex));
            r->curPixelIndex = 0;
        }
        var bundle = instanceAnim.ContainerData;
        int disableIndex = instanceAnim.DisableIndex;
        BRGRenderContainerAnim.VisableMemMove(bundle, disableList, bundle.disablePtr, disableIndex);
        BRGRenderContainerAnim.VisableMemMove(bundle, renderingList, VisibleCountPtr(MainGroup), MainGroup);
        int moved = r->curPixelIndex;
        BRGRenderContainerAnim.VisableMemAdd(bundle, handle, disableIndex, MainGroup);
        at = IndexOf(disableList, handle);
        RenderRanges.RemoveAt(ref disableList, at, moved);
        if (IndexOf(updatingList, handle) < 0) updatingList.Add(handle);
        if (IndexOf(renderingList, handle) < 0) renderingList.Add(handle);
    }

    public void RemoveDisable(IntPtr handle)
    {
        ref var disableList = ref *instancePixel.DisableList;
        int at = IndexOf(disableList, handle);
        if (at < 0) return;
        var bundle = instanceAnim.ContainerData;
        int disableIndex = instanceAnim.DisableIndex;
        // Close the gap before compacting: compaction takes the first block to start at 0 without
        // moving it, so removing the front entity alone would leave the next one pointing at stale pixels.
        var r = (PackPixelData*)handle;
        int len = Math.Max(0, r->curPixelIndex), start = r->visIndex, parked = *bundle.disablePtr;
        int behind = parked - start - len;
        if (len > 0 && behind > 0) BRGRenderContainerAnim.CopyBlock(bundle, disableIndex, start + len, disableIndex, start, behind);
        *bundle.disablePtr = Math.Max(0, parked - len);
        RenderRanges.RemoveAt(ref disableList, at, len);
        BRGRenderContainerAnim.VisableMemMove(bundle, disableList, bundle.disablePtr, disableIndex);
    }

    // ---- death, mass removal, look change ----

    public void EntityDie(DieEventData data)
    {
        IntPtr handle = data.intPtr;
        RemoveObj(handle);
        int at = IndexOf(monoList, handle);
        if (at >= 0)
        {
            monoList.RemoveAt(at);
            if (!data.remove) instancePixel.RemoveData(((PackPixelData*)handle)->type, handle);
        }
        Remove(ref updatingList, handle);
    }

    public virtual void DieAllMonoEntities(DieAllMonoEntities data)
    {
        while (monoList.Length > 0)
        {
            IntPtr handle = monoList[0];
            DropEntity(handle, ((PackPixelData*)handle)->entityType, keepRecord: true);
        }
        if (MainGroup >= 0) *VisibleCountPtr(MainGroup) = 0;
    }

    /// <summary>
    /// Removes one entity from this driver as its removal and death events would, without a broadcast:
    /// its pixels fall, and its record goes back to the store unless <paramref name="keepRecord"/>.
    /// </summary>
    protected void DropEntity(IntPtr handle, int entityType, bool keepRecord)
    {
        var pool = ObjectPool.Instance;
        var remove = pool.PopObjectByType<RemoveEventData>();
        remove.packPixelDataIntPtr = handle;
        remove.entityType = entityType;
        remove.addToFalling = true;
        MoveRenderingToEnd(remove);
        remove.Recover();
        pool.PushObjectByType(remove);

        var die = pool.PopObjectByType<DieEventData>();
        die.intPtr = handle;
        die.remove = keepRecord;
        EntityDie(die);
        die.Recover();
        pool.PushObjectByType(die);
    }

    public void ChangeCloth(ChangeCloth data)
    {
        IntPtr handle = data.intPtr;
        if (handle == IntPtr.Zero) return;
        var r = (PackPixelData*)handle;
        if (r->entityType == kRoleTemPlate)
        {
            RemoveObj(handle);
            r->pixelType = data.changePixelType.toPixelType;
            if (data.changePixelType.toEntityType != kRoleTemPlate)
            {
                Remove(ref monoList, handle);
                return;
            }
            LoadSprite(handle);
        }
        else if (data.changePixelType.toEntityType == kRoleTemPlate)
        {
            // Held once only: the grid rebuild enters each entry of the list in parallel, and two
            // entries of one record would write its cell list from two threads.
            if (IndexOf(monoList, handle) < 0) monoList.Add(handle);
            LoadSprite(handle);
        }
    }

    // ---- per frame ----

    public void UpdateMem()
    {
        int main = MainGroup;
        if (main < 0) return;
        BRGRenderContainerAnim.VisableMemMove(instanceAnim.ContainerData, renderingList, VisibleCountPtr(main), main);
    }

    // ---- per fixed step ----

    public virtual void AddToGridPerFrame()
    {
        var grids = GridListContainer.Instance;
        Grid* grid = grids.GetGridPtr(kRoleTemPlate);
        if (grid == null) return;
        var clear = new RemoveEntityFromGrid { grid = grid };
        // Emptying a cell is a store or two: the whole grid takes microseconds on the caller, less than
        // waking the workers would (every driver does this every step).
        JobSystem.ParallelFor(ref clear, grids.Count, grids.Count);
        if (monoList.Length == 0) return;
        var add = new AddEntitiesToGridJob
        {
            pixelDatasMap = *instancePixel.GetRolePixelDataDic(),
            intPtrList = monoList,
            grid = grid,
            vMid = grids.GetMin,
            extend = GridListContainer.extend,
            category = kRoleTemPlate,
        };
        JobSystem.ParallelFor(ref add, monoList.Length, BatchSize(monoList.Length));
    }

    public virtual void AddToGrid(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        if ((r->entityType & EntityType.ignoreCheck) != 0) return;
        var grids = GridListContainer.Instance;
        Grid* grid = grids.GetGridPtr(kRoleTemPlate);
        if (grid == null) return;
        GridListContainer.AddEntitiesToGrid(*instancePixel.GetRolePixelDataDic(), handle, grid, grids.GetMin, GridListContainer.extend);
    }

    public virtual void UpdateMotion() => RunMotion(MapPixels(ref updatingList));

    /// <summary>
    /// Fills lens/offsets with the pixel count and first instance of every entity of <paramref name="list"/>,
    /// dropping the entities that have none left, and returns the total: the flat item mapping of a pixel job.
    /// </summary>
    protected int MapPixels(ref NativeList<IntPtr> list)
    {
        lens.Clear();
        offsets.Clear();
        int count = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var r = (PackPixelData*)list[i];
            if (r->curPixelIndex < 0)
            {
                list.RemoveAt(i);
                i--;
                continue;
            }
            lens.Add(r->curPixelIndex);
            offsets.Add(r->visIndex);
            count += r->curPixelIndex;
        }
        return count;
    }

    /// <summary>One movement step over <paramref name="count"/> pixels of the entities in lens/offsets.</summary>
    protected void RunMotion(int count)
    {
        if (count <= 0) return;
        var job = new UpdateMotion
        {
            fallingIndex = instanceAnim.FallingIndex,
            containerData = instanceAnim.ContainerData,
            typeIndex = MainGroup,
            lens = lens,
            offsets = offsets,
            updatingList = updatingList,
            pixelDatasMap = *instancePixel.GetRolePixelDataDic(),
            dicIntPtr = *instancePixel.GetRoleDicIntPtr(),
        };
        JobSystem.ParallelForBatch(ref job, count, BatchSize(count));
    }

    public virtual void CheckHitStep1()
    {
        var grids = GridListContainer.Instance;
        var vMid = grids.GetMin;
        int extend = GridListContainer.extend;
        for (int b = 0; b < EntityType.EntityTypeLen; b++)
        {
            int key = 1 << b;
            crashList.Clear();
            if (key == kRoleTemPlate) continue;
            Grid* grid = grids.GetGridPtr(key);
            if (grid == null) continue;
            for (int i = 0; i < monoList.Length; i++)
            {
                var r = (PackPixelData*)monoList[i];
                if (r->collisionCheck < 0 || (r->collisionCheck & key) == 0) continue;
                if (GridListContainer.AddToCrashList(monoList[i], grid, vMid, extend)) crashList.Add(monoList[i]);
            }
            CheckHitStep2(key);
        }
    }

    public virtual void CheckHitStep2(int key)
    {
        int count = MapPixels(ref crashList);
        if (count <= 0) return;
        var grids = GridListContainer.Instance;
        var job = new CheckHit
        {
            disableIndex = instanceAnim.DisableIndex,
            fallingIndex = instanceAnim.FallingIndex,
            containerData = instanceAnim.ContainerData,
            lens = lens,
            offsets = offsets,
            crashList = crashList,
            pixelDatas = *instancePixel.GetRolePixelDataDic(),
            dicIntPtr = *instancePixel.GetRoleDicIntPtr(),
            vMid = grids.GetMin,
            extend = GridListContainer.extend,
            gridPtr = grids.GetGridPtr(key),
        };
        // The pixels are tested in parallel and only marked; the strikes are applied in order, so the
        // fight comes out the same on any machine.
        if (hitMarks.Length < count) hitMarks.Resize(count);
        new Span<byte>(hitMarks.Ptr, count).Clear(); // an item the job passes over strikes nothing
        job.marks = hitMarks.Ptr;
        JobSystem.ParallelForBatch(ref job, count, BatchSize(count));
        UtilityHelper.ApplyMarkedHits(ref job.containerData, job.pixelDatas, crashList, lens, hitMarks.Ptr, count, job.vMid, job.extend,
            job.gridPtr, job.fallingIndex, job.disableIndex, job.dicIntPtr);
    }

    // ---- sprite-drawn entities ----

    public virtual void UpdateTemp()
    {
        for (int i = 0; i < objsPtrList.Length && i < objsList.Count; i++)
        {
            var r = (PackPixelData*)objsPtrList[i];
            var obj = objsList[i];
            if (obj == null) continue;
            Place(obj, new Vector3(r->pos.c0.X, r->pos.c0.Y, r->depth / 100), r->dir.X, 0f);
            var drawer = FirstChildDrawer(obj);
            if (drawer == null) continue;
            drawer.SetVector("_AnimData", new Vector4(r->animIndex, r->beHit, -r->animTimeOffset, 0f));
            r->beHit -= 1;
            if (r->hp < 0) r->entityState = EntityState.Dead;
        }
    }

    public virtual void LoadSprite(BornEventData data)
    {
        ((PackPixelData*)data.packPixelDataIntPtr)->curPixelIndex = data.countneedToRender;
        LoadSprite(data.packPixelDataIntPtr);
    }

    public virtual void LoadSprite(IntPtr handle)
    {
        objsPtrList.Add(handle);
        objsList.Add(LoadObj(handle));
    }

    public virtual SceneObject LoadObj(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        string name = GetPrefabName(handle);
        if (string.IsNullOrEmpty(name)) return LoadObj1(handle);
        var obj = ResourcesManager.Instance.GetObject<SceneObject>(name);
        if (obj == null) return null;
        obj.SetActive(true);
        obj.SetParent(parent);
        obj.position = r->pos.c0;
        var drawer = FirstChildDrawer(obj);
        if (drawer != null)
        {
            drawer.SetVector("_AnimData", new Vector4(0f, 0f, _random.NextInt(0, 100), 0f));
            drawer.sprite = Resources.LoadSprite(instancePixel.GetPath(r->pixelType));
        }
        return obj;
    }

    public virtual SceneObject LoadObj1(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        var obj = ResourcesManager.Instance.GetObject<SceneObject>(instancePixel.GetPath(r->pixelType));
        if (obj == null) return null;
        obj.SetActive(true);
        obj.SetParent(parent);
        var p = obj.position;
        obj.position = new Vector3(r->pos.c0.X, p.Y, p.Z);
        return obj;
    }

    public virtual string GetPrefabName(IntPtr handle)
    {
        int t = ((PackPixelData*)handle)->pixelType;
        if (t >= 30001 && t <= 30002) return "Role/RoleAstarte";
        if (t >= 30021 && t <= 30034) return "Role/RoleMaid";
        if (t >= 30050 && t <= 30069) return "Role/RoleNor";
        if (t >= 80001 && t <= 80004) return "Animal";
        if (t >= 90000 && t <= 90006) return "Tree";
        return null;
    }

    public virtual void RemoveObj(IntPtr handle)
    {
        int at = IndexOf(objsPtrList, handle);
        if (at < 0) return;
        objsPtrList.RemoveAt(at);
        SceneObject obj = at < objsList.Count ? objsList[at] : null;
        if (at < objsList.Count) objsList.RemoveAt(at);
        if (obj == null) return;
        obj.SetActive(false);
        string name = GetPrefabName(handle);
        if (string.IsNullOrEmpty(name)) name = instancePixel.GetPath(((PackPixelData*)handle)->pixelType);
        ResourcesManager.Instance.SetObj(name, obj);
    }

    // ---- helpers ----

    /// <summary>Places a scene object; facing left is a half turn about the vertical axis.</summary>
    protected static void Place(SceneObject obj, Vector3 position, float dirX, float angleZ)
    {
        obj.position = position;
        obj.localEulerAngles = new Vector3(0f, dirX > 0 ? 0f : 180f, angleZ);
    }

    protected static SpriteDrawer FirstChildDrawer(SceneObject obj) =>
        obj.childCount > 0 ? obj.GetChild(0).spriteDrawer : null;

    protected int BatchSize(int count) => JobBatch.Size(count, instanceAnim.GetThreadCount());

    protected int* VisibleCountPtr(int group) => BRGRendererContainer.VisibleCountPtr(instanceAnim.ContainerData, group);

    protected static int IndexOf(NativeList<IntPtr> list, IntPtr handle)
    {
        var p = list.Ptr;
        for (int i = 0, n = list.Length; i < n; i++)
            if (p[i] == handle) return i;
        return -1;
    }

    protected static bool Remove(ref NativeList<IntPtr> list, IntPtr handle)
    {
        int at = IndexOf(list, handle);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }
}
