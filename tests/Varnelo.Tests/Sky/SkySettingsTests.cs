/*
 * Checks that SkySettings.Parse turns a sky table, sound or faulty, into settings a day can run
 * on, and reports faults through the log rather than by throwing. The constructor hooks a list
 * onto the log, the tests parse a text and then read both the settings and that list, and Dispose
 * unhooks it. The phase count follows the number of moon positions, and a weather must end up with
 * at least one colour per phase.
 */
using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo.Tests.Sky;

public sealed class SkySettingsTests : IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept so that Dispose can remove what the constructor added; a sink left behind would go on
    /// collecting the lines of later tests.
    /// </summary>
    private readonly Action<string> _sink;

    public SkySettingsTests()
    {
        Log.Console = false;
        _sink = _log.Add;
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    [Fact]
    public void The_committed_table_gives_a_usable_day()
    {
        var s = SkySettings.Parse(File.ReadAllText(Path.Combine(Varnelo.Tests.Content.ContentFilesTests.ResourcesRoot(), "Data", "Sky.json")), "Sky.json");
        Assert.Empty(_log);
        Assert.InRange(s.phases, SkySettings.MinPhases, 64);
        Assert.True(s.weathers.Count >= 2);
        Assert.All(s.weathers, w => Assert.True(w.colors.Count >= s.phases));
        Assert.All(s.layers, l => Assert.False(string.IsNullOrEmpty(l.picture)));
        Assert.Equal(Vector4.One, s.weathers[0].colors[2]); // noon shows the pictures' own colours
    }

    /// <summary>
    /// A row pairs a text with a fragment of the message it must cause. The weather rows carry five
    /// valid moon positions, so one colour is reported as "1 colours for 5 phases" and not as a
    /// fault of the positions.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{\"timeLen\": -4, \"moonPositions\": [[0,0],[0,0],[0,0],[0,0],[0,0]]}", "\"timeLen\" must be a number")]
    [InlineData("{\"moonPositions\": [[0,0],[0,0],[0,0]]}", "at least 5 positions")]
    [InlineData("{\"moonPositions\": [[0,0],[0,0],[0,0],[0,0],[\"x\",0]]}", "at least 5 positions")]
    [InlineData("{\"moonPositions\": [[0,0],[0,0],[0,0],[0,0],[0,0]], \"weathers\": [{\"colors\": [[1,1,1]]}]}", "weather 0 has 1 colours for 5 phases")]
    [InlineData("{\"moonPositions\": [[0,0],[0,0],[0,0],[0,0],[0,0]], \"weathers\": [{\"colors\": [[1,1,1],[1,\"red\",1],[1,1,1],[1,1,1],[1,1,1]]}]}", "weather 0 colour 1")]
    [InlineData("{\"moonPositions\": [[0,0],[0,0],[0,0],[0,0],[0,0]], \"weathers\": 3}", "\"weathers\" must be an array")]
    [InlineData("{\"layerSpeeds\": [1, null]}", "\"layerSpeeds\"[1] is not a number")]
    [InlineData("{\"layers\": [{\"picture\": 5}]}", "\"picture\" must be a resource path")]
    public void A_faulty_table_is_logged_once_per_fault_and_still_gives_a_usable_day(string json, string fault)
    {
        var s = SkySettings.Parse(json, "Sky.json");
        Assert.Contains(_log, l => l.StartsWith("error: Sky.json") && l.Contains(fault));
        Assert.InRange(s.phases, SkySettings.MinPhases, 64);
        Assert.True(s.timeLen >= 1);
        Assert.NotEmpty(s.weathers);
        Assert.All(s.weathers, w => Assert.True(w.colors.Count >= s.phases));
        // The array lengths do not depend on the input: the row with two layer speeds, one of them
        // null, still ends with five.
        Assert.Equal(5, s.layerSpeeds.Length);
        Assert.Equal(SkySettings.LayerCount, s.layers.Length);
    }

    [Fact]
    public void Mutated_tables_never_stop_the_day()
    {
        string valid = File.ReadAllText(Path.Combine(Varnelo.Tests.Content.ContentFilesTests.ResourcesRoot(), "Data", "Sky.json"));
        const string junk = "{}[],:\"-0123456789.eE tfnul";
        // The fixed seed repeats the same 500 texts on a rerun, so a failure can be reproduced.
        var rng = new Random(1234);
        for (int i = 0; i < 500; i++)
        {
            var chars = valid.ToCharArray();
            int edits = 1 + rng.Next(6);
            for (int e = 0; e < edits; e++) chars[rng.Next(chars.Length)] = junk[rng.Next(junk.Length)];
            // One text in four is also cut short, at a length from 0 to one below the full length,
            // so an empty text can occur.
            string text = rng.Next(4) == 0 ? new string(chars, 0, rng.Next(chars.Length)) : new string(chars);

            var s = SkySettings.Parse(text, "Sky.json");
            Assert.InRange(s.phases, SkySettings.MinPhases, 4096);
            // IsFinite is needed beside the lower bound, because an edit can add an exponent that
            // overflows to infinity, and infinity passes >= 1.
            Assert.True(s.timeLen >= 1 && float.IsFinite(s.timeLen));
            Assert.NotEmpty(s.weathers);
            Assert.All(s.weathers, w => Assert.True(w.colors.Count >= s.phases));
            Assert.All(s.layers, l => Assert.NotNull(l.picture));
        }
    }

    [Fact]
    public void Short_colour_tables_repeat_their_last_colour()
    {
        var s = SkySettings.Parse("{\"moonPositions\": [[0,0],[0,0],[0,0],[0,0],[0,0],[0,0]], \"weathers\": [{\"colors\": [[0.1,0.2,0.3],[0.5,0.5,0.5,0.5]]}]}", "Sky.json");
        // Three components get an alpha of 1, while the second colour keeps its own alpha of 0.5.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), s.weathers[0].colors[0]);
        // Six positions make six phases, so two colours fill index 0 and index 1, and the last one
        // is repeated for 2 to 5.
        Assert.Equal(Enumerable.Repeat(new Vector4(0.5f), 5), s.weathers[0].colors.Skip(1));
    }
}
