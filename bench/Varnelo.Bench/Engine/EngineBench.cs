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
    private sealed class Spinner : SceneComponent
    {
        public float speed;
        protected override void FixedUpdate() => sceneObject.localEulerAngles += new Vector3(0, 0, speed);
        protected override void Update() => sceneObject.spriteDrawer?.SetVector("_AnimData", new Vector4(Time.frameCount % 3, 0, 0, 0));
    }

    public static int Run(string[] args)
    {
        Varnelo.Engine.App.Log.Console = false;
        var scene = BuildScene(out int objects);
        var loop = new GameLoop(new NullBackend(), scene);
        double bytes = Alloc.PerCall(() => loop.Frame(), 5000, 500);
        double ms = Timing.MedianMs(() => { for (int i = 0; i < 1000; i++) loop.Frame(); });
        Console.WriteLine($"loop (headless, {objects} objects with components): {bytes:0.###} bytes/frame allocated, {ms / 1000 * 1000:0.0} us/frame");
        scene.Dispose();

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            using var window = RaylibBackend.Open(1280, 720, "Varnelo bench", out string err);
            if (window == null) Console.WriteLine("window: " + err);
            else
            {
                var ws = BuildScene(out _);
                var wl = new GameLoop(window, ws);
                window.SetTargetFrameRate(0);
                double wb = Alloc.PerCall(() => wl.Frame(), 300, 60);
                double wms = Timing.MedianMs(() => { for (int i = 0; i < 60; i++) wl.Frame(); }, 5, 1) / 60;
                Console.WriteLine($"loop (window, software GL here): {wb:0.###} bytes/frame allocated, {wms:0.00} ms/frame");
                ws.Dispose();
            }
        }
        else Console.WriteLine("window: skipped (no DISPLAY)");

        var pic = new Picture(1280, 720);
        var rng = new Random(3);
        for (int i = 0; i < pic.Rgba.Length; i++) pic.Rgba[i] = i % 7 == 0 ? (uint)rng.Next() : 0xFF336699u;
        byte[] png = Png.Encode(pic);
        double enc = Timing.MedianMs(() => Png.Encode(pic));
        double dec = Timing.MedianMs(() => Png.Decode(png, out _));
        Console.WriteLine($"png 1280x720: encode {enc:0.0} ms, decode {dec:0.0} ms, {png.Length / 1024} KiB");
        return bytes > 0.5 ? 1 : 0;
    }

    private static Scene BuildScene(out int objects)
    {
        var scene = new Scene("bench");
        var cam = scene.CreateObject("Main Camera").AddCamera();
        scene.CreateObject("Light").AddLight().color = new Vector4(0.9f, 0.8f, 1f, 1);
        scene.bloom.active = true;
        var tex = new Texture2D(new Picture(16, 16, Enumerable.Repeat(0xFF3080FFu, 256).ToArray()), "bench");
        var sprite = Sprite.FromTexture(tex);
        objects = 0;
        for (int i = 0; i < 300; i++)
        {
            var o = scene.CreateObject("s" + i);
            o.localPosition = new Vector3(i * 4 - 600, (i % 20) * 10, i % 5);
            o.AddSpriteDrawer().sprite = sprite;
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
