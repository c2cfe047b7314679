/*
 * Builds the game scene without a graphics device and checks the four summary lines it adds. The
 * test registers an 8-pixel look, spawns two characters and an enemy, parks one character and
 * kills the enemy, then compares the collected counts. The backend, the summary keys and the
 * native lists outlive the scene object, so the reset hooks put them back or release them by hand.
 */
using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Drivers;

/// <summary>The game scene's pixel world and the headless summary lines it adds.</summary>
public sealed unsafe class DriverSceneTests : TestWorld
{
    private static readonly string[] Keys = { "pixels", "falling", "coinsFlying", "parked" };
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the backend that was in
    /// use before the null one replaces it.
    /// </summary>
    private readonly IInstancingBackend _previous = InstancingDevice.Backend;
    private readonly Scene _scene = new("pixel world");
    private PixelData _map;

    public DriverSceneTests() : base("driverscene") => InstancingDevice.Use(new NullInstancingBackend());

    protected override void BeforeReset() => _scene.Dispose();

    protected override void AfterReset()
    {
        foreach (var k in Keys) Summary.Remove(k);
        _map.map.Dispose();
        _map.PosKeyValueDatas.Dispose();
        _map.pixelPos.Dispose();
        _map.pixelColor.Dispose();
        InstancingDevice.Use(_previous);
    }

    [Fact]
    public void SummaryCountsDrawnFallingFlyingAndParked()
    {
        DriverScene.Build(_scene);
        _scene.RunStarts();
        _map = new PixelData
        {
            speed = 1, size = 1, width = 4, height = 2, pixelCount = 8,
            map = new NativeList<int>(8), PosKeyValueDatas = new NativeList<KeyValueData>(8),
            pixelPos = new NativeList<Vector4>(8), pixelColor = new NativeList<Vector4>(8),
        };
        // Pixel i lies at column i % 4, row i / 4: pixel 5 is at (1, 1).
        for (int i = 0; i < 8; i++)
        {
            _map.map.Add(i);
            _map.PosKeyValueDatas.Add(new KeyValueData(i, i));
            _map.pixelPos.Add(new Vector4(i % 4, i / 4, 0, 1));
            _map.pixelColor.Add(Vector4.One);
        }
        var store = PixelContainer.Instance;
        store.AddRolePixelDataDic(10901, _map);
        PackPixelData* Spawn(int category, float x)
        {
            var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
            request.pixelType = 10901;
            request.entityType = category;
            request.moveThod = MoveMethod.Role;
            request.fallingCoin = 4;
            request.pos = new Vector3(x, 0, 0);
            request.dir = Vector2.UnitX;
            IntPtr h = store.RegisterPixelData(request, out int count);
            store.BroadcastBorn(request, h, count);
            // The request goes back to the pool only after the birth broadcast, which still
            // receives it.
            ObjectPool.Instance.PushObjectByType(request);
            return (PackPixelData*)h;
        }
        Spawn(EntityType.Character, 0);
        var far = Spawn(EntityType.Character, 900);
        var foe = Spawn(EntityType.Enemy, 50);

        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        request.entityType = EntityType.Character;
        // At x 900 this character is out of the camera's range, so culling parks its 8 pixels and
        // they drop out of the drawn count.
        ViewFrustumCulling.ViewFrustumCullingNormal(_scene.mainCamera.sceneObject.position, (IntPtr)far, request);
        var remove = ObjectPool.Instance.PopObjectByType<RemoveEventData>();
        remove.packPixelDataIntPtr = (IntPtr)foe;
        remove.entityType = EntityType.Enemy;
        remove.addToFalling = true;
        // The removal sheds the enemy's 8 pixels as falling ones, and the death that follows
        // completes the kill. Its fallingCoin of 4 gives the 4 flying coins.
        EventManager.Broadcast(remove);
        var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
        die.intPtr = (IntPtr)foe;
        EventManager.Broadcast(die);

        var lines = Summary.Collect().ToDictionary(p => p.Key, p => p.Value);
        // 8 pixels of the near character + 8 falling + 4 coins = 20.
        Assert.Equal("20", lines["pixels"]); // every drawn instance: the near character, the falling pixels, the coins
        Assert.Equal("8", lines["falling"]);
        Assert.Equal("4", lines["coinsFlying"]);
        Assert.Equal("1", lines["parked"]);
    }
}
