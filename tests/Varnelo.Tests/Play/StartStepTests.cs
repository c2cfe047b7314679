using Varnelo.Engine;

namespace Varnelo.Tests.Play;

/// <summary>
/// The step a realm comes up in, seeded or read back by the Load button, is its loading moment (the
/// world is first drawn after it): it is counted as a start, not among the steps whose time and bytes
/// the figures judge.
/// </summary>
public sealed class StartStepTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_steps_a_realm_is_seeded_and_loaded_in_are_counted_as_starts()
    {
        _w.Start("");
        _w.Run(200);
        Assert.Equal((1, 199L), (StepStats.starts, StepStats.steps));
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        _w.scene.Find("Main").GetComponent<Main>().ReloadSaved();
        _w.Run(200);
        Assert.Equal((2, 398L), (StepStats.starts, StepStats.steps));
        Assert.True(StepStats.startMs > 0);
    }
}
