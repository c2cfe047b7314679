using System.Globalization;
using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The sky's part of the game scene: the sky picture, the moon and six parallax layers behind the
/// world, and the day clock that paints them. Built after the camera so it finds the camera, the light
/// and the ground strip.
/// </summary>
public static class SkyScene
{
    public const int SkyOrder = -100;
    public const int GlowOrder = -90;
    public const int StarsOrder = -80;
    public const int MoonOrder = -50;
    /// <summary>The rain veil: over the far hills and clouds, behind the hedge (layer 6) and the ground strip.</summary>
    public const int RainOrder = 16;

    public static BackGround Build(Scene scene, SkySettings settings = null)
    {
        settings ??= SkySettings.Load();
        var root = scene.CreateObject("BackGround");

        var skyTex = Resources.LoadTexture(settings.sky);
        var skyMat = new Material("Sky", skyTex);
        var sky = Image(scene, root, "Sky", skyTex, skyMat, SkyOrder);

        var glow = Image(scene, root, "Glow", SkyPictures.Glow(), null, GlowOrder);
        var starsTex = SkyPictures.Stars();
        var stars = Image(scene, root, "Stars", starsTex, new Material("Stars", starsTex), StarsOrder);

        var rainTex = SkyPictures.Rain();
        var rain = Image(scene, root, "Rain", rainTex, new Material("Rain", rainTex), RainOrder);
        rain.enabled = false;

        var moonObject = scene.CreateObject("Moon", root);
        var moon = moonObject.AddUI(new UIImage { layer = UILayer.Background, sprite = Resources.LoadSprite(settings.moon), sortingOrder = MoonOrder });

        var bg = new UIImage[SkySettings.LayerCount];
        for (int k = 0; k < bg.Length; k++)
        {
            var layer = settings.layers[k];
            var tex = Resources.LoadTexture(layer.picture);
            // A missing picture leaves its layer out rather than painting a flat band over the sky.
            if (tex == null) continue;
            bg[k] = Image(scene, root, "bg" + (k + 1).ToString(CultureInfo.InvariantCulture), tex, new Material("bg" + (k + 1), tex), layer.order);
        }

        var light = scene.mainLight ?? scene.CreateObject("Directional Light").AddLight();
        float[] speed = settings.layerSpeeds;
        var clock = root.AddComponent(new BackGround
        {
            timeLen = settings.timeLen,
            listWeathers = settings.weathers,
            listPos = settings.moonPositions,
            directionLight = light,
            moon = moon,
            bg1 = bg[0], bg2 = bg[1], bg3 = bg[2], bg4 = bg[3], bg5 = bg[4], bg6 = bg[5],
            speed1 = speed[0], speed2 = speed[1], speed3 = speed[2], speed4 = speed[3], speed5 = speed[4],
            mat = skyMat,
            skyImage = sky,
            glow = glow,
            stars = stars,
            rain = rain,
            skyShade = settings.skyShade,
            layout = settings.layers,
            bloomIntensity = settings.bloomIntensity,
            bloomThreshold = settings.bloomThreshold,
        });

        Summary.Add("phase", () => clock.Phase);
        Summary.Add("weather", () => clock.curWeatherIndex);
        return clock;
    }

    private static UIImage Image(Scene scene, SceneObject parent, string name, Texture2D tex, Material mat, int order) =>
        scene.CreateObject(name, parent).AddUI(new UIImage
        {
            layer = UILayer.Background,
            texture = tex,
            material = mat,
            sortingOrder = order,
        });
}
