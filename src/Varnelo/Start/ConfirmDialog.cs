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
        _backdrop = MenuWidgets.Backdrop(_root, "ConfirmBackdrop", new Vector4(0, 0, 0, 0.55f), 300);
        MenuWidgets.Card(_root, "ConfirmFace", Vector2.Zero, new Vector2(520, 190), 301);
        MenuWidgets.Place(_root, "ConfirmRim", new UIRect { color = new Vector4(0.2f, 0.16f, 0.28f, 1) }, Vector2.Zero, new Vector2(508, 178), 301);
        question = MenuWidgets.Label(_root, "ConfirmQuestion", "", new Vector2(0, 30), new Vector2(500, 30), 302, TextAlign.Center, 22);
        yes = MenuWidgets.Button(_root, "ConfirmYes", "", YesOffset, new Vector2(160, 44), 302);
        yes.color = new Vector4(0.55f, 0.2f, 0.2f, 1);
        no = MenuWidgets.Button(_root, "ConfirmNo", "Keep playing", new Vector2(-YesOffset.X, YesOffset.Y), new Vector2(160, 44), 302);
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
