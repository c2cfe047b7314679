/*
 * Looks sprites up by name through a dictionary, while a list beside it keeps the names in the
 * order they were first added.
 */
namespace Varnelo.Engine.Graphics;

/// <summary>Named sprites cut from one picture.</summary>
public sealed class SpriteAtlas
{
    public readonly string name;
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly List<string> _order = new();

    public SpriteAtlas(string name) => this.name = name ?? "";

    public int spriteCount => _order.Count;
    public IReadOnlyList<string> names => _order;

    internal void Add(Sprite s)
    {
        // A repeated name replaces the sprite but keeps its first place, so names holds no
        // duplicates.
        if (!_sprites.ContainsKey(s.name)) _order.Add(s.name);
        _sprites[s.name] = s;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite GetSprite(string spriteName) =>
        spriteName != null && _sprites.TryGetValue(spriteName, out var s) ? s : null;
}
