using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.Graphics;

/// <summary>
/// Draws a sprite at its object's world transform, after the world's pixel groups. Per-object
/// shader vectors: "_AnimData" = (animation row, hit flash, time offset, _) picks the frame of a
/// sprite sheet and flashes it white while y &gt; 0; "_BaseColor" multiplies the colour.
/// </summary>
public sealed class SpriteDrawer
{
    public readonly SceneObject sceneObject;
    public Sprite sprite;
    public Vector4 color = Vector4.One;
    public bool flipX, flipY;
    public bool enabled = true;
    /// <summary>Higher draws later (on top); ties keep scene order.</summary>
    public int sortingOrder;
    public Material material;
    private readonly ShaderValues _values = new();

    internal SpriteDrawer(SceneObject owner) => sceneObject = owner;

    public void SetVector(string property, Vector4 value) => _values.Set(property, value);
    public Vector4 GetVector(string property) => _values.Get(property);
    public bool TryGetVector(string property, out Vector4 value) => _values.TryGet(property, out value);

    public bool isVisible => enabled && sprite != null && sceneObject.activeInHierarchy;
}
