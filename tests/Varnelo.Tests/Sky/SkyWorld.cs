using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Sky;

/// <summary>
/// A fresh world with a scene holding a camera, a light, six layers and the day clock, a private data
/// folder, a capture of the log and a journal of the day's events in the order they were broadcast.
/// </summary>
internal sealed class SkyWorld : TestWorld
{
    public readonly Scene scene = new("sky");
    public readonly BackGround clock;
    public readonly Camera camera;
    public readonly Light light;
    public readonly List<string> journal = new();

    public SkyWorld(int phases = 6, float timeLen = 1000, bool gameStart = true, params WeatherTemplate[] weathers) : base("sky")
    {
        Data.gameStart = gameStart;
        EventManager.AddListener<Daybreak>(e => journal.Add($"Daybreak {e.day}"));
        EventManager.AddListener<Morning>(_ => journal.Add("Morning"));
        EventManager.AddListener<Dusk>(e => journal.Add($"Dusk {e.day}"));
        EventManager.AddListener<SaveDataEventData>(_ => journal.Add("Save"));
        EventManager.AddListener<EntityAudioPlayEventData>(e => journal.Add($"Sound {e.key} loop={e.loop} time={e.playTime}"));

        var camObject = scene.CreateObject("Main Camera");
        camera = camObject.AddCamera();
        camObject.localPosition = new Vector3(0, 140, 0);
        light = scene.CreateObject("Light").AddLight();

        var layers = new UIImage[6];
        for (int k = 0; k < 6; k++)
        {
            var tex = new Texture2D(new Varnelo.Engine.Assets.Picture(320, 40, new uint[320 * 40]), "bg" + (k + 1));
            var mat = new Material("bg" + (k + 1), tex);
            mat.SetTextureScale("_MainTex", new Vector2(k + 1, 1));
            mat.SetVector("_Offset", new Vector4(0.5f, 0.1f * (k + 1), 7, 7));
            layers[k] = scene.CreateObject("bg" + (k + 1)).AddUI(new UIImage { layer = UILayer.Background, material = mat, texture = tex });
        }

        var positions = new List<Vector3>();
        for (int i = 0; i < phases; i++) positions.Add(new Vector3(100 * i, -10 * i, 0));
        clock = new BackGround
        {
            timeLen = timeLen,
            listPos = positions,
            listWeathers = weathers.Length > 0 ? weathers.ToList() : new List<WeatherTemplate> { Ramp("ordinary", phases, 0f), Ramp("tenth day", phases, 0.5f) },
            bg1 = layers[0], bg2 = layers[1], bg3 = layers[2], bg4 = layers[3], bg5 = layers[4], bg6 = layers[5],
            speed1 = 100, speed2 = 50, speed3 = 25, speed4 = 10, speed5 = 5,
            mat = new Material("sky"),
        };
        scene.CreateObject("BackGround").AddComponent(clock);
    }

    public BuildingData Data => DataManager.Instance.BuildingData;

    /// <summary>Colours that differ per phase and weather: phase i of a ramp is (i / 10 + shift, …).</summary>
    public static WeatherTemplate Ramp(string name, int phases, float shift)
    {
        var t = new WeatherTemplate { name = name };
        for (int i = 0; i < phases; i++) t.colors.Add(new Vector4(i / 10f + shift, 1f - i / 10f, shift, 1f));
        return t;
    }

    /// <summary>Runs fixed steps; returns the journal entries they added.</summary>
    public List<string> Step(int steps = 1)
    {
        int from = journal.Count;
        for (int i = 0; i < steps; i++) scene.FixedUpdate();
        return journal.Skip(from).ToList();
    }

    /// <summary>Steps until the journal gains an entry starting with <paramref name="what"/>; returns the steps taken.</summary>
    public int StepsUntil(string what, int limit = 100_000)
    {
        for (int n = 1; n <= limit; n++)
            if (Step().Any(e => e.StartsWith(what, StringComparison.Ordinal))) return n;
        throw new InvalidOperationException($"no '{what}' within {limit} steps");
    }

    protected override void BeforeReset() => scene.Dispose();
}
