using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The reviewers' tour: each stop stages one feature in a fresh realm of its own (a new world in its
/// own data folder), fast-forwards it without drawing, then draws a few frames and saves one picture
/// with the stop's caption on it.
/// </summary>
public static class Tour
{
    /// <summary>A stop: its file name, the caption drawn on the picture, and how its realm is staged.</summary>
    public sealed record Stop(string name, string caption, Action<TourRealm> stage);

    /// <summary>Frames drawn after the staging, so sprites, pixels and the HUD have caught up.</summary>
    public const int SettleFrames = 12;
    /// <summary>Most steps a new realm may take to let the player in.</summary>
    public const int StartSteps = 600;

    /// <summary>
    /// Runs every stop on <paramref name="backend"/> and saves "NN-name.png" files in <paramref name="folder"/>.
    /// Returns the number of pictures that could not be saved.
    /// </summary>
    public static int Run(IBackend backend, string folder)
    {
        Directory.CreateDirectory(folder);
        int failed = 0, n = 0;
        // The pictures show the game's whole look, the glow included, even where GL runs in software.
        bool glowDefault = Glow.onByDefault;
        Glow.onByDefault = true;
        try
        {
            foreach (var stop in TourStops.All)
            {
                n++;
                if (backend.closeRequested) break;
                string file = Path.Combine(folder, $"{n:00}-{stop.name}.png");
                if (RunStop(backend, folder, stop, file)) Log.Info($"tour: {stop.name}: {file}");
                else
                {
                    failed++;
                    Log.Error($"tour: {stop.name}: the picture could not be saved to {file}");
                }
            }
        }
        finally
        {
            Glow.onByDefault = glowDefault;
        }
        return failed;
    }

    private static bool RunStop(IBackend backend, string folder, Stop stop, string file)
    {
        // Each stop plays a new realm: its own data folder, so nothing is loaded and nothing is kept.
        string realmFolder = Path.Combine(folder, ".realm-" + stop.name);
        if (Directory.Exists(realmFolder)) Directory.Delete(realmFolder, true);
        Directory.CreateDirectory(realmFolder);
        string before = SaveFiles.DataFolder;
        SaveFiles.DataFolder = realmFolder;
        var scene = new Scene("Game");
        try
        {
            var loop = new GameLoop(backend, scene);
            GameScene.Build(scene);
            // A reviewer may click elsewhere while the tour runs: the pictures must not show the pause menu.
            var pause = scene.Find("Main")?.GetComponent<PauseMenu>();
            if (pause?.preferences != null) pause.preferences.pauseOnFocusLoss = false;
            var realm = new TourRealm(scene, loop);
            realm.StepsUntil(() => DataManager.Instance.BuildingData.gameStart, StartSteps);
            realm.Steps(2);
            stop.stage(realm);
            Log.Info($"tour: {stop.name} staged in {Varnelo.Engine.Time.fixedStepCount} steps");
            Caption(scene, stop.caption);
            loop.RunFrames(SettleFrames);
            return backend.Screenshot(file);
        }
        catch (Exception e)
        {
            Log.Error($"tour: {stop.name} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
        finally
        {
            scene.Dispose();
            SaveFiles.DataFolder = before;
            try { Directory.Delete(realmFolder, true); } catch (IOException) { }
        }
    }

    /// <summary>The stop's caption in a dark band along the bottom of the screen.</summary>
    private static void Caption(Scene scene, string text)
    {
        var band = scene.CreateObject("TourCaption");
        band.AddUI(new UIRect
        {
            anchor = new Vector2(0, 0),
            pivot = new Vector2(0, 0),
            anchoredPosition = Vector2.Zero,
            size = new Vector2(10000, 40),
            color = new Vector4(0.08f, 0.07f, 0.12f, 0.82f),
            sortingOrder = 200,
        });
        var label = scene.CreateObject("TourCaptionText", band);
        label.AddUI(new UILabel
        {
            text = text,
            fontSize = 18,
            alignment = TextAlign.Left,
            anchor = new Vector2(0, 0),
            pivot = new Vector2(0, 0),
            anchoredPosition = new Vector2(12, 10),
            size = new Vector2(1256, 22),
            color = Vector4.One,
            sortingOrder = 201,
        });
    }
}

/// <summary>What a tour stop does to its realm: move the camera, find and make records, press, fast-forward.</summary>
public sealed unsafe class TourRealm
{
    public readonly Scene scene;
    public readonly GameLoop loop;

    public TourRealm(Scene scene, GameLoop loop)
    {
        this.scene = scene;
        this.loop = loop;
    }

    public CamControl Control => scene.Find("Player")?.GetComponent<CamControl>();
    public BuildingData Progress => DataManager.Instance.BuildingData;
    public PixelContainer Store => PixelContainer.Instance;

    /// <summary>Runs <paramref name="steps"/> fixed steps without drawing.</summary>
    public void Steps(int steps)
    {
        for (int i = 0; i < steps && !Application.QuitRequested; i++) loop.StepUndrawn();
    }

    /// <summary>Runs undrawn steps until <paramref name="done"/> holds (at most <paramref name="limit"/>); false when it never did.</summary>
    public bool StepsUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            loop.StepUndrawn();
        }
        return done();
    }

    /// <summary>Puts the camera (and the avatar) over <paramref name="x"/>.</summary>
    public void Look(float x) => Control?.MoveTo(x);

    /// <summary>The first live record of behaviour type <paramref name="type"/>, or null.</summary>
    public PackPixelData* Find(int type, Func<PackPixelData, bool> where = null)
    {
        foreach (var r in Store.SnapshotRecords())
            if (r.type == type && r.entityState != EntityState.Dead && (where == null || where(r)))
                return (PackPixelData*)Store.GetIntPtrByKey(r.ID);
        return null;
    }

    public T Behaviour<T>(int type) where T : Entity => Store.GetEntityByKey(type) as T;

    /// <summary>Spawns a record from a pooled request the caller fills in.</summary>
    public PackPixelData* Spawn(Action<PackEntityData> fill)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.dir = new Vector2(1, 0);
        fill(r);
        var p = (PackPixelData*)Store.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        return p;
    }

    /// <summary>An upgrade press on <paramref name="p"/> at its displayed price, as the camera controller sends it.</summary>
    public void Up(PackPixelData* p)
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        e.intPtr = (IntPtr)p;
        var (kind, amount) = Control?.GetLevelUpCoinCost((IntPtr)p) ?? (Currency.Coin, 0);
        e.type = kind;
        e.coinCost = amount;
        EventManager.Broadcast(e);
    }

    /// <summary>A secondary press on <paramref name="p"/>.</summary>
    public void Down(PackPixelData* p)
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        e.intPtr = (IntPtr)p;
        e.posX = p->pos.c0.X;
        EventManager.Broadcast(e);
    }
}
