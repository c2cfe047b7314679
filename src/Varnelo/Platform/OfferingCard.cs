using System.Globalization;
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The desktop's rewarded video: a card over the world where an offering to the goddess burns down
/// for a few seconds, with the seconds left on it. Burning to the end is a watched video; Skip or the
/// close box end it without the gift. The world goes on underneath. Counted in real seconds, so the
/// goddess's own speed-up does not shorten it; a pause holds it.
/// </summary>
public sealed class OfferingCard : SceneComponent
{
    public enum Outcome { Watched, Skipped, Closed }

    /// <summary>The scene's card while it is enabled; the local platform plays its videos here.</summary>
    public static OfferingCard Active { get; private set; }

    public float seconds = 5f;
    public UIButton skip, close;
    public UILabel countdown;
    private SceneObject _root;
    private UIRect _fill, _flame, _core;
    private IRewardVideoAd _ad;
    private float _left;
    private int _shownSecond = -1;

    private const float CardWidth = 580, CardHeight = 300, BarWidth = 400;
    private static readonly Vector4 Gold = new(0.97f, 0.8f, 0.36f, 1);

    public bool Playing => _ad != null;
    public float SecondsLeft => _left;

    protected override void Awake()
    {
        _root = scene.CreateObject("OfferingCardView", sceneObject);
        // The dimmed backdrop is a button so that presses on it do not reach the buttons below.
        var backdrop = Add("OfferingBackdrop", new UIButton { pivot = Vector2.Zero, size = new Vector2(10000, 10000), color = new Vector4(0.02f, 0.01f, 0.05f, 0.6f) }, 200);
        backdrop.anchor = Vector2.Zero;
        Add("OfferingCardFace", new UIRect { size = new Vector2(CardWidth, CardHeight), color = new Vector4(0.14f, 0.11f, 0.2f, 0.97f) }, 201);
        Add("OfferingCardRim", new UIRect { size = new Vector2(CardWidth - 12, CardHeight - 12), color = new Vector4(0.2f, 0.16f, 0.28f, 1) }, 202);
        Label("OfferingTitle", "The goddess's offering", 28, 0, 108, Gold);
        Label("OfferingText", "Stay while the offering burns down, and she grants her gift.", 18, 0, 72, new Vector4(0.9f, 0.88f, 0.95f, 1));
        // The offering itself: a flame in a stone bowl that sways and shrinks as it burns down.
        var up = new Vector2(0.5f, 0);
        _flame = Add("OfferingFlame", new UIRect { pivot = up, anchoredPosition = new Vector2(-60, -18), color = new Vector4(0.95f, 0.45f, 0.15f, 1) }, 203);
        _core = Add("OfferingFlameCore", new UIRect { pivot = up, anchoredPosition = new Vector2(-60, -18), color = new Vector4(1f, 0.9f, 0.55f, 1) }, 204);
        Add("OfferingBowl", new UIRect { size = new Vector2(64, 16), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(-60, -16), color = new Vector4(0.42f, 0.38f, 0.45f, 1) }, 205);
        Add("OfferingBowlFoot", new UIRect { size = new Vector2(28, 8), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(-60, -32), color = new Vector4(0.3f, 0.27f, 0.33f, 1) }, 205);
        countdown = Label("OfferingCountdown", "5", 52, 50, 4, Vector4.One);
        countdown.size = new Vector2(100, 60);
        Add("OfferingBar", new UIRect { size = new Vector2(BarWidth, 14), anchoredPosition = new Vector2(0, -62), color = new Vector4(0.08f, 0.06f, 0.1f, 1) }, 203);
        _fill = Add("OfferingBarFill", new UIRect { size = new Vector2(BarWidth, 10), pivot = new Vector2(0, 0.5f), anchoredPosition = new Vector2(-BarWidth / 2, -62), color = Gold }, 204);
        skip = Add("OfferingSkip", new UIButton { label = "Skip (no gift)", fontSize = 18, size = new Vector2(180, 40), anchoredPosition = new Vector2(0, -108), color = new Vector4(0.3f, 0.24f, 0.38f, 1) }, 205);
        close = Add("OfferingClose", new UIButton { label = "x", fontSize = 20, size = new Vector2(34, 34), anchoredPosition = new Vector2(CardWidth / 2 - 24, CardHeight / 2 - 24), color = new Vector4(0.3f, 0.24f, 0.38f, 1) }, 205);
        _root.SetActive(false);
    }

    /// <summary>Adds an element placed from the screen's centre.</summary>
    private T Add<T>(string name, T element, int order) where T : UIElement
    {
        element.anchor = new Vector2(0.5f, 0.5f);
        element.sortingOrder = order;
        return scene.CreateObject(name, _root).AddUI(element);
    }

    private UILabel Label(string name, string text, int size, float x, float y, Vector4 color) =>
        Add(name, new UILabel { text = text, fontSize = size, alignment = TextAlign.Center, size = new Vector2(CardWidth - 40, size + 8), anchoredPosition = new Vector2(x, y), color = color }, 205);

    protected override void OnEnable()
    {
        Active = this;
        skip.onClick += Skip;
        close.onClick += Close;
    }

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
        skip.onClick -= Skip;
        close.onClick -= Close;
        // The scene is going: the video goes unwatched and its ad is disposed with the world.
        _ad = null;
        _root.SetActive(false);
    }

    /// <summary>Starts the offering for <paramref name="ad"/>; one replaced before its end is simply dropped.</summary>
    public void Play(IRewardVideoAd ad)
    {
        _ad = ad;
        _left = seconds;
        _shownSecond = -1;
        Refresh();
        _root.SetActive(true);
    }

    /// <summary>The ad went away (disposed): take the card down without an outcome.</summary>
    public void Stop(IRewardVideoAd ad)
    {
        if (_ad != ad) return;
        _ad = null;
        _root.SetActive(false);
    }

    public void Skip() => End(Outcome.Skipped);
    public void Close() => End(Outcome.Closed);

    protected override void Update()
    {
        if (_ad == null) return;
        // Paused, the card steps aside for the pause menu and its seconds hold.
        _root.SetActive(!Time.paused);
        if (Time.paused) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0)
        {
            End(Outcome.Watched);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        int second = (int)MathF.Ceiling(_left);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            countdown.text = second.ToString(CultureInfo.InvariantCulture);
        }
        float left = Math.Clamp(_left / seconds, 0, 1);
        _fill.size = new Vector2(BarWidth * (1 - left), 10);
        // A flame that sways a little and shrinks as the offering burns.
        float sway = MathF.Sin(Time.realtimeSinceStartup * 11f) * 0.1f;
        float h = 0.35f + 0.65f * left;
        _flame.size = new Vector2(30 * (0.7f + 0.3f * left), 52 * (h + sway));
        _core.size = new Vector2(12 * (0.7f + 0.3f * left), 28 * (h - sway));
    }

    private void End(Outcome outcome)
    {
        var ad = _ad;
        if (ad == null) return;
        _ad = null;
        _root.SetActive(false);
        LocalPlatform.Report(ad, outcome);
    }
}
