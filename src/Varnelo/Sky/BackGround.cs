using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The painter of the sky, driven by the realm's clock (<see cref="DayClock"/>, which it steps first
/// each fixed step). It tints the light, the bloom and the background with the weather's colour for the
/// moment, moves the moon and scrolls the parallax layers as the player walks.
/// </summary>
public sealed class BackGround : SceneComponent
{
    /// <summary>Texture widths per step the cloud layer drifts without the player walking.</summary>
    public const float CloudDrift = 0.0002f;
    /// <summary>Screen height the moon positions are given for.</summary>
    public const float ReferenceHeight = 720f;

    public Camera cam;
    /// <summary>The realm's clock: time of day, announcements and the autosave.</summary>
    public readonly DayClock Clock = new();
    /// <summary>Length of one phase of the day, in fixed steps.</summary>
    public float timeLen { get => Clock.timeLen; set => Clock.timeLen = value; }
    /// <summary>Colour tables by weather index: 0 ordinary, 1 every tenth day.</summary>
    public List<WeatherTemplate> listWeathers = new();
    /// <summary>The moon's anchored position at the start of each phase; its length is the number of phases.</summary>
    public List<Vector3> listPos = new();
    public Light directionLight;
    public UIImage moon;
    public Joystick Joystick;
    /// <summary>The ground strip (the camera controller scrolls it; the sky tints it).</summary>
    public UIImage ground;
    public UIImage bg1, bg2, bg3, bg4, bg5, bg6;
    public Material mat1, mat2, mat3, mat4, mat5, mat6;
    public float speed1, speed2, speed3, speed4, speed5;
    /// <summary>Walking input, -1..1, read each frame.</summary>
    public float Direction;
    /// <summary>Material whose "_EmissionColor" carries the day colour (the sky picture's).</summary>
    public Material mat;
    public Bloom bloom;
    public int len => Clock.len;
    public int curWeatherIndex;
    public Vector4 resultColor = Vector4.One;

    /// <summary>The sky picture behind everything, tinted darker than the world at night.</summary>
    public UIImage skyImage;
    public float skyShade = 3f;
    /// <summary>Warm haze over the horizon at dawn and dusk, and the stars of the night (both optional).</summary>
    public UIImage glow, stars;
    /// <summary>The veil of rain over the far scenery while a rain falls (optional), and how far it has faded in (0..1).</summary>
    public UIImage rain;
    public float rainShown;
    /// <summary>Veil fade per step (in or out over a second), and its fall and drift per step in tile sizes.</summary>
    public const float RainFade = 0.02f, RainFall = 0.05f, RainDrift = 0.016f;
    /// <summary>Placement and tint power of layers 1 to 6 (null: leave the rectangles as they are).</summary>
    public SkyLayer[] layout;
    public float bloomIntensity = 0.3f, bloomThreshold = 0.7f;

    private UIImage[] _images;
    private Material[] _mats;
    private float[] _speeds;
    private bool _usable;
    private int _badWeather = -1;

    private static readonly Vector4 SkyTop = new(0.39f, 0.61f, 1f, 1f), SkyBottom = new(0.8f, 0.86f, 0.99f, 1f);

    /// <summary>The phase the clock is in: 0 daybreak, 1 morning, …, 4 dusk ….</summary>
    public int Phase => Clock.Phase;

    protected override void OnEnable()
    {
        EventManager.AddListener<ChangeWeather>(OnChangeWeather);
        EventManager.AddListener<LoadDataEventData>(OnLoaded);
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener<ChangeWeather>(OnChangeWeather);
        EventManager.RemoveListener<LoadDataEventData>(OnLoaded);
    }

    private void OnLoaded(LoadDataEventData e) => Clock.OnLoaded();

    private void OnChangeWeather(ChangeWeather e) => curWeatherIndex = e.index;

    protected override void Start()
    {
        cam ??= scene?.mainCamera;
        directionLight ??= scene?.mainLight;
        Joystick ??= Input.joystick;
        ground ??= scene?.Find("Ground")?.ui as UIImage;
        if (scene != null)
        {
            bloom ??= scene.bloom;
            bloom.active = bloomIntensity > 0;
            bloom.intensity = bloomIntensity;
            bloom.threshold = bloomThreshold;
        }
        Init();
        Layout();
        BackControl();
    }

    /// <summary>Takes the layer materials and counts the phases; the scene (or a test) has set the fields.</summary>
    public void Init()
    {
        _images = new[] { bg1, bg2, bg3, bg4, bg5, bg6 };
        mat1 ??= bg1?.material; mat2 ??= bg2?.material; mat3 ??= bg3?.material;
        mat4 ??= bg4?.material; mat5 ??= bg5?.material; mat6 ??= bg6?.material;
        _mats = new[] { mat1, mat2, mat3, mat4, mat5, mat6 };
        _speeds = new[] { speed1, speed2, speed3, speed4, speed5, speed1 };
        mat ??= skyImage?.material;
        listPos ??= new List<Vector3>();
        listWeathers ??= new List<WeatherTemplate>();
        Clock.len = listPos.Count;
        _usable = len >= SkySettings.MinPhases;
        if (!_usable) Log.Error($"BackGround: the day needs at least {SkySettings.MinPhases} phases, the scene gives {len}; the clock stands still");

        // Scrolling starts from each layer's own height; the grass band keeps level with layer 1.
        for (int k = 0; k < _mats.Length; k++)
        {
            var m = _mats[k];
            if (m == null) continue;
            float y = (k == 5 ? _mats[0] ?? m : m).GetVector("_Offset").Y;
            m.SetVector("_Offset", new Vector4(0, y, 0, 0));
        }
    }

    protected override void Update()
    {
        Direction = 0;
        if (Input.GetKey(Key.A)) Direction = -1;
        if (Input.GetKey(Key.D)) Direction = 1;
        if (Input.touchCount > 0 && Joystick != null && Joystick.moving) Direction = Joystick.Horizontal;
        Layout();
    }

    protected override void FixedUpdate()
    {
        if (!_usable) return;
        TimeFunc();
        BackControl();
    }

    /// <summary>One step of the clock, then the tint and the moon for the moment it stands at.</summary>
    public void TimeFunc()
    {
        if (!_usable) return;
        var (p, next, t) = Clock.Step();
        var colors = Weather().colors;
        var c0 = ColorAt(colors, p);
        var c1 = ColorAt(colors, next);
        resultColor = c0 + (c1 - c0) * t;

        var from = listPos[p];
        var to = listPos[next];
        // A path that runs leftwards (or barely moves) enters from the mirrored side of the sky.
        float startX = to.X - from.X < len ? -from.X : from.X;
        moonPosition = new Vector2(startX + (to.X - startX) * t, from.Y + (to.Y - from.Y) * t);
    }

    /// <summary>The moon's anchored position on the reference screen (x from the centre, y from the top).</summary>
    public Vector2 moonPosition { get; private set; }

    /// <summary>Tints the light, bloom and background with the day colour and scrolls the layers.</summary>
    public void BackControl()
    {
        mat?.SetColor("_EmissionColor", resultColor);
        if (bloom != null) bloom.tint = resultColor;
        if (directionLight != null) directionLight.color = resultColor;
        Paint();
        StepRain();

        if (cam == null || _mats == null) return;
        float w = 2f * cam.orthographicSize * cam.aspect;
        if (!(w > 0)) return;
        float dt = Time.fixedDeltaTime;
        for (int k = 0; k < _mats.Length; k++)
        {
            var m = _mats[k];
            if (m == null) continue;
            var off = m.GetVector("_Offset");
            float x = off.X + Direction * dt * _speeds[k] / (w / m.GetTextureScale("_MainTex").X);
            if (k == 3) x += CloudDrift;
            // The pictures repeat, so only the fraction matters; keeping it small keeps it precise.
            x -= MathF.Floor(x);
            m.SetVector("_Offset", new Vector4(x, off.Y, 0, 0));
        }
    }

    /// <summary>
    /// The rain's own drops are few on any one screen (400 paths over 6000 units of ground), so while a
    /// rain record falls a veil of streaks fades in behind the world and falls with it; it fades out
    /// when the rain ends.
    /// </summary>
    private void StepRain()
    {
        if (rain == null) return;
        float target = RainFalling() ? 1f : 0f;
        rainShown += Math.Clamp(target - rainShown, -RainFade, RainFade);
        var c = resultColor;
        rain.color = new Vector4(c.X, c.Y, c.Z, rainShown);
        rain.enabled = rainShown > 0f;
        var m = rain.material;
        if (m == null || rainShown <= 0f) return;
        var off = m.GetVector("_Offset");
        float x = off.X + RainDrift, y = off.Y + RainFall;
        m.SetVector("_Offset", new Vector4(x - MathF.Floor(x), y - MathF.Floor(y), 0, 0));
    }

    private static unsafe bool RainFalling()
    {
        if (!PixelContainer.HasInstance) return false;
        var list = PixelContainer.Instance.GetEntityByKey(PixelType.WeatherSpring)?.packFsmData?.GetList(StateID.Free);
        return list != null && list->Length > 0;
    }

    private void Paint()
    {
        var sky = SkyTint(resultColor, skyShade);
        if (skyImage != null) skyImage.color = sky;
        if (cam != null)
        {
            // Without a sky picture the camera's own gradient carries the colour.
            cam.backgroundColorTop = SkyTop * sky;
            cam.backgroundColor = SkyBottom * sky;
        }
        if (ground != null) ground.color = new Vector4(resultColor.X, resultColor.Y, resultColor.Z, 1f);
        var c = resultColor;
        // The redder the light against its blue, the stronger the glow: dawn and dusk, nothing at noon or night.
        if (glow != null) glow.color = new Vector4(c.X, c.Y * 0.6f, c.Z * 0.4f, Math.Clamp((c.X - c.Z - 0.1f) * 2f, 0f, 0.8f));
        // Stars come out as the light dims and stay untinted: they are lights themselves.
        if (stars != null) stars.color = new Vector4(1f, 1f, 1f, Math.Clamp((0.72f - Luminance(c)) / 0.14f, 0f, 1f));
        if (_images == null) return;
        for (int k = 0; k < _images.Length; k++)
        {
            var img = _images[k];
            if (img == null) continue;
            float shade = layout != null && k < layout.Length && layout[k] != null ? layout[k].shade : 1f;
            img.color = Shade(resultColor, shade);
        }
    }

    /// <summary>
    /// Places the sky, the moon and the layers for the current screen: layers stand on the ground line
    /// (or hang from the top) with picture pixels as large as the world's, and tile across the width.
    /// </summary>
    public void Layout()
    {
        if (cam == null) return;
        float ortho = Math.Max(0.001f, cam.orthographicSize);
        float sw = Screen.width, sh = Screen.height;
        float pxPerUnit = sh / (2f * ortho);
        float picturePx = 2f * pxPerUnit;
        // Screen pixels below world height 0: the ground line's height on the screen.
        float h = Math.Max(0f, pxPerUnit * (ortho - cam.sceneObject.position.Y));

        if (skyImage != null)
        {
            skyImage.anchor = skyImage.pivot = skyImage.anchoredPosition = Vector2.Zero;
            skyImage.size = new Vector2(sw, sh);
        }
        if (moon != null)
        {
            moon.anchor = new Vector2(0.5f, 1f);
            moon.pivot = new Vector2(0.5f, 0.5f);
            moon.anchoredPosition = moonPosition * (sh / ReferenceHeight);
            var tex = moon.sprite?.texture ?? moon.texture;
            if (tex != null) moon.size = new Vector2((moon.sprite?.width ?? tex.width) * picturePx, (moon.sprite?.height ?? tex.height) * picturePx);
        }
        // The ground strip fills the screen below the ground line at the world's pixel size; laid out
        // every frame so a resized window (full screen) stays covered. Its scroll is the camera's.
        var groundTex = ground?.material?.mainTexture ?? ground?.texture;
        if (groundTex != null)
        {
            ground.anchor = ground.pivot = ground.anchoredPosition = Vector2.Zero;
            ground.size = new Vector2(sw, h);
            ground.material?.SetTextureScale("_MainTex", new Vector2(sw / Math.Max(1f, groundTex.width * picturePx), h / Math.Max(1f, groundTex.height * picturePx)));
        }
        if (glow != null)
        {
            glow.anchor = glow.pivot = Vector2.Zero;
            glow.anchoredPosition = new Vector2(0f, h);
            glow.size = new Vector2(sw, Math.Max(0f, sh - h));
        }
        if (rain != null)
        {
            var tex = rain.texture;
            rain.anchor = rain.pivot = rain.anchoredPosition = Vector2.Zero;
            rain.size = new Vector2(sw, sh);
            if (tex != null)
                rain.material?.SetTextureScale("_MainTex", new Vector2(sw / Math.Max(1f, tex.width * picturePx), sh / Math.Max(1f, tex.height * picturePx)));
        }
        if (stars != null)
        {
            var tex = stars.texture;
            stars.anchor = stars.pivot = new Vector2(0f, 1f);
            stars.anchoredPosition = Vector2.Zero;
            if (tex != null) TileAcross(stars, tex, sw, picturePx);
        }
        if (layout == null || _images == null) return;
        for (int k = 0; k < _images.Length && k < layout.Length; k++)
        {
            var img = _images[k];
            var l = layout[k];
            var tex = img?.material?.mainTexture ?? img?.texture;
            if (img == null || l == null || tex == null) continue;
            TileAcross(img, tex, sw, picturePx);
            if (l.top is float top)
            {
                img.anchor = img.pivot = new Vector2(0f, 1f);
                img.anchoredPosition = new Vector2(0f, -top * picturePx);
            }
            else
            {
                img.anchor = img.pivot = Vector2.Zero;
                img.anchoredPosition = new Vector2(0f, h + l.bottom * picturePx);
            }
        }
    }

    /// <summary>A band as tall as its picture at the world's pixel size, repeating across the screen width.</summary>
    private static void TileAcross(UIImage img, Texture2D tex, float screenWidth, float picturePx)
    {
        img.size = new Vector2(screenWidth, tex.height * picturePx);
        img.material?.SetTextureScale("_MainTex", new Vector2(screenWidth / Math.Max(1f, tex.width * picturePx), 1f));
    }

    private WeatherTemplate Weather()
    {
        int i = curWeatherIndex;
        if ((uint)i < (uint)listWeathers.Count && listWeathers[i] != null) return listWeathers[i];
        if (_badWeather != i)
        {
            _badWeather = i;
            Log.Error($"BackGround: weather {i} has no colour table; using weather 0");
        }
        return listWeathers.Count > 0 && listWeathers[0] != null ? listWeathers[0] : Plain;
    }

    private static readonly WeatherTemplate Plain = new() { name = "plain", colors = { Vector4.One } };

    private static Vector4 ColorAt(List<Vector4> colors, int i) =>
        colors.Count == 0 ? Vector4.One : colors[Math.Min(i, colors.Count - 1)];

    /// <summary>
    /// The sky's own colour for a day colour: warm light is drained from it (the horizon glow carries the
    /// warmth; blue sky times orange light is only grey) and it darkens faster than the world as the light
    /// fails, up to <paramref name="nightPower"/>.
    /// </summary>
    public static Vector4 SkyTint(Vector4 c, float nightPower)
    {
        float lum = Luminance(c);
        float warm = Math.Clamp((c.X - c.Z) * 2f, 0f, 1f);
        var grey = new Vector4(lum, lum, lum, c.W);
        var drained = c + (grey - c) * warm;
        float power = 1f + (nightPower - 1f) * Math.Clamp((0.95f - lum) / 0.4f, 0f, 1f);
        return Shade(drained, power);
    }

    public static float Luminance(Vector4 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    private static Vector4 Shade(Vector4 c, float power) =>
        power == 1f ? new Vector4(c.X, c.Y, c.Z, 1f)
            : new Vector4(MathF.Pow(Math.Max(0f, c.X), power), MathF.Pow(Math.Max(0f, c.Y), power), MathF.Pow(Math.Max(0f, c.Z), power), 1f);
}
