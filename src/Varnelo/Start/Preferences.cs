using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The player's settings, kept in the data folder across runs: volumes, display modes, interface
/// scale, glow, and whether losing the window's focus pauses the game. A missing file gives the
/// defaults; an unreadable one is logged, kept aside and replaced by the defaults at the next change.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "/Preferences.json";
    public static readonly float[] UiScales = { 0.75f, 1f, 1.25f, 1.5f, 2f };
    public const float VolumeStep = 0.1f;

    public float masterVolume = 1f;
    public float effectsVolume = 1f;
    public bool fullScreen;
    public bool vsync = true;
    public float uiScale = 1f;
    /// <summary>The glow as the player set it; null until they do, and then the GL's default holds (see <see cref="Glow.onByDefault"/>).</summary>
    public bool? bloom;
    public bool pauseOnFocusLoss = true;

    public static string PathOf => SaveFiles.PathOf(FileName);

    /// <summary>The glow row's value: the player's choice, else the default for this GL.</summary>
    public bool glow => bloom ?? Glow.onByDefault;

    public static Preferences Load()
    {
        var p = new Preferences();
        string path = PathOf;
        if (RegularFile.KindOf(path) == PathKind.Missing) return p;
        try
        {
            // Only a regular file of a size settings take: a pipe here would hang the start, a device never end.
            byte[] bytes = RegularFile.Read(path, 64 * 1024, out string error) ?? throw new InvalidDataException(error);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected an object");
            string file = Path.GetFileName(path);
            p.masterVolume = SceneValues.Number(r, nameof(masterVolume), p.masterVolume, 0f, 1f, file);
            p.effectsVolume = SceneValues.Number(r, nameof(effectsVolume), p.effectsVolume, 0f, 1f, file);
            p.uiScale = SceneValues.Number(r, nameof(uiScale), p.uiScale, UiScales[0], UiScales[^1], file);
            p.fullScreen = Flag(r, nameof(fullScreen), p.fullScreen, file);
            p.vsync = Flag(r, nameof(vsync), p.vsync, file);
            p.bloom = OptionalFlag(r, nameof(bloom), file);
            if (p.bloom == true && WroteBloomAlways(r))
            {
                p.bloom = null;
                Log.Info($"{file}: \"bloom\": true is an older version's default, not a choice; the glow follows this machine's default");
            }
            p.pauseOnFocusLoss = Flag(r, nameof(pauseOnFocusLoss), p.pauseOnFocusLoss, file);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            string kept = RegularFile.KindOf(path) != PathKind.Missing ? SaveFiles.SetAside(path) : null;
            Log.Error($"settings file {path} could not be read ({e.Message}); {(kept != null ? "kept as " + Path.GetFileName(kept) + ", " : "")}using the default settings");
            return new Preferences();
        }
        return p;
    }

    /// <summary>
    /// Versions before the glow's default followed the GL wrote "bloom" in every file, true unless turned
    /// off, and put it before "pauseOnFocusLoss"; the writer now adds it last and only once the player
    /// chooses. So an early "bloom" that is true says nothing about the player (a false one was chosen).
    /// </summary>
    private static bool WroteBloomAlways(JsonElement r)
    {
        foreach (var property in r.EnumerateObject())
        {
            if (property.NameEquals(nameof(bloom))) return r.TryGetProperty(nameof(pauseOnFocusLoss), out _);
            if (property.NameEquals(nameof(pauseOnFocusLoss))) return false;
        }
        return false;
    }

    private static bool Flag(JsonElement r, string key, bool fallback, string file)
    {
        if (!r.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Log.Error($"{file}: \"{key}\" must be true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    private static bool? OptionalFlag(JsonElement r, string key, string file)
    {
        if (!r.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Log.Error($"{file}: \"{key}\" must be true or false; using the default");
        return null;
    }

    /// <summary>Writes the settings (a temporary file renamed over the old one). False, logged, when it cannot.</summary>
    public bool Save()
    {
        string path = PathOf, temp = path + ".tmp";
        try
        {
            var values = new Dictionary<string, object>
            {
                [nameof(masterVolume)] = MathF.Round(masterVolume, 2),
                [nameof(effectsVolume)] = MathF.Round(effectsVolume, 2),
                [nameof(fullScreen)] = fullScreen,
                [nameof(vsync)] = vsync,
                [nameof(uiScale)] = uiScale,
                [nameof(pauseOnFocusLoss)] = pauseOnFocusLoss,
            };
            // Left out until the player chooses, so the default can follow the machine the game runs on;
            // last, after "pauseOnFocusLoss", which is how a choice is told from an older version's default.
            if (bloom is bool b) values[nameof(bloom)] = b;
            var bytes = JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {path} could not be written ({e.Message}); the settings hold until the game ends");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>The log's line on the glow: on or off, and what decided it.</summary>
    public string GlowLine()
    {
        bool on = Glow.forced ?? glow;
        string why = Glow.forced != null ? "VARNELO_BLOOM decides"
            : bloom != null ? "as chosen in the settings"
            : Glow.onByDefault ? "the default" : "the default on software GL; the settings turn it on";
        return $"glow {(on ? "on" : "off")}: {why}";
    }

    /// <summary>Puts the settings into effect: sound, window, interface and glow.</summary>
    public void Apply()
    {
        AudioSystem.masterVolume = masterVolume;
        AudioSystem.effectsVolume = effectsVolume;
        Window.fullScreen = fullScreen;
        Window.vsync = vsync;
        Glow.enabled = Glow.forced ?? glow;
        ApplyUiScale();
    }

    /// <summary>The engine's own values again (the game scene is gone; whatever comes next applies its own).</summary>
    public static void Unapply()
    {
        AudioSystem.masterVolume = AudioSystem.effectsVolume = 1f;
        Glow.enabled = Glow.byDefault;
        UIElement.SetOverlayScale(1f);
    }

    /// <summary>
    /// The interface grows with the window (scale 1 is the size at 720 pixels of height) times the
    /// player's scale, held down so the menus stay on the screen (480 pixels of height at scale 1).
    /// </summary>
    public void ApplyUiScale() =>
        UIElement.SetOverlayScale(Math.Min(uiScale * Screen.height / ReferenceHeight, Math.Max(1f, Screen.height / 480f)));

    public const float ReferenceHeight = 720f;

    /// <summary>The next (or previous) interface scale in <see cref="UiScales"/>.</summary>
    public float StepUiScale(int direction)
    {
        int i = Array.IndexOf(UiScales, uiScale);
        if (i < 0) i = Array.IndexOf(UiScales, 1f);
        return UiScales[Math.Clamp(i + Math.Sign(direction), 0, UiScales.Length - 1)];
    }

    public static float StepVolume(float v, int direction) => MathF.Round(Math.Clamp(v + direction * VolumeStep, 0f, 1f), 2);
}
