using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.Graphics;

/// <summary>
/// An orthographic 2D camera centred on its object's position. <see cref="orthographicSize"/> is
/// half the view's height in world units. The background is a vertical gradient from
/// <see cref="backgroundColor"/> (bottom) to <see cref="backgroundColorTop"/> (top).
/// </summary>
public sealed class Camera
{
    public readonly SceneObject sceneObject;
    public bool enabled = true;
    public float orthographicSize = 180f;
    public Vector4 backgroundColor = new(0.35f, 0.55f, 0.8f, 1f);
    public Vector4 backgroundColorTop = new(0.35f, 0.55f, 0.8f, 1f);

    internal Camera(SceneObject owner) => sceneObject = owner;

    /// <summary>Size of the screen in pixels (the window's, or the Null back end's virtual screen).</summary>
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 16f / 9f;

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 halfSize => new(orthographicSize * aspect, orthographicSize);

    /// <summary>World point to screen pixels (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = sceneObject.position;
        float scale = pixelHeight / (2f * orthographicSize);
        return new Vector2((world.X - p.X) * scale + pixelWidth * 0.5f, (world.Y - p.Y) * scale + pixelHeight * 0.5f);
    }

    /// <summary>Screen pixels (origin bottom-left, y up) to a world point at z 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = sceneObject.position;
        float scale = 2f * orthographicSize / Math.Max(1, pixelHeight);
        return new Vector3((screen.X - pixelWidth * 0.5f) * scale + p.X, (screen.Y - pixelHeight * 0.5f) * scale + p.Y, 0);
    }
}

/// <summary>A directional light: its colour multiplies everything drawn in the world.</summary>
public sealed class Light
{
    public readonly SceneObject sceneObject;
    public bool enabled = true;
    public Vector4 color = Vector4.One;
    public float intensity = 1f;

    internal Light(SceneObject owner) => sceneObject = owner;
}

/// <summary>
/// The glow switch (the settings keep the player's choice between runs); the scene's <see cref="Bloom"/>
/// says how the glow looks. VARNELO_BLOOM=0 or 1 decides whatever the settings say.
/// </summary>
public static class Glow
{
    /// <summary>What VARNELO_BLOOM decides (null when it is not set to 0 or 1).</summary>
    public static readonly bool? forced = Environment.GetEnvironmentVariable("VARNELO_BLOOM") switch { "0" => false, "1" => true, _ => null };

    /// <summary>
    /// Whether the glow is on until the player chooses: the window turns it off on software GL, where
    /// filling the glowing part of the window costs a third of a frame; on a GPU it costs next to nothing.
    /// </summary>
    public static bool onByDefault { get; set; } = true;

    public static bool enabled { get; set; } = forced ?? true;

    /// <summary>The glow with no player's choice: the variable's, else the default.</summary>
    public static bool byDefault => forced ?? onByDefault;
}

/// <summary>
/// Post pass: a soft glow of the world's bright parts (above <see cref="threshold"/> in each channel),
/// tinted, added on top before the UI.
/// </summary>
public sealed class Bloom
{
    public bool active;
    public Vector4 tint = Vector4.One;
    public float intensity = 0.35f;
    public float threshold = 0.6f;
}

/// <summary>The screen's size in pixels, as the back end reports it.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
}
