using Varnelo.Tests.Play;

namespace Varnelo.Tests.Buildings;

/// <summary>The flag's "game saved" notice: only on mornings that autosave, fading in and out.</summary>
public sealed unsafe class SaveNoticeTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    private float Alpha(StateBuildingImperialFlagFree s) => s.Notice.GetSpriteDrawerInChildren().color.W;

    [Fact]
    public void The_notice_shows_only_on_autosave_mornings_and_fades_out_within_its_steps()
    {
        _w.Start("");
        var flag = (StateBuildingImperialFlagFree)PixelContainer.Instance.GetEntityByKey(PixelType.PlayerHouse).fsm.FirstState;
        int mornings = 0;
        EventManager.AddListener<Morning>(_ => mornings++);

        _w.RunUntil(() => mornings == 1, 4000);
        _w.Run(2);
        Assert.Equal(1, _w.Progress.day);
        Assert.False(flag.NoticeShown);                       // day 1 is not saved, so nothing claims it was

        // The same morning again on day 2: the clock announces a phase it has not seen.
        _w.Progress.day = 2;
        _w.Progress.curColorIndex += 8;
        _w.RunUntil(() => mornings == 2, 10);
        _w.Run(1);
        Assert.True(flag.NoticeShown);
        float first = Alpha(flag);
        _w.Run(StateBuildingImperialFlagFree.NoticeSteps / 2);
        Assert.True(flag.NoticeShown);
        Assert.Equal(1f, Alpha(flag));
        Assert.InRange(first, 0.01f, 0.5f);                   // it came in faded, not at full strength
        _w.Run(StateBuildingImperialFlagFree.NoticeSteps / 2 - 2);
        Assert.True(Alpha(flag) < 0.5f, $"alpha {Alpha(flag)} just before it goes");
        _w.Run(3);
        Assert.False(flag.NoticeShown);
    }
}
