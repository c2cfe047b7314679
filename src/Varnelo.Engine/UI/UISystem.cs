using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.UI;

/// <summary>Delivers clicks to buttons: the topmost visible, interactable button under a press gets it on release.</summary>
public static class UISystem
{
    private static UIButton _pressed;

    internal static void Process(Scene scene)
    {
        ref readonly var now = ref Input.Input.now;
        ref readonly var before = ref Input.Input.before;
        if (now.mouseDown && !before.mouseDown)
        {
            _pressed = TopButtonAt(scene, now.mouse);
            if (_pressed != null) _pressed.pressed = true;
        }
        else if (!now.mouseDown && before.mouseDown && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.pressed = false;
            if (b.isVisible && b.interactable && b.Contains(now.mouse))
            {
                try { b.onClick?.Invoke(); }
                catch (Exception e) { App.Log.Error($"button '{b.sceneObject?.name}': {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    private static UIButton _best;
    private static int _bestOrder;

    /// <summary>The button drawn on top at a screen point (overlay layer, highest sorting order, last in scene order).</summary>
    public static UIButton TopButtonAt(Scene scene, System.Numerics.Vector2 point)
    {
        _best = null;
        _bestOrder = int.MinValue;
        foreach (var r in scene.rootObjects) Visit(r, point);
        var hit = _best;
        _best = null;
        return hit;
    }

    private static void Visit(SceneObject o, System.Numerics.Vector2 point)
    {
        if (!o.activeSelf || o.destroyed) return;
        if (o.ui is UIButton b && b.enabled && b.interactable && b.layer == UILayer.Overlay
            && b.sortingOrder >= _bestOrder && b.Contains(point))
        {
            _best = b;
            _bestOrder = b.sortingOrder;
        }
        for (int i = 0; i < o.childCount; i++) Visit(o.GetChild(i), point);
    }

    /// <summary>A new loop: no press held, the interface at its own size until the scene applies the player's scale.</summary>
    internal static void Reset()
    {
        _pressed = null;
        UIElement.SetOverlayScale(1f);
    }
}
