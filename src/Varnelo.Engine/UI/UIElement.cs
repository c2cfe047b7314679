using System.Numerics;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.UI;

/// <summary>Which side of the world a UI element is drawn on.</summary>
public enum UILayer
{
    /// <summary>Behind the world (sky layers, moon, ground strip).</summary>
    Background,
    /// <summary>In front of the world (HUD, buttons, joystick).</summary>
    Overlay,
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A screen rectangle in pixels, origin at the bottom-left, y up. Its place is
/// <see cref="anchor"/> (fraction of the screen) + <see cref="anchoredPosition"/>, where the
/// element's <see cref="pivot"/> lands; <see cref="size"/> is its width and height.
/// </summary>
public abstract class UIElement
{
    public SceneObject sceneObject { get; internal set; }
    public bool enabled = true;
    public UILayer layer = UILayer.Overlay;
    public Vector2 anchor;
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector4 color = Vector4.One;
    /// <summary>Higher draws later within its layer; ties keep scene order.</summary>
    public int sortingOrder;

    public bool isVisible => enabled && sceneObject != null && sceneObject.activeInHierarchy;

    /// <summary>The player's interface scale: overlay sizes, offsets and text grow with it; the sky behind the world does not.</summary>
    public static float overlayScale { get; private set; } = 1f;

    /// <summary>Sets <see cref="overlayScale"/>, kept within [0.5, 3].</summary>
    public static void SetOverlayScale(float scale) => overlayScale = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 3f) : 1f;

    /// <summary>The factor this element is drawn at: <see cref="overlayScale"/> on the overlay, 1 behind the world.</summary>
    public float uiScale => layer == UILayer.Overlay ? overlayScale : 1f;

    /// <summary>A font size as drawn on screen.</summary>
    public int ScaledFont(int fontSize) => Math.Max(1, (int)MathF.Round(fontSize * uiScale));

    /// <summary>The rectangle on the current screen: (x, y) bottom-left corner, (z, w) width and height.</summary>
    public Vector4 screenRect
    {
        get
        {
            var s = sceneObject?.lossyScale ?? Vector3.One;
            float k = uiScale;
            float w = size.X * s.X * k, h = size.Y * s.Y * k;
            float px = anchor.X * Screen.width + anchoredPosition.X * k - pivot.X * w;
            float py = anchor.Y * Screen.height + anchoredPosition.Y * k - pivot.Y * h;
            return new Vector4(px, py, w, h);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var r = screenRect;
        float x0 = Math.Min(r.X, r.X + r.Z), x1 = Math.Max(r.X, r.X + r.Z);
        float y0 = Math.Min(r.Y, r.Y + r.W), y1 = Math.Max(r.Y, r.Y + r.W);
        return screenPoint.X >= x0 && screenPoint.X <= x1 && screenPoint.Y >= y0 && screenPoint.Y <= y1;
    }
}

/// <summary>
/// A picture (sprite or whole texture) or, with neither, a flat rectangle. A material scrolls and
/// tiles the texture with "_Offset" (x, y) and its "_MainTex" scale.
/// </summary>
public class UIImage : UIElement
{
    public Sprite sprite;
    public Texture2D texture;
    public Material material;
}

/// <summary>A flat-coloured screen rectangle.</summary>
public sealed class UIRect : UIImage
{
}

/// <summary>A line of text. Size is in pixels; the default font is the back end's.</summary>
public sealed class UILabel : UIElement
{
    public string text = "";
    public int fontSize = 20;
    public TextAlign alignment = TextAlign.Left;
    /// <summary>Colour of a one-pixel rim around the glyphs, so text reads over a bright sky; alpha 0 for none.</summary>
    public Vector4 outline = new(0.13f, 0.125f, 0.2f, 0.9f);

    /// <summary>Width in pixels the current text needs.</summary>
    public float preferredWidth => TextMetrics.Measure(text, fontSize);
}

/// <summary>A clickable image: <see cref="onClick"/> runs when a press that began on it is released on it.</summary>
public sealed class UIButton : UIImage
{
    public Action onClick;
    public bool interactable = true;
    /// <summary>Text drawn centred on the button, if any.</summary>
    public string label;
    public int fontSize = 20;
    public Vector4 labelColor = new(1, 1, 1, 1);
    /// <summary>True while a press that began on the button is held.</summary>
    public bool pressed { get; internal set; }
}

/// <summary>Measures text the way the back end draws it.</summary>
public static class TextMetrics
{
    /// <summary>Set by the window back end; the fallback is a fixed-width estimate.</summary>
    internal static Func<string, int, float> Measurer;

    public static float Measure(string text, int fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (Measurer != null) return Measurer(text, fontSize);
        return text.Length * fontSize * 0.6f;
    }
}
