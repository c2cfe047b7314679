using System.Numerics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// A yes-or-no question over everything else, for the buttons that throw a realm away. The backdrop
/// catches presses, so nothing below is pressed while it is open; a press on it means no.
/// </summary>
public sealed class ConfirmDialog : SceneComponent
{
    public UIButton yes, no;
    public UILabel question;
    private UIButton _backdrop;
    private SceneObject _root;
    private Action _onYes;

    /// <summary>Where the yes button sits relative to the screen's centre (play tests press it there).</summary>
    public static readonly Vector2 YesOffset = new(-90, -50);

    public bool IsOpen => _root.activeSelf;

    protected override void Awake()
    {
        _root = scene.CreateObject("ConfirmView", sceneObject);
        var centre = new Vector2(0.5f, 0.5f);
        T Add<T>(string name, T e, int order) where T : UIElement
        {
            e.anchor = centre;
            e.sortingOrder = order;
            return scene.CreateObject(name, _root).AddUI(e);
        }
        _backdrop = Add("ConfirmBackdrop", new UIButton { pivot = Vector2.Zero, size = new Vector2(10000, 10000), color = new Vector4(0, 0, 0, 0.55f) }, 300);
        _backdrop.anchor = Vector2.Zero;
        Add("ConfirmFace", new UIRect { size = new Vector2(520, 190), color = new Vector4(0.14f, 0.11f, 0.2f, 0.97f) }, 301);
        question = Add("ConfirmQuestion", new UILabel { fontSize = 22, alignment = TextAlign.Center, size = new Vector2(500, 30), anchoredPosition = new Vector2(0, 30) }, 302);
        var button = new Vector4(0.3f, 0.24f, 0.38f, 1);
        yes = Add("ConfirmYes", new UIButton { fontSize = 20, size = new Vector2(160, 44), anchoredPosition = YesOffset, color = new Vector4(0.55f, 0.2f, 0.2f, 1) }, 302);
        no = Add("ConfirmNo", new UIButton { label = "Keep playing", fontSize = 20, size = new Vector2(160, 44), anchoredPosition = new Vector2(-YesOffset.X, YesOffset.Y), color = button }, 302);
        _root.SetActive(false);
    }

    protected override void OnEnable()
    {
        yes.onClick += Yes;
        no.onClick += Close;
        _backdrop.onClick += Close;
    }

    protected override void OnDisable()
    {
        yes.onClick -= Yes;
        no.onClick -= Close;
        _backdrop.onClick -= Close;
        Close();
    }

    /// <summary>Opens the question; <paramref name="onYes"/> runs only if the player answers yes.</summary>
    public void Ask(string text, string yesLabel, Action onYes)
    {
        question.text = text;
        yes.label = yesLabel;
        _onYes = onYes;
        _root.SetActive(true);
    }

    private void Yes()
    {
        var act = _onYes;
        Close();
        act?.Invoke();
    }

    public void Close()
    {
        _onYes = null;
        _root.SetActive(false);
    }
}
