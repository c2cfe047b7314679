using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// Tells the player, in the window, what happened to the realm's files: a save that failed, a damaged
/// save passed over, a realm loaded in part, a folder that cannot be written. Each notice is shown once,
/// at the top of the screen, for <see cref="ShowSeconds"/>.
/// </summary>
public sealed class SaveBanner : SceneComponent
{
    public const float ShowSeconds = 12f;
    public const int MaxChars = 110;

    public UIRect backGround;
    public UILabel label;
    private int _shown;
    private float _left;

    /// <summary>The text on screen now, or null.</summary>
    public string Showing => _left > 0 ? label?.text : null;

    public static SaveBanner Build(Scene scene, SceneObject ui)
    {
        var o = scene.CreateObject("SaveBanner", ui);
        var back = o.AddUI(new UIRect
        {
            anchor = new Vector2(0.5f, 1),
            pivot = new Vector2(0.5f, 1),
            anchoredPosition = new Vector2(0, -60),
            size = new Vector2(900, 34),
            color = new Vector4(0.35f, 0.08f, 0.08f, 0.85f),
            sortingOrder = 30,
        });
        var text = scene.CreateObject("SaveBannerText", o).AddUI(new UILabel
        {
            fontSize = 18,
            alignment = TextAlign.Center,
            anchor = new Vector2(0.5f, 1),
            pivot = new Vector2(0.5f, 1),
            anchoredPosition = new Vector2(0, -66),
            size = new Vector2(900, 24),
            color = new Vector4(1f, 0.95f, 0.85f, 1f),
            sortingOrder = 31,
        });
        var banner = o.AddComponent(new SaveBanner { backGround = back, label = text });
        back.enabled = text.enabled = false;
        return banner;
    }

    protected override void Update()
    {
        // The banner tells how saves ended, so a background save's outcome is collected here first.
        SaveFiles.Poll();
        var notice = SaveFiles.Notice;
        if (notice.Serial != _shown && !string.IsNullOrEmpty(notice.Text))
        {
            _shown = notice.Serial;
            string text = notice.Text.Length > MaxChars ? notice.Text.Substring(0, MaxChars - 3) + "..." : notice.Text;
            label.text = text;
            backGround.color = notice.Bad ? new Vector4(0.35f, 0.08f, 0.08f, 0.85f) : new Vector4(0.1f, 0.2f, 0.12f, 0.85f);
            backGround.size = new Vector2(Math.Min(1260, label.preferredWidth + 40), 34);
            _left = ShowSeconds;
        }
        bool on = _left > 0;
        backGround.enabled = label.enabled = on;
        if (on) _left -= Math.Max(Time.unscaledDeltaTime, 1f / 120);
    }
}
