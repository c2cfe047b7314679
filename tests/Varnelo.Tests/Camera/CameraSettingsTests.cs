/*
 * Loads the camera settings from Data/Camera.json with the file missing, good, partly bad or
 * malformed, and compares the values and the logged lines. Each test points the static resource
 * root at its own temporary directory and collects log lines through a sink; Dispose undoes both
 * before it deletes the directory.
 */
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Tests.Cam;

public sealed class CameraSettingsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnelo-camset-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();
    private readonly Action<string> _sink;

    public CameraSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Data"));
        Resources.SetRoot(_root);
        _sink = l => { lock (_lines) _lines.Add(l); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Resources.SetRoot(null);
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData(null, 3f, 140f, "动画/Role/Avatar", new string[0])]
    [InlineData("{\"PlayerSpeed\": 5, \"cameraY\": 100, \"avatar\": \"Role/Me\"}", 5f, 100f, "Role/Me", new string[0])]
    [InlineData("{\"PlayerSpeed\": \"fast\", \"cameraY\": 1e9, \"avatar\": 3, \"extra\": true}", 3f, 140f, "动画/Role/Avatar",
        new[] { "\"PlayerSpeed\"", "\"cameraY\"", "\"avatar\"" })]
    [InlineData("[1, 2]", 3f, 140f, "动画/Role/Avatar", new[] { "expected an object" })]
    [InlineData("{\"PlayerSpeed\": ", 3f, 140f, "动画/Role/Avatar", new[] { "not valid JSON" })]
    public void Bad_values_keep_their_defaults_with_one_line_each(string json, float speed, float cameraY, string avatar, string[] complaints)
    {
        // The null row writes no file, and a missing file must give the defaults without a
        // complaint.
        if (json != null) File.WriteAllText(Path.Combine(_root, "Data", "Camera.json"), json);

        var s = CameraSettings.Load();

        // No row sets orthographicSize, so it is 180 throughout.
        Assert.Equal((speed, cameraY, avatar, 180f), (s.PlayerSpeed, s.cameraY, s.avatar, s.orthographicSize));
        // The exact count also shows that the unknown key "extra" passes silently: four keys,
        // three lines.
        Assert.Equal(complaints.Length, _lines.Count);
        // Matched by position, so the complaints must come in the row's order.
        for (int i = 0; i < complaints.Length; i++)
        {
            Assert.Contains(complaints[i], _lines[i]);
            Assert.Contains("Data/Camera.json", _lines[i]);
        }
    }
}
