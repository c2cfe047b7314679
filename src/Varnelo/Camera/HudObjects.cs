using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>Finding and making the objects the HUD is built from.</summary>
public static class HudObjects
{
    /// <summary>Draw order of world-space HUD objects: over every building and figure.</summary>
    public const int WorldSortingOrder = 30;

    /// <summary>A world-space HUD object from a resource; a bare drawer stands in when the asset is missing.</summary>
    public static SceneObject Create(Scene scene, string path, float scale)
    {
        var o = Resources.Instantiate(path, null, scene);
        if (o == null)
        {
            o = scene.CreateObject(path);
            scene.CreateObject("Sprite", o).AddSpriteDrawer();
        }
        o.localScale = new Vector3(scale, scale, 1);
        var drawer = o.GetSpriteDrawerInChildren();
        if (drawer != null) drawer.sortingOrder = WorldSortingOrder;
        return o;
    }

    /// <summary>The first on-screen joystick of the scene, depth first; null when it has none.</summary>
    public static Joystick FindJoystick(Scene s)
    {
        if (s == null) return null;
        foreach (var root in s.rootObjects)
        {
            var found = FindJoystick(root);
            if (found != null) return found;
        }
        return null;
    }

    private static Joystick FindJoystick(SceneObject o)
    {
        if (o.ui is Joystick j) return j;
        foreach (var c in o.children)
        {
            var found = FindJoystick(c);
            if (found != null) return found;
        }
        return null;
    }
}
