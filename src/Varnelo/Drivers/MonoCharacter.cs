using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Collections;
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
public unsafe partial class MonoCharacter : SceneComponent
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
    public List<SceneObject> objsList;
    public SceneObject parent;

    /// <summary>The driver's unmanaged lists, made in <see cref="Init"/> and freed in <see cref="OnDisable"/>.</summary>
    public readonly DriverLists Lists = new();

    public ref NativeList<int> indexs => ref Lists.Groups;
    public ref NativeList<int> bulletTypes => ref Lists.GroupTypes;
    public ref NativeList<IntPtr> updatingList => ref Lists.Updating;
    public ref NativeList<IntPtr> renderingList => ref Lists.Rendering;
    public ref NativeList<IntPtr> monoList => ref Lists.Entities;
    public ref NativeList<IntPtr> crashList => ref Lists.Crashing;
    public ref NativeList<IntPtr> objsPtrList => ref Lists.Sprites;
    protected ref NativeList<int> lens => ref Lists.Lengths;
    protected ref NativeList<int> offsets => ref Lists.Offsets;
    protected ref NativeList<int> skillIDs => ref Lists.SkillIds;
    protected ref NativeList<byte> hitMarks => ref Lists.HitMarks;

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
        Lists.Allocate();
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        instanceBullet = BulletContainer.Instance;
        instancePixel = PixelContainer.Instance;
        BRGRenderContainerAnim.ChangeMeshScale(instanceAnim, bullets, ref indexs, ref bulletTypes);
        objsList = new List<SceneObject>(256); // a day-30 realm's sprite entities, so a birth never grows it
        if (SharesObjects) SpriteObjects.Instance.Prepare(scene, SharedTemplates, instancePixel.pathDic.Values);
        // Every shared object may come to hang under this parent, and weapons besides: a birth never grows its list.
        parent?.EnsureChildCapacity(SpriteObjects.Reserve + instancePixel.pathDic.Count + SharedTemplates.Length + 64);
    }

    /// <summary>The templates of sprite-drawn characters, animals, trees and shots (the weapons' keep to themselves).</summary>
    public static readonly string[] SharedTemplates = { "Role/RoleAstarte", "Role/RoleMaid", "Role/RoleNor", "Animal", "Animal2", "Tree", "Arrow", "特效" };

    protected override void OnDisable()
    {
        EventManager.RemoveListener(_onBorn);
        EventManager.RemoveListener(_onAdd);
        EventManager.RemoveListener(_onRemove);
        EventManager.RemoveListener(_onDie);
        EventManager.RemoveListener(_onDieAll);
        EventManager.RemoveListener(_onChangeCloth);
        ResourcesManager.RegisterLoader<SceneObject>(null); // back to the engine's default, not bound to this scene
        Lists.Dispose();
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

    // ---- per frame ----

    public void UpdateMem()
    {
        int main = MainGroup;
        if (main < 0) return;
        BRGRenderContainerAnim.VisableMemMove(instanceAnim.ContainerData, renderingList, VisibleCountPtr(main), main);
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
