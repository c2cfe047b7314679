using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Drivers;

/// <summary>
/// A small game scene with the frame refresher, the disable, falling and coin owners and a few entity
/// drivers on a Null back end. Entities are registered with the store and born through the bus, as
/// the behaviours do; fixed steps and frames run through the scene, so the drivers' own orders apply.
/// </summary>
public sealed unsafe class DriverWorld : TestWorld
{
    /// <summary>Look codes of the fixture: a 4 × 4 square of 16 pixels and a 2 × 2 one of 4.</summary>
    public const int Square16 = 10002, Square4 = 10003, Sprite = 30021, Arrow = 50007;

    public readonly Scene Scene;
    public readonly Camera Camera;
    public readonly MonoCharacter Characters;
    public readonly MonoCharacterBuilding Buildings;
    public readonly MonoEnemy Enemies;
    public readonly MonoBullet Bullets;
    public readonly MonoFalling Falling;
    public readonly MonoDisable Disable;
    public readonly Coin Coins;

    private readonly IInstancingBackend _previousBackend;
    private readonly List<PixelData> _maps = new();

    public DriverWorld() : base("drivers")
    {
        _previousBackend = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend(keepContents: true));

        AddMap(Square16, 4, 4);
        AddMap(Square4, 2, 2);
        AddMap(Sprite, 2, 2);
        AddMap(Arrow, 2, 1);

        Scene = new Scene("drivers");
        Camera = Scene.CreateObject("Main Camera").AddCamera();
        Scene.CreateObject("NormalCharacter");
        Scene.CreateObject("NormalBuilding");
        var o = Scene.CreateObject("Drivers");
        o.AddComponent(new BRGReFreshData());
        Disable = o.AddComponent(new MonoDisable { bullets = { Set(4096) } });
        Falling = o.AddComponent(new MonoFalling { bullets = { Set(4096) } });
        Coins = o.AddComponent(new Coin { bullets = { Set(1024) } });
        Characters = o.AddComponent(new MonoCharacter { bullets = { Set(4096) } });
        Buildings = o.AddComponent(new MonoCharacterBuilding { bullets = { Set(4096) } });
        Enemies = o.AddComponent(new MonoEnemy { bullets = { Set(4096) } });
        Bullets = o.AddComponent(new MonoBullet { bullets = { Set(1024) } });
        Scene.RunStarts();
    }

    private static Bullet Set(int capacity) => new() { knumInstance = capacity };

    /// <summary>A fully opaque pixel map registered with the store.</summary>
    private void AddMap(int pixelType, int width, int height)
    {
        int n = width * height;
        var pd = new PixelData
        {
            speed = 2, size = 1f, width = width, height = height,
            map = new NativeList<int>(n), PosKeyValueDatas = new NativeList<KeyValueData>(n),
            pixelPos = new NativeList<Vector4>(n), pixelColor = new NativeList<Vector4>(n),
        };
        for (int cell = 0; cell < n; cell++)
        {
            pd.map.Add(cell);
            pd.pixelPos.Add(new Vector4(cell % width, cell / width, 0, 2));
            pd.PosKeyValueDatas.Add(new KeyValueData(cell, cell));
            pd.pixelColor.Add(new Vector4(0.8f, 0.4f, 0.2f, 1));
            pd.pixelCount++;
        }
        PixelContainer.Instance.AddRolePixelDataDic(pixelType, pd);
        _maps.Add(pd);
    }

    /// <summary>Registers a record and announces its birth, as the store's spawn does once a behaviour holds the type.</summary>
    public PackPixelData* Spawn(int pixelType, int entityType, float x, int moveMethod = MoveMethod.Building,
        int isPixelMap = 0, int hp = 1, int fallingCoin = 0, int collisionCheck = 0)
    {
        var store = PixelContainer.Instance;
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        request.pixelType = pixelType;
        request.type = pixelType;
        request.entityType = entityType;
        request.moveThod = moveMethod;
        request.isPixelMap = isPixelMap;
        request.hp = hp;
        request.fallingCoin = fallingCoin;
        request.collisionCheck = collisionCheck;
        request.pos = new Vector3(x, 0, 0);
        request.dir = new Vector2(1, 0);
        IntPtr handle = store.RegisterPixelData(request, out int count);
        store.BroadcastBorn(request, handle, count);
        ObjectPool.Instance.PushObjectByType(request);
        return (PackPixelData*)handle;
    }

    /// <summary>Removes a record from the world the way a state's removal does: removal event, then death.</summary>
    public void Kill(PackPixelData* r, bool addToFalling = true)
    {
        r->entityState = EntityState.Dead;
        var remove = ObjectPool.Instance.PopObjectByType<RemoveEventData>();
        remove.packPixelDataIntPtr = (IntPtr)r;
        remove.entityType = r->entityType;
        remove.addToFalling = addToFalling;
        EventManager.Broadcast(remove);
        var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
        die.intPtr = (IntPtr)r;
        EventManager.Broadcast(die);
    }

    /// <summary>Runs the visibility check a state's act step runs for a live record.</summary>
    public void Cull(PackPixelData* r)
    {
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        request.entityType = r->entityType;
        ViewFrustumCulling.ViewFrustumCullingNormal(Camera.sceneObject.position, (IntPtr)r, request);
        ObjectPool.Instance.PushObjectByType(request);
    }

    public void MoveCamera(float x) => Camera.sceneObject.localPosition = new Vector3(x, 0, 0);

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Scene.FixedUpdate();
    }

    public void Frame() => Scene.Update();

    public BRGRenderContainerAnim Container => BRGRenderContainerAnim.InstanceAnim;

    public int Visible(int group) => Container.GetVisByIndex(group);

    public int Parked => Container.DisableCount;

    public NativeList<IntPtr> DisableList => *PixelContainer.Instance.DisableList;

    /// <summary>Temp record of instance n of a group: c0.y is the pixel index, c3.y the pixel's hit points.</summary>
    public Int2x4 Temp(int group, int n) => BRGRenderContainerAnim.GetAnimDataTemp(Container.ContainerData, group, n);

    public static bool Holds(NativeList<IntPtr> list, PackPixelData* r)
    {
        for (int i = 0; i < list.Length; i++)
            if (list[i] == (IntPtr)r) return true;
        return false;
    }

    protected override void BeforeReset() => Scene.Dispose();

    protected override void AfterReset()
    {
        foreach (var pd in _maps)
        {
            pd.map.Dispose();
            pd.PosKeyValueDatas.Dispose();
            pd.pixelPos.Dispose();
            pd.pixelColor.Dispose();
        }
        InstancingDevice.Use(_previousBackend);
    }
}
