/*
 * Plays a started game up to its mornings and checks what the player is told about the autosave.
 * The second morning is forced by changing the day and the colour index, then SaveFiles.Settle
 * waits for the write before more steps let the flag and the banner react. The flag's notice and
 * the failure banner are read as they stand in the scene.
 */
using Varnelo.Tests.Play;

namespace Varnelo.Tests.Buildings;

/// <summary>The flag's "game saved" notice fades in and out instead of popping.</summary>
public sealed unsafe class SaveNoticeTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    private float Alpha(StateBuildingImperialFlagFree s) => s.Notice.GetSpriteDrawerInChildren().color.W;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_morning_notice_tells_how_the_autosave_ended(bool diskFull)
    {
        _w.Start("");
        var flag = (StateBuildingImperialFlagFree)PixelContainer.Instance.GetEntityByKey(PixelType.PlayerHouse).fsm.FirstState;
        var banner = _w.scene.Find("UI/SaveBanner").GetComponent<SaveBanner>();
        int mornings = 0;
        EventManager.AddListener<Morning>(_ => mornings++);
        _w.RunUntil(() => mornings == 1, 4000);
        // The failing disk is put in only after the first morning, so starting the game and its
        // first save run on the real one.
        if (diskFull) SaveFiles.Disk = new Varnelo.Tests.Save.FaultDisk(SaveDisk.Real, failAt: 3, Varnelo.Tests.Save.FaultKind.NoSpace);

        _w.Progress.day = 2;
        _w.Progress.curColorIndex += 8;
        _w.RunUntil(() => mornings == 2, 10);
        SaveFiles.Settle();                                   // the disk has had its time
        _w.Run(2);

        // The two messages exclude each other: a good save shows the flag's notice and leaves the
        // banner empty, a failed one does the reverse and also writes one log line.
        Assert.Equal(!diskFull, flag.NoticeShown);
        Assert.Equal(diskFull ? SaveOutcome.Failed : SaveOutcome.Saved, SaveFiles.LastSave.Outcome);
        if (diskFull) Assert.Contains("could not be saved", banner.Showing);
        else Assert.Null(banner.Showing);
        Assert.Equal(diskFull ? 1 : 0, _w.Lines.Count(l => l.Contains("could not be written")));
    }

    [Fact]
    public void The_notice_fades_in_and_out_within_its_steps()
    {
        _w.Start("");
        var flag = (StateBuildingImperialFlagFree)PixelContainer.Instance.GetEntityByKey(PixelType.PlayerHouse).fsm.FirstState;
        int mornings = 0;
        EventManager.AddListener<Morning>(_ => mornings++);

        _w.RunUntil(() => mornings == 1, 4000);

        // The same morning again on day 2: the clock announces a phase it has not seen.
        _w.Progress.day = 2;
        _w.Progress.curColorIndex += 8;
        _w.RunUntil(() => mornings == 2, 10);
        SaveFiles.Settle();
        _w.Run(1);
        Assert.True(flag.NoticeShown);
        // Kept from the first step of the notice and checked further down, once the full alpha of
        // 1 halfway through has given it something to compare with.
        float first = Alpha(flag);
        _w.Run(StateBuildingImperialFlagFree.NoticeSteps / 2);
        Assert.True(flag.NoticeShown);
        Assert.Equal(1f, Alpha(flag));
        Assert.InRange(first, 0.01f, 0.5f);                   // it came in faded, not at full strength
        // With the first step and the half already run, this makes NoticeSteps - 1 steps in all:
        // the notice is still up but nearly faded. Three more steps carry it past its end.
        _w.Run(StateBuildingImperialFlagFree.NoticeSteps / 2 - 2);
        Assert.True(Alpha(flag) < 0.5f, $"alpha {Alpha(flag)} just before it goes");
        _w.Run(3);
        Assert.False(flag.NoticeShown);
    }
}
