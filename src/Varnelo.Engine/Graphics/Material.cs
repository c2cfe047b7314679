using System.Numerics;

namespace Varnelo.Engine.Graphics;

/// <summary>
/// Named shader values of a drawn thing. The engine's own drawing reads "_MainTex" (texture scale),
/// "_Offset" (texture scroll in x, y), "_BaseColor" (multiplied colour) and, on sprites,
/// "_EmissionColor" (the day tint of unlit sprites: multiplied, so white leaves them as drawn);
/// other names are kept for the game to read back.
/// </summary>
public sealed class Material
{
    public string name;
    public Texture2D mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    private readonly ShaderValues _values = new();

    public Material(string name = null, Texture2D texture = null)
    {
        this.name = name ?? "";
        mainTexture = texture;
    }

    public void SetVector(string property, Vector4 value) => _values.Set(property, value);
    public Vector4 GetVector(string property) => _values.Get(property);
    public bool HasProperty(string property) => _values.Has(property);
    public void SetColor(string property, Vector4 value) => _values.Set(property, value);
    public Vector4 GetColor(string property) => _values.Get(property);

    public Vector2 GetTextureScale(string property) => property == "_MainTex" ? mainTextureScale : Vector2.One;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == "_MainTex") mainTextureScale = scale;
    }
}

/// <summary>A few named four-float values; linear search, no allocation once a name is set.</summary>
public sealed class ShaderValues
{
    private string[] _names = new string[4];
    private Vector4[] _values = new Vector4[4];
    private int _count;

    public void Set(string name, Vector4 value)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name) || _names[i] == name) { _values[i] = value; return; }
        if (_count == _names.Length)
        {
            Array.Resize(ref _names, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _names[_count] = name;
        _values[_count++] = value;
    }

    public Vector4 Get(string name)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name) || _names[i] == name) return _values[i];
        return Vector4.Zero;
    }

    public bool Has(string name)
    {
        for (int i = 0; i < _count; i++)
            if (_names[i] == name) return true;
        return false;
    }

    public bool TryGet(string name, out Vector4 value)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name) || _names[i] == name) { value = _values[i]; return true; }
        value = default;
        return false;
    }
}
