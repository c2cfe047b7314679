using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Cam;

/// <summary>
/// The camera controller on a Null back end with its joystick, the markers of a new world and
/// interactables entered by hand in the building grid (no driver rebuilds it, so they stay put).
/// Each <see cref="Frame"/> runs one fixed step and one frame with <see cref="Device"/> as the input.
/// </summary>
public sealed unsafe class CamWorld : TestWorld
{
    /// <summary>A behaviour type no behaviour holds, so presses reach no building's own rules.</summary>
    public const int Inert = 1;

    public readonly Scene Scene;
    public readonly GameLoop Loop;
    public readonly Varnelo.Engine.Graphics.Camera Camera;
    public readonly Joystick Stick;
    public readonly CamControl Cam;
    public readonly Material Ground;
    public readonly SceneObject Light;
    public InputFrame Device;

    public readonly List<(IntPtr ptr, int type, int cost)> Ups = new();
    public readonly List<(IntPtr ptr, float x)> Downs = new();
    public readonly List<IntPtr> Leaves = new();

    public CamWorld() : base("cam")
    {
        Scene = new Scene("camera");
        var backend = new NullBackend();
        backend.feed = (int frame, ref InputFrame f) => f = Device;
        Loop = new GameLoop(backend, Scene);

        Camera = Scene.CreateObject("Main Camera").AddCamera();
        Stick = Scene.CreateObject("Joystick").AddUI(new Joystick());
        Ground = new Material("Ground");
        Ground.SetTextureScale("_MainTex", new Vector2(5, 1));
        var avatar = Scene.CreateObject("Player");
        Scene.CreateObject("Sprite", avatar).AddSpriteDrawer();
        Light = Scene.CreateObject("Light");
        Light.AddLight();
        Cam = avatar.AddComponent(new CamControl { PlayerSpeed = 3, cam = Camera, mat = Ground, objLight = Light });

        EventManager.AddListener<FocusEntityUp>(e => Ups.Add((e.intPtr, e.type, e.coinCost)));
        EventManager.AddListener<FocusEntityDown>(e => Downs.Add((e.intPtr, e.posX)));
        EventManager.AddListener<FocusEntityLeave>(e => Leaves.Add(e.ptr));
        // A new world: the controller makes its markers when the seeding is announced.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<InitDataEventData>());
    }

    public BuildingData Purse => DataManager.Instance.BuildingData;

    /// <summary>An interactable of look <paramref name="pixelType"/> at x, listed in its grid cell after those entered before it.</summary>
    public PackPixelData* Add(int pixelType, float x, int level = 1)
    {
        var store = PixelContainer.Instance;
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        request.type = Inert;
        request.pixelType = pixelType;
        request.level = level;
        request.entityType = EntityType.CharacterBuilding;
        request.isPixelMap = 1;
        request.pos = new Vector3(x, 0, 0);
        request.dir = new Vector2(1, 0);
        var p = (PackPixelData*)store.RegisterPixelData(request, out _);
        ObjectPool.Instance.PushObjectByType(request);
        var grids = GridListContainer.Instance;
        GridListContainer.AddEntityToGrid(grids.GetGridPtr(EntityType.CharacterBuilding), (IntPtr)p, p->pos.c0, grids.GetMin, GridListContainer.extend);
        return p;
    }

    public void LookAt(float x) => Camera.sceneObject.localPosition = new Vector3(x, 0, 0);

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    public void Key(Key k, bool down) => Device.SetKey(k, down);

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets go for one frame.</summary>
    public void Hold(Key k, int frames)
    {
        Key(k, true);
        Frame(frames);
        Key(k, false);
        Frame();
    }

    /// <summary>Drags the on-screen joystick's knob to <paramref name="direction"/> (a press that began on it).</summary>
    public void Drag(Vector2 direction)
    {
        var c = Stick.center;
        if (!Device.mouseDown)
        {
            Device.mouse = c;
            Device.mouseDown = true;
            Frame();
        }
        Device.mouse = c + direction * Stick.radius;
    }

    public void Release()
    {
        Device.mouseDown = false;
        Frame();
    }

    protected override void BeforeReset() => Scene.Dispose();
}
