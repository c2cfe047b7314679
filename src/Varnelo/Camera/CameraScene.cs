using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>Scene values of the camera controller, from `Data/Camera.json` (defaults when absent).</summary>
public sealed class CameraSettings
{
    public const string Path = "Data/Camera";

    public float PlayerSpeed = 3f;
    public string avatar = "动画/Role/Avatar";
    public string ground = "Background/ground";
    /// <summary>Camera height: the ground line sits this far below the middle of the view.</summary>
    public float cameraY = 140f;
    public float orthographicSize = 180f;

    /// <summary>Reads the settings; a missing file gives the defaults, a bad field its default (logged).</summary>
    public static CameraSettings Load()
    {
        var s = new CameraSettings();
        if (!Resources.Exists(Path, ".json")) return s;
        string text = Resources.LoadText(Path);
        if (text == null) return s;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{Path}.json: expected an object; using the default camera values");
                return s;
            }
            s.PlayerSpeed = Number(r, "PlayerSpeed", s.PlayerSpeed, 0f, 100f);
            s.cameraY = Number(r, "cameraY", s.cameraY, -1000f, 1000f);
            s.orthographicSize = Number(r, "orthographicSize", s.orthographicSize, 10f, 2000f);
            s.avatar = Text(r, "avatar", s.avatar);
            s.ground = Text(r, "ground", s.ground);
        }
        catch (JsonException e)
        {
            Log.Error($"{Path}.json is not valid JSON ({e.Message}); using the default camera values");
        }
        return s;
    }

    private static float Number(JsonElement r, string key, float fallback, float min, float max) =>
        SceneValues.Number(r, key, fallback, min, max, Path + ".json");

    private static string Text(JsonElement r, string key, string fallback) => SceneValues.Text(r, key, fallback, Path + ".json");
}

/// <summary>
/// The camera controller's part of the game scene: the main camera, the light that follows it, the
/// ground strip, and the avatar carrying <see cref="CamControl"/>.
/// </summary>
public static class CameraScene
{
    public static CamControl Build(Scene scene)
    {
        var settings = CameraSettings.Load();

        var camera = scene.mainCamera;
        if (camera == null)
        {
            var camObject = scene.CreateObject("Main Camera");
            camera = camObject.AddCamera();
            camObject.localPosition = new Vector3(0, settings.cameraY, 0);
            camera.orthographicSize = settings.orthographicSize;
        }
        var light = scene.mainLight ?? scene.CreateObject("Directional Light").AddLight();

        var ground = Ground(scene, camera, settings.ground);

        var avatar = scene.CreateObject("Player");
        var sprite = scene.CreateObject("Sprite", avatar).AddSpriteDrawer();
        sprite.sprite = Resources.LoadSprite(settings.avatar);
        sprite.sortingOrder = 10;
        var control = avatar.AddComponent(new CamControl
        {
            PlayerSpeed = settings.PlayerSpeed,
            cam = camera,
            img = ground,
            mat = ground?.material,
            objLight = light.sceneObject,
        });

        Summary.Add("cameraX", () => MathF.Round(camera.sceneObject.position.X, 2).ToString(CultureInfo.InvariantCulture));
        Summary.Add("focus", () => FocusName(control));
        Summary.Add("focusUp", () => control.FocusUpCount);
        Summary.Add("focusDown", () => control.FocusDownCount);
        return control;
    }

    private static unsafe string FocusName(CamControl c) => c.lastPtr == null ? "none" :
        PixelType.NameOf(c.lastPtr->pixelType) ?? c.lastPtr->pixelType.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The ground strip under the ground line: one screen wide, its picture's top on world height 0 and
    /// tiled so that a picture pixel is as large as a world pixel.
    /// </summary>
    private static UIImage Ground(Scene scene, Camera camera, string path)
    {
        var tex = Resources.LoadTexture(path);
        if (tex == null) return null;
        var mat = new Material("Ground", tex);
        mat.SetVector("_Offset", Vector4.Zero);
        var o = scene.CreateObject("Ground");
        var ground = o.AddUI(new UIImage
        {
            layer = UILayer.Background,
            texture = tex,
            material = mat,
            anchor = Vector2.Zero,
            pivot = Vector2.Zero,
            anchoredPosition = Vector2.Zero,
            sortingOrder = 50,
        });
        FitGround(ground, camera);
        return ground;
    }

    /// <summary>Sizes the ground strip to the screen and the camera's zoom (again after the window or zoom changes).</summary>
    public static void FitGround(UIImage ground, Camera camera)
    {
        var tex = ground?.texture;
        if (tex == null || camera == null) return;
        float pxPerUnit = Screen.height / (2f * camera.orthographicSize);
        float below = Math.Max(0f, pxPerUnit * (camera.orthographicSize - camera.sceneObject.position.Y));
        float repeatPx = Math.Max(1f, tex.width * 2f * pxPerUnit);
        ground.material?.SetTextureScale("_MainTex", new Vector2(Screen.width / repeatPx, below / Math.Max(1f, tex.height * 2f * pxPerUnit)));
        ground.size = new Vector2(Screen.width, below);
    }
}
