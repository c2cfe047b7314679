using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Play;

/// <summary>
/// The whole game scene on the headless back end, driven by an input script the way the program's
/// --headless --input run drives it; one frame is one fixed step. Each start is a fresh world over
/// the same data folder, so a second start is the player coming back.
/// </summary>
public sealed unsafe class PlayWorld : TestWorld
{
    private NullBackend _backend;
    public GameLoop loop;
    /// <summary>The running scene (a log-out or a reload replaces it).</summary>
    public Scene scene => loop?.scene;

    /// <param name="folder">A data folder to keep (a realm made elsewhere); a private new one when null.</param>
    public PlayWorld(string folder = null) : base("play", dataFolder: folder) { }

    public string Folder => DataFolder;

    /// <summary>Builds the game scene over the data folder with a fixed seed and the given script.</summary>
    public void Start(string script = "", uint seed = 1)
    {
        Stop();
        World.Reset();
        Log.Console = false;
        SaveFiles.DataFolder = Folder;
        Application.seed = seed;
        _backend = new NullBackend(1280, 720);
        var first = new Scene("Game");
        var input = InputScript.Parse(script, "play", out string error);
        Assert.True(input != null, error);
        loop = new GameLoop(_backend, first) { inputScript = input };
        GameScene.Build(first);
    }

    public void Run(long steps) => loop.RunSteps(steps);

    /// <summary>The headless back end of the running start (a test may take the window's focus away).</summary>
    public NullBackend Backend => _backend;

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="limit"/> steps have passed; returns the steps run.</summary>
    public long RunUntil(Func<bool> done, long limit)
    {
        long n = 0;
        while (!done() && n < limit) { loop.RunSteps(1); n++; }
        return n;
    }

    public Dictionary<string, string> Summary() =>
        Varnelo.Engine.App.Summary.Collect().ToDictionary(p => p.Key, p => p.Value);

    public List<PackPixelData> Records() => PixelContainer.Instance.SnapshotRecords().ToList();

    /// <summary>The first live record of a behaviour type, or null.</summary>
    public PackPixelData* Find(int type)
    {
        foreach (var r in PixelContainer.Instance.SnapshotRecords())
            if (r.type == type) return (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(r.ID);
        return null;
    }

    public BuildingData Progress => DataManager.Instance.BuildingData;

    /// <summary>A maid of look <paramref name="look"/> standing at <paramref name="x"/>, born into the running realm.</summary>
    public static PackPixelData* SpawnMaid(int look, float x = 300) => SpawnCharacter(PixelType.Maid, look, x, EntityType.NPC);

    /// <summary>A character of behaviour <paramref name="type"/> and look <paramref name="look"/> standing at <paramref name="x"/>, born into the running realm.</summary>
    public static PackPixelData* SpawnCharacter(int type, int look, float x, int category = EntityType.Character, int collisionCheck = 0)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = type;
        r.pixelType = look;
        // A guardian's look is its fighting form too; other characters keep none.
        r.toType = category == EntityType.Character ? look : 0;
        r.entityType = category;
        r.moveThod = MoveMethod.Role;
        r.hp = 100;
        r.isPixelMap = 1;
        r.collisionCheck = collisionCheck;
        r.depth = DefineValue.DepthRole;
        r.dir = new System.Numerics.Vector2(1, 1);
        r.pos = new System.Numerics.Vector3(x, 0, 0);
        var p = (PackPixelData*)PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        return p;
    }

    /// <summary>A hired samurai guardian in its day form at <paramref name="x"/>.</summary>
    public static PackPixelData* SpawnSamurai(float x) => SpawnCharacter(PixelType.AstarteDaybreak, PixelType.Samurai, x, collisionCheck: -132);

    public void Stop()
    {
        if (loop == null) return;
        loop.scene.Dispose();
        _backend.Dispose();
        loop = null;
        World.Reset();
    }

    protected override void BeforeReset() => Stop();
}
