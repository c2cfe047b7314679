/*
 * Fills a scene with a camera, a light, some loaded art and two small components that keep it
 * moving. Build puts the joystick in the static Input.joystick, which StandInWalker reads at each
 * fixed step to move the figure and the camera. StandInStatus sits on the label's object and
 * rewrites its text from the frame times it adds up.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Desktop;

/// <summary>
/// Placeholder scene until the game's own scene builder exists: a sky, a ground strip, a row of
/// buildings, a walking figure, the joystick and a frame-time label, so the window shows the
/// engine's drawing end to end.
/// </summary>
internal static class StandInScene
{
    public static void Build(Scene scene)
    {
        Log.Warning("the game has no scene builder yet; running the engine's stand-in scene");
        var camObj = scene.CreateObject("Main Camera");
        camObj.localPosition = new Vector3(0, 120, -10);
        var cam = camObj.AddCamera();
        cam.orthographicSize = 180;
        cam.backgroundColor = new Vector4(0.80f, 0.86f, 0.99f, 1);
        cam.backgroundColorTop = new Vector4(0.39f, 0.61f, 1f, 1);
        var light = scene.CreateObject("Directional Light").AddLight();
        light.color = new Vector4(1, 0.97f, 0.92f, 1);

        var ground = scene.CreateObject("Ground");
        ground.AddUI(new UIRect { layer = UILayer.Background, anchor = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0), size = new Vector2(4000, 240), color = new Vector4(0.42f, 0.75f, 0.19f, 1) });

        string[] buildings = { "Buildings/帝皇旗帜", "Buildings/酒馆", "Buildings/太阳神", "Buildings/枪店", "Buildings/猫屋", "Buildings/马厩" };
        // x moves on only after a building has loaded, so a missing one leaves no gap: the first
        // stands at -420, the next at -250, then -80.
        float x = -420;
        foreach (var path in buildings)
        {
            var o = Resources.Instantiate(path, null, scene);
            if (o == null) continue;
            o.localPosition = new Vector3(x, 0, 0);
            x += 170;
        }
        var walker = Resources.Instantiate("动画/Role/RoleWarrior", null, scene);
        if (walker != null)
        {
            // z -1 puts the figure nearer to the camera, at z -10, than the buildings at z 0.
            walker.localPosition = new Vector3(0, 0, -1);
            walker.AddComponent<StandInWalker>();
        }

        var stick = scene.CreateObject("Joystick");
        Input.joystick = stick.AddUI(new Joystick());
        var label = scene.CreateObject("Status").AddUI(new UILabel
        {
            anchor = new Vector2(0, 1), pivot = new Vector2(0, 1), anchoredPosition = new Vector2(12, -10),
            size = new Vector2(400, 24), fontSize = 20, color = new Vector4(0.13f, 0.13f, 0.2f, 1),
        });
        // It must go on the label's own object, because its Update casts that object's ui to
        // UILabel.
        label.sceneObject.AddComponent<StandInStatus>();
    }
}

/// <summary>Walks the figure (and the camera) with the joystick.</summary>
internal sealed class StandInWalker : SceneComponent
{
    /// <summary>
    /// Moves 3 units per fixed step at d = 1; with no joystick d is 0 and the figure stands still.
    /// </summary>
    protected override void FixedUpdate()
    {
        float d = Input.joystick?.Horizontal ?? 0;
        var o = sceneObject;
        o.localPosition += new Vector3(d * 3f, 0, 0);
        // At rest the rotation is left alone, so the figure keeps facing the way it last walked.
        if (d != 0) o.localEulerAngles = new Vector3(0, d > 0 ? 0 : 180, 0);
        var drawer = o.GetSpriteDrawerInChildren();
        // The first component is 0 at rest, 1 for a tilt up to 0.9 and 2 beyond it, in either
        // direction: d = -0.95 gives 2.
        drawer?.SetVector("_AnimData", new Vector4(MathF.Abs(d) > 0.9f ? 2 : d != 0 ? 1 : 0, 0, 0, 0));
        var cam = scene.mainCamera;
        // Only X follows, after the figure has moved; the camera keeps its own height and depth.
        if (cam != null) cam.sceneObject.localPosition = new Vector3(o.localPosition.X, cam.sceneObject.localPosition.Y, cam.sceneObject.localPosition.Z);
    }
}

/// <summary>Frame time and rate, refreshed once a second.</summary>
internal sealed class StandInStatus : SceneComponent
{
    private float _acc;
    private int _frames;

    protected override void Update()
    {
        _acc += Time.unscaledDeltaTime;
        _frames++;
        // The first frame goes through early so that the label is not blank for a second.
        if (_acc < 1f && Time.frameCount > 1) return;
        var label = (UILabel)sceneObject.ui;
        // With 50 frames in 1 second this shows 20.0 ms (50 fps). The lower bounds prevent a
        // division by zero when no time has passed yet.
        label.text = $"{1000f * _acc / Math.Max(1, _frames):0.0} ms ({_frames / Math.Max(_acc, 1e-3f):0} fps)";
        _acc = 0;
        _frames = 0;
    }
}
