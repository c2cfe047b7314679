using System.Numerics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>Pieces of the centred menus (pause menu, settings card): positions are from the screen's centre.</summary>
public static class MenuWidgets
{
    public static readonly Vector4 CardColor = new(0.12f, 0.1f, 0.16f, 0.94f);
    public static readonly Vector4 ButtonColor = new(0.27f, 0.22f, 0.34f, 1f);
    public static readonly Vector4 TextColor = new(0.96f, 0.92f, 0.82f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A panel behind a menu's controls; a button without an action, so a click on it goes nowhere else.</summary>
    /// <summary>A dimmed button over the whole screen: presses on it reach nothing below.</summary>
    public static UIButton Backdrop(SceneObject parent, string name, Vector4 color, int order) =>
        parent.scene.CreateObject(name, parent).AddUI(new UIButton { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(10000, 10000), color = color, sortingOrder = order });

    public static UIButton Card(SceneObject parent, string name, Vector2 at, Vector2 size, int order) =>
        Place(parent, name, new UIButton { color = CardColor }, at, size, order);

    public static UIButton Button(SceneObject parent, string name, string label, Vector2 at, Vector2 size, int order, int fontSize = 20) =>
        Place(parent, name, new UIButton { label = label, fontSize = fontSize, color = ButtonColor, labelColor = TextColor }, at, size, order);

    public static UILabel Label(SceneObject parent, string name, string text, Vector2 at, Vector2 size, int order, TextAlign align = TextAlign.Left, int fontSize = 20) =>
        Place(parent, name, new UILabel { text = text, fontSize = fontSize, alignment = align, color = TextColor, outline = Vector4.Zero }, at, size, order);

    /// <summary>Any element, placed from the screen's centre.</summary>
    public static T Place<T>(SceneObject parent, string name, T element, Vector2 at, Vector2 size, int order) where T : UIElement
    {
        element.anchor = Centre;
        element.pivot = Centre;
        element.anchoredPosition = at;
        element.size = size;
        element.sortingOrder = order;
        return parent.scene.CreateObject(name, parent).AddUI(element);
    }
}
