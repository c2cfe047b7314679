/*
 * Measures allocation and time per frame by driving GameLoop over a synthetic scene from
 * BuildScene, then over the real game scene, and last times PNG coding. The headless loop runs
 * first; the window part needs a display, and the game scene runs either headless or in the
 * window, chosen by a flag. Only the first allocation figure decides the exit code; the others are
 * just printed. With --shot, Run hands over to Shot, which draws one demo scene and saves a
 * picture instead of measuring.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Bench.Engine;

/// <summary>
/// The engine loop's cost and allocations per frame on the headless back end (a scene of
/// components, sprites and UI, with input, touches, buttons and sound running), then the same in
/// the window when a display exists; and PNG encode/decode speed.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Gives each sprite object work in both the fixed step and the frame update, so the measured
    /// loop passes through both callbacks.
    /// </summary>
    private sealed class Spinner : SceneComponent
    {
        public float speed;
        protected override void FixedUpdate() => sceneObject.localEulerAngles += new Vector3(0, 0, speed);
        /// <summary>
        /// The x value cycles through 0, 1, 2 with the frame count, so the material vector changes
        /// from frame to frame; an object without a drawer is skipped.
        /// </summary>
        protected override void Update() => sceneObject.spriteDrawer?.SetVector("_AnimData", new Vector4(Time.frameCount % 3, 0, 0, 0));
    }

    /// <summary>
    /// Returns 1 when the headless synthetic loop allocates more than half a byte per frame,
    /// otherwise 0. A missing display or a window that fails to open leaves the result as it is.
    /// </summary>
    public static int Run(string[] args)
    {
        // Taken only with exactly two arguments, the flag and then the output path; any other
        // count runs the benchmark.
        if (args.Length == 2 && args[0] == "--shot") return Shot(args[1]);
        Varnelo.Engine.App.Log.Console = false;
        var scene = BuildScene(out int objects);
        var loop = new GameLoop(new NullBackend(), scene);
        double bytes = Alloc.PerCall(() => loop.Frame(), 5000, 500);
        double ms = Timing.MedianMs(() => { for (int i = 0; i < 1000; i++) loop.Frame(); });
        // A sample is 1000 frames, so dividing by 1000 gives ms per frame and multiplying by 1000
        // turns that into microseconds: a 12 ms sample prints as 12.0 us/frame.
        Console.WriteLine($"loop (headless, {objects} objects with components): {bytes:0.###} bytes/frame allocated, {ms / 1000 * 1000:0.0} us/frame");
        scene.Dispose();

        // The whole game scene through the same loop: what the engine plus the game allocate per frame.
        // One game world per process ("--window-game" measures the window one instead of this).
        bool windowGame = BenchArgs.Flag(args, "--window-game");
        if (!windowGame)
        {
            // The process id in the name keeps benches running at the same time out of each
            // other's saves. The path is set before the game scene is built and run, so the realm
            // is seeded there.
            var data = Path.Combine(Path.GetTempPath(), "varnelo-bench-" + Environment.ProcessId);
            Varnelo.Engine.App.Application.SetDataPath(data);
            var game = new Scene("Game");
            Varnelo.GameScene.Build(game);
            var gl = new GameLoop(new NullBackend(), game);
            gl.RunSteps(500); // seed and settle the realm first
            double gb = Alloc.PerCallProcess(() => gl.Frame(), 2000, 200);
            // Each sample runs 200 frames, hence the division by 200 to get ms per frame.
            double gms = Timing.MedianMs(() => { for (int i = 0; i < 200; i++) gl.Frame(); }, 5, 1) / 200;
            Console.WriteLine($"game scene (headless, one fixed step per frame): {gb:0.#} bytes/frame allocated (all threads), {gms:0.000} ms/frame");
            game.Dispose();
            // Deleting comes after the scene is disposed. A failure is ignored, since a folder
            // left in temp does not change the figures.
            try { Directory.Delete(data, true); } catch { }
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            using var window = RaylibBackend.Open(1280, 720, "Varnelo bench", out string err);
            // A failed open is reported with its error text and the run goes on to the PNG
            // timings.
            if (window == null) Console.WriteLine("window: " + err);
            else
            {
                var ws = BuildScene(out _);
                var wl = new GameLoop(window, ws);
                // Lifts the frame rate cap, so the timing shows the cost of a frame and not the
                // wait between frames.
                window.SetTargetFrameRate(0);
                double wb = Alloc.PerCall(() => wl.Frame(), 300, 60);
                double wms = Timing.MedianMs(() => { for (int i = 0; i < 60; i++) wl.Frame(); }, 5, 1) / 60;
                Console.WriteLine($"loop (window, software GL here): {wb:0.###} bytes/frame allocated, {wms:0.00} ms/frame");
                ws.Dispose();
            }
            // The synthetic scene is already disposed here, so the game scene has the same window
            // to itself. The null check is repeated because this block stands outside the else
            // above.
            if (window != null && windowGame)
            {
                var data = Path.Combine(Path.GetTempPath(), "varnelo-bench-w" + Environment.ProcessId);
                Varnelo.Engine.App.Application.SetDataPath(data);
                var game = new Scene("Game");
                var gl = new GameLoop(window, game);
                Varnelo.GameScene.Build(game);
                Varnelo.Engine.App.Application.targetFrameRate = 0;
                gl.RunFrames(120); // seed, settle, upload
                double gb = Alloc.PerCallProcess(() => gl.Frame(), 300, 30);
                // A second run over later frames, counting the main thread only, so it is not an
                // exact share of the all-threads figure measured just before it.
                double gt = Alloc.PerCall(() => gl.Frame(), 300, 30);
                Console.WriteLine($"  of which on the main thread: {gt:0.#} bytes/frame");
                double gms = Timing.MedianMs(() => { for (int i = 0; i < 60; i++) gl.Frame(); }, 5, 1) / 60;
                Console.WriteLine($"game scene (window, unpaced): {gb:0.#} bytes/frame allocated (all threads), {gms:0.00} ms/frame");
                if (BenchArgs.Flag(args, "--split"))
                {
                    // Copied to an array first, because Clear empties the collection. The passes
                    // are added back in the same order after measuring; the gap to the main-thread
                    // figure above is roughly what they allocate.
                    var passes = WorldPasses.all.ToArray();
                    WorldPasses.Clear();
                    Console.WriteLine($"  without world passes: {Alloc.PerCall(() => gl.Frame(), 300, 30):0.#} bytes/frame on the main thread");
                    foreach (var p in passes) WorldPasses.Add(p);
                }
                if (BenchArgs.Flag(args, "--trace"))
                {
                    int shown = 0;
                    // First-chance events fire even for exceptions that are caught later, so ones
                    // swallowed inside a frame, which allocate too, show up. Only the first two
                    // are printed.
                    AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
                    {
                        if (shown++ < 2) Console.WriteLine($"  first-chance {e.Exception.GetType().Name}: {e.Exception.Message}\n{e.Exception.StackTrace}");
                    };
                    using var trace = new AllocTrace();
                    // The runtime reports about one type per 100 KB, so many frames are needed: at
                    // 1000 bytes a frame, 3000 frames make 3 MB, or about 30 samples.
                    for (int i = 0; i < 3000; i++) gl.Frame();
                    trace.Print();
                }
                game.Dispose();
                try { Directory.Delete(data, true); } catch { }
            }
        }
        else Console.WriteLine("window: skipped (no DISPLAY)");

        var pic = new Picture(1280, 720);
        var rng = new Random(3);
        // One pixel in seven is random and the rest share one color, so the encoder meets both
        // noise and repetition. The fixed seed gives the same picture on each run, which keeps
        // timings comparable.
        for (int i = 0; i < pic.Rgba.Length; i++) pic.Rgba[i] = i % 7 == 0 ? (uint)rng.Next() : 0xFF336699u;
        byte[] png = Png.Encode(pic);
        double enc = Timing.MedianMs(() => Png.Encode(pic));
        double dec = Timing.MedianMs(() => Png.Decode(png, out _));
        Console.WriteLine($"png 1280x720: encode {enc:0.0} ms, decode {dec:0.0} ms, {png.Length / 1024} KiB");
        return bytes > 0.5 ? 1 : 0;
    }

    /// <summary>
    /// A night scene through every engine drawing path (sky gradient, six scrolling parallax layers,
    /// ground strip, moon, sprites under a blue light, bloom, HUD), saved as a PNG to look at.
    /// </summary>
    private static int Shot(string path)
    {
        using var window = RaylibBackend.Open(1280, 720, "Varnelo engine demo", out string err);
        if (window == null) { Console.Error.WriteLine(err); return 1; }
        var scene = new Scene("demo");
        var camObj = scene.CreateObject("Main Camera");
        camObj.localPosition = new Vector3(0, 120, -10);
        var cam = camObj.AddCamera();
        cam.backgroundColor = new Vector4(0.25f, 0.2f, 0.45f, 1);
        cam.backgroundColorTop = new Vector4(0.05f, 0.05f, 0.15f, 1);
        scene.CreateObject("Light").AddLight().color = new Vector4(0.55f, 0.6f, 0.9f, 1);
        scene.bloom.active = true;
        scene.bloom.tint = new Vector4(0.6f, 0.6f, 1f, 1);
        scene.bloom.intensity = 0.6f;
        const float px = 3f; // screen pixels per picture pixel for the layers
        for (int k = 1; k <= 6; k++)
        {
            var tex = Resources.LoadTexture("Background/bg" + k);
            // A missing layer picture is skipped, so the demo still draws with the rest.
            if (tex == null) continue;
            // Horizontal repeats needed to fill 1280 pixels at three screen pixels per texel: a
            // 160 wide texture covers 480 pixels and repeats about 2.67 times.
            var mat = new Material("bg" + k, tex) { mainTextureScale = new Vector2(1280 / (tex.width * px), 1) };
            // Each layer gets its own offset, from 0.13 to 0.78, so the layers are shifted against
            // each other in the still picture.
            mat.SetVector("_Offset", new Vector4(k * 0.13f, 0, 0, 0));
            mat.SetVector("_BaseColor", new Vector4(0.55f, 0.6f, 0.9f, 1));
            scene.CreateObject("bg" + k).AddUI(new UIImage
            {
                layer = UILayer.Background, material = mat, anchor = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
                anchoredPosition = new Vector2(0, 110), size = new Vector2(1280, tex.height * px),
            });
        }
        var ground = Resources.LoadTexture("Background/ground");
        if (ground != null)
        {
            var gm = new Material("ground", ground) { mainTextureScale = new Vector2(1280 / (ground.width * px), 1) };
            gm.SetVector("_BaseColor", new Vector4(0.55f, 0.6f, 0.9f, 1));
            scene.CreateObject("ground").AddUI(new UIImage { layer = UILayer.Background, material = gm, anchor = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0), size = new Vector2(1280, 120) });
        }
        var moon = Resources.LoadSprite("Background/moon");
        scene.CreateObject("moon").AddUI(new UIImage { layer = UILayer.Background, sprite = moon, anchor = new Vector2(0.5f, 1), anchoredPosition = new Vector2(-380, -120), size = new Vector2(66, 66) });
        float x = -450;
        foreach (var p in new[] { "Buildings/酒馆", "Buildings/帝皇旗帜", "动画/Role/RoleWarrior", "Buildings/枪店", "Buildings/太阳神" })
        {
            var o = Resources.Instantiate(p, null, scene);
            if (o == null) continue;
            o.localPosition = new Vector3(x, 0, 0);
            // Moves on only after a successful load, so a missing prefab leaves no gap. With all
            // five present they stand at -450, -230, -10, 210 and 430.
            x += 220;
        }
        scene.CreateObject("Joystick").AddUI(new Joystick());
        scene.CreateObject("Label").AddUI(new UILabel { text = "day:12  night", fontSize = 20, anchor = new Vector2(0, 1), pivot = new Vector2(0, 1), anchoredPosition = new Vector2(12, -12), size = new Vector2(300, 24) });
        var loop = new GameLoop(window, scene);
        loop.RunFrames(10);
        // Taken after the frames have been drawn and before the scene is disposed.
        bool ok = window.Screenshot(path);
        scene.Dispose();
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Builds the synthetic scene used both headless and in the window, so the two loop figures
    /// compare like with like. The count handed back covers the 300 sprite objects, not the camera,
    /// light or UI.
    /// </summary>
    private static Scene BuildScene(out int objects)
    {
        var scene = new Scene("bench");
        var cam = scene.CreateObject("Main Camera").AddCamera();
        scene.CreateObject("Light").AddLight().color = new Vector4(0.9f, 0.8f, 1f, 1);
        scene.bloom.active = true;
        // The array must hold 16 × 16 = 256 pixels. One sprite made from it is shared by all 300
        // objects.
        var tex = new Texture2D(new Picture(16, 16, Enumerable.Repeat(0xFF3080FFu, 256).ToArray()), "bench");
        var sprite = Sprite.FromTexture(tex);
        objects = 0;
        for (int i = 0; i < 300; i++)
        {
            var o = scene.CreateObject("s" + i);
            // Spreads the objects over x from -600 to 596, twenty heights from 0 to 190 and five
            // depths from 0 to 4.
            o.localPosition = new Vector3(i * 4 - 600, (i % 20) * 10, i % 5);
            o.AddSpriteDrawer().sprite = sprite;
            // Speeds run from 0 to 6, so every seventh object keeps its angle while its callbacks
            // still run.
            o.AddComponent(new Spinner { speed = i % 7 });
            objects++;
        }
        for (int i = 0; i < 20; i++)
        {
            var b = scene.CreateObject("b" + i).AddUI(new UIButton { label = "B" + i, anchoredPosition = new Vector2(60 + i * 60, 680), size = new Vector2(50, 30) });
            b.onClick = () => { };
        }
        scene.CreateObject("Joystick").AddUI(new Joystick());
        scene.CreateObject("Label").AddUI(new UILabel { text = "status", anchoredPosition = new Vector2(100, 20) });
        return scene;
    }
}
