using System.Security.Cryptography;
using System.Text.Json;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The application's identity at the platform and the ad configuration, kept in "Platform.json" in
/// the data folder. A first run writes local defaults; the client token and the media key are made
/// fresh for each install rather than built in. Neither secret is ever logged or printed: bad values
/// are reported by field name only, and <see cref="ToString"/> hides them.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "Platform.json";

    public string clientId = "varnelodesktop0001";
    public string clientToken;
    public int mediaId = 5316001;
    public string mediaName = "Varnelo";
    public string mediaKey;
    public int adSpaceId = 103001;
    public string channel = "desktop";

    public const string MediaVersion = "1";
    public const string RewardName = "Pellmoraandroid激励视频";
    public const int RewardAmount = 9;

    private const string Lower = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string Mixed = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static bool ValidClientId(string s) => s is { Length: 18 } && s.All(c => Lower.Contains(c));
    public static bool ValidClientToken(string s) => s is { Length: 40 } && s.All(c => Mixed.Contains(c));
    public static bool ValidMediaKey(string s) => s is { Length: 64 } && s.All(c => Mixed.Contains(c));
    private static bool ValidName(string s) => !string.IsNullOrWhiteSpace(s) && s.Length <= 64 && !s.Any(char.IsControl);

    /// <summary>Reads the settings file, repairing what is missing or bad and writing the result back when anything changed.</summary>
    public static PlatformSettings Load()
    {
        var s = new PlatformSettings();
        bool dirty = false;
        var bytes = PlatformFiles.Read(FileName, out string reason);
        if (bytes == null && reason == null)
        {
            dirty = true; // first run
        }
        else if (bytes == null || !s.TryRead(bytes, ref dirty))
        {
            string kept = reason == null ? PlatformFiles.SetAside(FileName) : null;
            Log.Error($"platform settings {PlatformFiles.PathOf(FileName)} could not be read ({reason ?? "not a settings object"})"
                + (kept != null ? $"; kept as {Path.GetFileName(kept)}" : "") + ", local defaults used");
            s = new PlatformSettings();
            dirty = reason == null; // an unreadable path (a link, a device) is left alone
        }
        if (s.clientToken == null) { s.clientToken = Secret(40); dirty = true; }
        if (s.mediaKey == null) { s.mediaKey = Secret(64); dirty = true; }
        if (dirty) PlatformFiles.Write(FileName, s.ToJson());
        return s;
    }

    private bool TryRead(byte[] bytes, ref bool dirty)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException) { return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            clientId = Text(root, "clientId", clientId, ValidClientId, ref dirty);
            clientToken = Text(root, "clientToken", null, ValidClientToken, ref dirty);
            mediaId = Number(root, "mediaId", mediaId, ref dirty);
            mediaName = Text(root, "mediaName", mediaName, ValidName, ref dirty);
            mediaKey = Text(root, "mediaKey", null, ValidMediaKey, ref dirty);
            adSpaceId = Number(root, "adSpaceId", adSpaceId, ref dirty);
            channel = Text(root, "channel", channel, ValidName, ref dirty);
        }
        return true;
    }

    private static string Text(JsonElement root, string key, string fallback, Func<string, bool> valid, ref bool dirty)
    {
        if (root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && valid(v.GetString())) return v.GetString();
        // The value itself is not repeated: it may be a secret.
        Log.Warning($"platform settings: '{key}' is missing or malformed; {(fallback == null ? "a new one is made" : "the local default is used")}");
        dirty = true;
        return fallback;
    }

    private static int Number(JsonElement root, string key, int fallback, ref bool dirty)
    {
        if (root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n > 0) return n;
        Log.Warning($"platform settings: '{key}' is missing or not a positive whole number; the local default is used");
        dirty = true;
        return fallback;
    }

    /// <summary>The local defaults with newly made secrets.</summary>
    public static PlatformSettings Fresh() => new() { clientToken = Secret(40), mediaKey = Secret(64) };

    /// <summary>Random letters and digits from the system's secure generator.</summary>
    private static string Secret(int length) => RandomNumberGenerator.GetString(Mixed, length);

    public byte[] ToJson() => new JsonOut().BeginObject()
        .String("clientId", clientId).String("clientToken", clientToken)
        .Int("mediaId", mediaId).String("mediaName", mediaName).String("mediaKey", mediaKey)
        .Int("adSpaceId", adSpaceId).String("channel", channel)
        .EndObject().ToBytes();

    public CoreOptions Core => new(clientId, clientToken);

    public AdConfig Ads(bool debugLog, bool shakeToOpen) =>
        new(mediaId, mediaName, mediaKey, MediaVersion, channel, clientId, debugLog, shakeToOpen);

    public override string ToString() =>
        $"client ID {clientId}, media {mediaId} '{mediaName}', ad space {adSpaceId}, channel {channel} (token and media key hidden)";
}
