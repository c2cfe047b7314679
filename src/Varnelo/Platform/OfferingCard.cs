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
    public UILabel countdown, gift;
    private SceneObject _root;
    private UIRect _fill, _flame, _tip, _core;
    private IRewardVideoAd _ad;
    private float _left;
    private int _shownSecond = -1;

    private const float CardWidth = 580, CardHeight = 300, BarWidth = 400, FlameBase = -30;
    private static readonly Vector4 Gold = new(0.97f, 0.8f, 0.36f, 1);

    public bool Playing => _ad != null;
    public float SecondsLeft => _left;

    protected override void Awake()
    {
        _root = scene.CreateObject("OfferingCardView", sceneObject);
        MenuWidgets.Backdrop(_root, "OfferingBackdrop", new Vector4(0.02f, 0.01f, 0.05f, 0.6f), 200);
        MenuWidgets.Card(_root, "OfferingCardFace", Vector2.Zero, new Vector2(CardWidth, CardHeight), 201);
        Rect("OfferingCardRim", new Vector2(0, 0), new Vector2(CardWidth - 12, CardHeight - 12), new Vector4(0.2f, 0.16f, 0.28f, 1), 202);
        MenuWidgets.Label(_root, "OfferingTitle", "The goddess's offering", new Vector2(0, 108), new Vector2(CardWidth - 40, 36), 205, TextAlign.Center, 28).color = Gold;
        MenuWidgets.Label(_root, "OfferingText", "Stay while the offering burns down, and she grants her gift.", new Vector2(0, 72), new Vector2(CardWidth - 40, 26), 205, TextAlign.Center, 18);
        gift = MenuWidgets.Label(_root, "OfferingGift", "", new Vector2(0, 44), new Vector2(CardWidth - 40, 24), 205, TextAlign.Center, 18);
        gift.color = Gold;
        // The offering itself: a flame in a stone bowl that sways and shrinks as it burns down.
        _flame = Rect("OfferingFlame", new Vector2(-60, FlameBase), Vector2.Zero, new Vector4(0.95f, 0.45f, 0.15f, 1), 203);
        _tip = Rect("OfferingFlameTip", new Vector2(-60, FlameBase), Vector2.Zero, new Vector4(0.95f, 0.45f, 0.15f, 1), 203);
        _core = Rect("OfferingFlameCore", new Vector2(-60, FlameBase), Vector2.Zero, new Vector4(1f, 0.9f, 0.55f, 1), 204);
        _flame.pivot = _tip.pivot = _core.pivot = new Vector2(0.5f, 0);
        Rect("OfferingBowl", new Vector2(-60, FlameBase - 8), new Vector2(64, 16), new Vector4(0.42f, 0.38f, 0.45f, 1), 205);
        Rect("OfferingBowlFoot", new Vector2(-60, FlameBase - 20), new Vector2(28, 8), new Vector4(0.3f, 0.27f, 0.33f, 1), 205);
        countdown = MenuWidgets.Label(_root, "OfferingCountdown", "5", new Vector2(50, -8), new Vector2(100, 60), 205, TextAlign.Center, 52);
        Rect("OfferingBar", new Vector2(0, -72), new Vector2(BarWidth, 14), new Vector4(0.08f, 0.06f, 0.1f, 1), 203);
        _fill = Rect("OfferingBarFill", new Vector2(-BarWidth / 2, -72), new Vector2(BarWidth, 10), Gold, 204);
        _fill.pivot = new Vector2(0, 0.5f);
        skip = MenuWidgets.Button(_root, "OfferingSkip", "Skip (no gift)", new Vector2(0, -114), new Vector2(180, 40), 205, 18);
        close = MenuWidgets.Button(_root, "OfferingClose", "x", new Vector2(CardWidth / 2 - 24, CardHeight / 2 - 24), new Vector2(34, 34), 205);
        _root.SetActive(false);
    }

    private UIRect Rect(string name, Vector2 at, Vector2 size, Vector4 color, int order) =>
        MenuWidgets.Place(_root, name, new UIRect { color = color }, at, size, order);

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
    public void Play(IRewardVideoAd ad, string offer = null)
    {
        gift.text = string.IsNullOrEmpty(offer) ? "" : "Her gift: " + offer;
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
        float w = 0.7f + 0.3f * left, body = 40 * (h + sway);
        _flame.size = new Vector2(30 * w, body);
        // A narrower tongue on top, leaning with the sway.
        _tip.size = new Vector2(12 * w, 20 * h);
        _tip.anchoredPosition = new Vector2(-60 + sway * 30, FlameBase + body);
        _core.size = new Vector2(12 * w, 26 * (h - sway));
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
