using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Varnelo;

/// <summary>
/// Compact JSON writer for the save files, over <see cref="Utf8JsonWriter"/>: keys come out exactly in
/// the order they are written, integers in decimal, floats in their shortest round-trip form.
/// Text is escaped here, not by the writer's encoder: the files keep UTF-8 as it is and escape only
/// what JSON requires (the encoder would escape astral characters and C1 controls too, changing the
/// bytes of saves players already have).
/// </summary>
public sealed class JsonOut
{
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _w;
    private byte[] _scratch = new byte[256];

    public JsonOut()
    {
        _w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public JsonOut BeginObject() { _w.WriteStartObject(); return this; }
    public JsonOut EndObject() { _w.WriteEndObject(); return this; }
    public JsonOut BeginArray() { _w.WriteStartArray(); return this; }
    public JsonOut EndArray() { _w.WriteEndArray(); return this; }

    /// <summary>Keys are the save formats' own names: plain ASCII, which needs no escaping.</summary>
    public JsonOut Key(string key)
    {
        foreach (char c in key)
            if (c < 0x20 || c > 0x7E || c == '"' || c == '\\')
                throw new ArgumentException($"save key '{key}' must be printable ASCII", nameof(key));
        _w.WritePropertyName(key);
        return this;
    }

    public JsonOut Int(int v) { _w.WriteNumberValue(v); return this; }
    public JsonOut UInt(uint v) { _w.WriteNumberValue(v); return this; }
    public JsonOut Bool(bool v) { _w.WriteBooleanValue(v); return this; }

    public JsonOut String(string v)
    {
        _w.WriteRawValue(Escape(v ?? ""), skipInputValidation: true);
        return this;
    }

    /// <summary>
    /// JSON has no NaN or infinities; a broken value must not make the whole file unreadable, so NaN
    /// is written as 0 and infinities as the largest finite float of their sign.
    /// </summary>
    public JsonOut Float(float v)
    {
        if (float.IsNaN(v)) v = 0f;
        else if (float.IsPositiveInfinity(v)) v = float.MaxValue;
        else if (float.IsNegativeInfinity(v)) v = float.MinValue;
        _w.WriteNumberValue(v);
        return this;
    }

    public JsonOut Int(string key, int v) => Key(key).Int(v);
    public JsonOut UInt(string key, uint v) => Key(key).UInt(v);
    public JsonOut Bool(string key, bool v) => Key(key).Bool(v);
    public JsonOut Float(string key, float v) => Key(key).Float(v);
    public JsonOut String(string key, string v) => Key(key).String(v);

    public JsonOut Vec2(string key, Vector2 v) =>
        Key(key).BeginObject().Float("x", v.X).Float("y", v.Y).EndObject();

    public JsonOut Vec3(string key, Vector3 v) =>
        Key(key).BeginObject().Float("x", v.X).Float("y", v.Y).Float("z", v.Z).EndObject();

    public JsonOut Int2(int x, int y) => BeginObject().Int("x", x).Int("y", y).EndObject();

    public JsonOut Matrix(string key, in Float3x4 m) =>
        Key(key).BeginObject().Vec3("c0", m.c0).Vec3("c1", m.c1).Vec3("c2", m.c2).Vec3("c3", m.c3).EndObject();

    public byte[] ToBytes()
    {
        _w.Flush();
        return _buffer.WrittenSpan.ToArray();
    }

    public override string ToString()
    {
        _w.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    /// <summary>The quoted UTF-8 form of <paramref name="s"/>: quote, backslash and C0 controls escaped, the rest as it is.</summary>
    private ReadOnlySpan<byte> Escape(string s)
    {
        int max = 2 + s.Length * 6; // \u00XX is the longest form of a char; a surrogate pair is 4 UTF-8 bytes for 2 chars
        if (_scratch.Length < max) _scratch = new byte[Math.Max(max, _scratch.Length * 2)];
        var dst = _scratch.AsSpan();
        int n = 0;
        dst[n++] = (byte)'"';
        int run = 0; // start of the pending run of chars that need no escaping
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 0x20 && c != '"' && c != '\\') continue;
            n += Encoding.UTF8.GetBytes(s.AsSpan(run, i - run), dst[n..]);
            run = i + 1;
            dst[n++] = (byte)'\\';
            switch (c)
            {
                case '"': dst[n++] = (byte)'"'; break;
                case '\\': dst[n++] = (byte)'\\'; break;
                case '\n': dst[n++] = (byte)'n'; break;
                case '\r': dst[n++] = (byte)'r'; break;
                case '\t': dst[n++] = (byte)'t'; break;
                default:
                    dst[n++] = (byte)'u';
                    ((int)c).TryFormat(dst[n..], out int w, "x4", CultureInfo.InvariantCulture);
                    n += w;
                    break;
            }
        }
        n += Encoding.UTF8.GetBytes(s.AsSpan(run), dst[n..]);
        dst[n++] = (byte)'"';
        return dst[..n];
    }
}

/// <summary>
/// Typed reads from a parsed save file. Keys may come in any order, missing keys keep their defaults
/// and unknown keys are ignored; a value of the wrong kind or out of its type's range makes the file
/// unreadable (<see cref="SaveFormatException"/>), never a silently wrong world.
/// </summary>
public static class JsonIn
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32 };

    /// <summary>
    /// Far above any realm (a thousand-entity world has about 7000 objects) yet low enough that a file of
    /// nothing but empty objects cannot make the loader build more records than memory holds.
    /// </summary>
    public const int MaxObjects = 1 << 20;

    public static JsonDocument Parse(byte[] bytes)
    {
        int objects = System.MemoryExtensions.Count(bytes.AsSpan(), (byte)'{');
        if (objects > MaxObjects) throw new SaveFormatException($"{objects} objects is more than any save holds");
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            throw new SaveFormatException($"not valid JSON: {e.Message}");
        }
    }

    public static JsonElement Object(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(what, "an object", e);
        return e;
    }

    public static JsonElement Array(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Bad(what, "an array", e);
        return e;
    }

    public static int Int(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)) return v;
        throw Bad(what, "a 32-bit integer", e);
    }

    public static uint UInt(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out uint v)) return v;
        throw Bad(what, "an unsigned 32-bit integer", e);
    }

    public static float Float(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v)) return v;
        throw Bad(what, "a finite float", e);
    }

    public static bool Bool(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw Bad(what, "true or false", e);
    }

    /// <summary>Text; null reads as empty, which readers treat as no text.</summary>
    public static string String(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        if (e.ValueKind == JsonValueKind.Null) return "";
        throw Bad(what, "a string", e);
    }

    public static Vector2 Vec2(JsonElement e, string what)
    {
        Object(e, what);
        Vector2 v = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("x")) v.X = Float(p.Value, what + ".x");
            else if (p.NameEquals("y")) v.Y = Float(p.Value, what + ".y");
        }
        return v;
    }

    public static Vector3 Vec3(JsonElement e, string what)
    {
        Object(e, what);
        Vector3 v = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("x")) v.X = Float(p.Value, what + ".x");
            else if (p.NameEquals("y")) v.Y = Float(p.Value, what + ".y");
            else if (p.NameEquals("z")) v.Z = Float(p.Value, what + ".z");
        }
        return v;
    }

    public static (int x, int y) Int2(JsonElement e, string what)
    {
        Object(e, what);
        int x = 0, y = 0;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("x")) x = Int(p.Value, what + ".x");
            else if (p.NameEquals("y")) y = Int(p.Value, what + ".y");
        }
        return (x, y);
    }

    public static Float3x4 Matrix(JsonElement e, string what)
    {
        Object(e, what);
        Float3x4 m = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("c0")) m.c0 = Vec3(p.Value, what + ".c0");
            else if (p.NameEquals("c1")) m.c1 = Vec3(p.Value, what + ".c1");
            else if (p.NameEquals("c2")) m.c2 = Vec3(p.Value, what + ".c2");
            else if (p.NameEquals("c3")) m.c3 = Vec3(p.Value, what + ".c3");
        }
        return m;
    }

    private static SaveFormatException Bad(string what, string expected, JsonElement e)
    {
        string found = e.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False
            ? Clip(e.GetRawText())
            : e.ValueKind.ToString().ToLowerInvariant();
        return new SaveFormatException($"{what} should be {expected}, found {found}");
    }

    private static string Clip(string s) => s.Length <= 24 ? s : s.Substring(0, 24) + "…";
}
