namespace Varnelo.Tests.Play;

/// <summary>Quitting and starting again must not move the clock: the day and its announcements stay where they were.</summary>
public sealed class ComingBackTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    // A save made part-way into a phase whose announcement has already run: the next start must not
    // run it again (a second daybreak counts a day and clears the night; a second dusk raises a second horde).
    [Theory]
    [InlineData(1150, "daybreak")]      // day 1, daybreak phase
    [InlineData(6300, "dusk")]          // day 1, dusk phase
    [InlineData(3300, "none")]          // day 1, noon: nothing to announce either way
    public void A_save_part_way_into_a_phase_resumes_it_without_announcing_it_again(int saveAt, string phase)
    {
        _w.Start(FirstDayTests.Script);
        _w.Run(saveAt);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());   // the save button
        var (day, index, dayTime) = (_w.Progress.day, _w.Progress.curColorIndex, _w.Progress.dayTime);
        Assert.True(dayTime > 0, phase);

        _w.Start("");
        var announced = new List<string>();
        EventManager.AddListener<Daybreak>(_ => announced.Add("daybreak"));
        EventManager.AddListener<Dusk>(_ => announced.Add("dusk"));
        EventManager.AddListener<Morning>(_ => announced.Add("morning"));
        _w.Run(20);

        Assert.Contains("LoadPlayerData", _w.Lines);
        Assert.Empty(announced);
        Assert.Equal((day, index, dayTime + 20), (_w.Progress.day, _w.Progress.curColorIndex, _w.Progress.dayTime));
    }
}
