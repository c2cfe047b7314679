using System.Globalization;
using System.Text.Json;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// Field readers of the scene-value tables (Data/*.json): a field that is absent gives its default
/// silently, a bad one gives it with one log line naming the file, so a faulty table never stops play.
/// </summary>
public static class SceneValues
{
    /// <summary>A finite number in [min, max].</summary>
    public static float Number(JsonElement r, string key, float fallback, float min, float max, string file)
    {
        if (!r.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= min && f <= max) return f;
        Log.Error($"{file}: \"{key}\" must be a number from {Num(min)} to {Num(max)}; using {Num(fallback)}");
        return fallback;
    }

    /// <summary>A resource path: a string that is not blank.</summary>
    public static string Text(JsonElement r, string key, string fallback, string file)
    {
        if (!r.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString();
        Log.Error($"{file}: \"{key}\" must be a resource path; using {fallback}");
        return fallback;
    }

    public static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
}
