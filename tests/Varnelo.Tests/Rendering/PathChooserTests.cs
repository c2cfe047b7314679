using Varnelo.Engine.Instancing;

namespace Varnelo.Tests.Rendering;

public sealed class PathChooserTests
{
    private const InstancedDrawPath Raster = InstancedDrawPath.Raster, Points = InstancedDrawPath.Points;

    /// <summary>
    /// Runs frames as the back end does: the path chosen after frame k is drawn in frame k + 1, and its
    /// time is handed in one frame later. <paramref name="cost"/> gives a frame's time on a path.
    /// </summary>
    private static List<InstancedDrawPath> Play(PathChooser c, int frames, Func<int, InstancedDrawPath, double> cost, Func<int, int> instances = null)
    {
        var drawn = new List<InstancedDrawPath>();
        var path = c.current;
        var previous = path;
        for (int f = 0; f < frames; f++)
        {
            drawn.Add(path);
            double ms = cost(f, previous);
            var next = c.Next(previous, ms, instances?.Invoke(f) ?? 10_000);
            previous = path;
            path = next;
        }
        return drawn;
    }

    [Theory]
    [InlineData(10.0, 5.0, true)]   // the other path takes half the time: it takes over
    [InlineData(10.0, 9.0, false)]  // 10 % faster is within the margin: no switch
    [InlineData(10.0, 14.0, false)] // slower: stays
    public void A_trial_switches_only_to_a_clearly_faster_path(double currentMs, double otherMs, bool switches)
    {
        var c = new PathChooser(Raster, Points);
        var rng = new Random(5);
        var drawn = Play(c, 400, (f, p) => (p == Raster ? currentMs : otherMs) * (0.95 + 0.1 * rng.NextDouble()));
        Assert.Equal(switches ? Points : Raster, c.current);
        Assert.Equal(switches ? 1 : 0, c.switches);
        Assert.True(c.trials >= 1);
        // Trials are short: most frames are drawn on the path that was current at the time.
        int onOther = drawn.Count(p => p == (switches ? Raster : Points));
        Assert.True(switches ? onOther < 150 : onOther < 60, $"{onOther} frames on the other path");
    }

    [Fact]
    public void A_losing_trial_waits_twice_as_long_before_the_next()
    {
        var c = new PathChooser(Raster, Points);
        var drawn = Play(c, 2000, (f, p) => p == Raster ? 5 : 10);
        var trialStarts = Enumerable.Range(1, drawn.Count - 1).Where(i => drawn[i] == Points && drawn[i - 1] == Raster).ToList();
        Assert.True(trialStarts.Count >= 3);
        var gaps = trialStarts.Zip(trialStarts.Skip(1), (a, b) => b - a).ToList();
        for (int i = 1; i < gaps.Count; i++) Assert.True(gaps[i] > gaps[i - 1] * 1.5, string.Join(", ", gaps));
        Assert.Equal(Raster, c.current);
    }

    [Fact]
    public void A_scene_that_grows_is_tried_again_soon_and_the_choice_follows_it()
    {
        // Points win in the small scene, the raster layer once it is ten times as crowded.
        var c = new PathChooser(Raster, Points);
        Func<int, int> count = f => f < 1500 ? 2_000 : 20_000;
        Play(c, 3000, (f, p) => f < 1500 ? (p == Points ? 3 : 6) : (p == Points ? 20 : 8), count);
        Assert.Equal(Raster, c.current);
        Assert.Equal(2, c.switches);
    }

    [Fact]
    public void A_crowd_that_comes_and_goes_is_not_retried_at_every_swing()
    {
        // The other path loses at both sizes; the scene swings between them every 200 frames.
        var c = new PathChooser(Raster, Points);
        Play(c, 6000, (f, p) => p == Raster ? 5 : 10, f => f / 200 % 2 == 0 ? 10_000 : 25_000);
        Assert.Equal(0, c.switches);
        Assert.True(c.trials <= 8, $"{c.trials} trials in 6000 frames");
    }
}
