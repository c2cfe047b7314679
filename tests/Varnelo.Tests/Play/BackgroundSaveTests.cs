using System.Diagnostics;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Play;

/// <summary>
/// The morning autosave leaves its disk work to the save worker: the step that asks for it returns at
/// once, the game goes on while the files are written, and the notice, <c>savedFiles</c> and the
/// banner tell the outcome only once it is known. What it writes is the realm of that morning.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        GameSDKManager.Use(null);                                      // a log out leaves the platform's account gone
    }

    /// <summary>Runs to the second morning with <paramref name="disk"/> under the saves; returns the flag's state.</summary>
    private StateBuildingImperialFlagFree ToSecondMorning(ISaveDisk disk)
    {
        _w.Start("");
        int mornings = 0;
        EventManager.AddListener<Morning>(_ => mornings++);
        _w.RunUntil(() => mornings == 1, 4000);
        SaveFiles.Disk = disk;
        _w.Progress.day = 2;
        _w.Progress.curColorIndex += 8;
        _w.RunUntil(() => mornings == 2, 10);
        return (StateBuildingImperialFlagFree)PixelContainer.Instance.GetEntityByKey(PixelType.PlayerHouse).fsm.FirstState;
    }

    /// <summary>Steps the game until the save in flight has been reported (a wall-clock limit, not a step count: the disk takes its time).</summary>
    private void RunWhileSaving()
    {
        var clock = Stopwatch.StartNew();
        while (SaveFiles.SavePending && clock.Elapsed < TimeSpan.FromSeconds(60)) _w.Run(1);
        Assert.False(SaveFiles.SavePending, "the save never finished");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_goes_on_while_the_autosave_writes_and_hears_how_it_ended_after(bool diskFull)
    {
        var fault = new FaultDisk(SaveDisk.Real, failAt: 0, FaultKind.NoSpace);
        var gate = new GateDisk(fault);
        var flag = ToSecondMorning(gate);
        var banner = _w.scene.Find("UI/SaveBanner").GetComponent<SaveBanner>();
        int coinAtSave = _w.Progress.coin;
        long stepAtSave = _w.loop.steps;

        // The disk is held: the game plays on, and nothing claims an outcome yet.
        _w.Progress.coin += 1234;
        _w.Run(100);
        Assert.True(SpinWait.SpinUntil(() => gate.Holding, TimeSpan.FromSeconds(60)), "the save never reached the disk");
        if (diskFull) fault.FailAt = fault.Operations + 2;             // the disk fills up with the first file's bytes
        _w.Run(100);
        Assert.True(SaveFiles.SavePending);
        Assert.Equal(stepAtSave + 200, _w.loop.steps);
        Assert.False(flag.NoticeShown);
        Assert.Equal(SaveOutcome.None, SaveFiles.LastSave.Outcome);
        Assert.Equal("0", _w.Summary()["savedFiles"]);

        gate.Open();
        RunWhileSaving();
        _w.Run(1);

        Assert.Equal(!diskFull, flag.NoticeShown);
        Assert.Equal(diskFull ? SaveOutcome.Failed : SaveOutcome.Saved, SaveFiles.LastSave.Outcome);
        Assert.Equal(diskFull ? "0" : "6", _w.Summary()["savedFiles"]);
        if (diskFull) Assert.Contains("could not be saved", banner.Showing);
        else Assert.Null(banner.Showing);
        Assert.Equal(1, gate.MostAtOnce);

        // The next start has the realm of that morning, not of the steps played while it was written.
        SaveFiles.Disk = SaveDisk.Real;
        _w.Start("");
        if (!diskFull) Assert.Equal(coinAtSave, _w.Progress.coin);
        else Assert.NotEqual(2, _w.Progress.day);                       // nothing of that morning reached the disk
    }

    public static TheoryData<string> Waiters => new() { "close", "log out", "load", "new game", "end of the run" };

    [Theory]
    [MemberData(nameof(Waiters))]
    public void What_reads_or_replaces_the_realm_waits_for_the_autosave_in_flight(string waiter)
    {
        var gate = new GateDisk(SaveDisk.Real);
        ToSecondMorning(gate);
        Assert.True(SpinWait.SpinUntil(() => gate.Holding, TimeSpan.FromSeconds(60)), "the save never reached the disk");
        Assert.True(SaveFiles.SavePending);
        int coinAtSave = _w.Progress.coin;
        _w.Progress.coin += 77;
        gate.OpenLater(150);

        var main = _w.scene.Find("Main").GetComponent<Main>();
        switch (waiter)
        {
            case "close": GameScene.SaveOnClose(); break;
            case "log out": main.LogOut(); break;
            case "load": main.ReloadSaved(); break;                    // the Load button
            case "new game": EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<NewGameEventData>()); break;
            case "end of the run": SaveFiles.Settle(); break;
        }

        Assert.False(SaveFiles.SavePending);
        Assert.Equal(1, gate.MostAtOnce);                              // never two at the disk at once
        SaveFiles.Disk = SaveDisk.Real;
        var generations = Directory.Exists(Path.Combine(_w.Folder, SaveFiles.RealmFolder))
            ? Directory.GetDirectories(Path.Combine(_w.Folder, SaveFiles.RealmFolder)).Select(Path.GetFileName).Order().ToArray()
            : System.Array.Empty<string>();
        switch (waiter)
        {
            case "close" or "log out":
                // The autosave committed first; the close save came after it, with what was played since.
                Assert.Equal(new[] { "00000001", "00000002" }, generations);
                Assert.Equal(2, SaveFiles.LastSave.Generation);
                Assert.Equal(coinAtSave + 77, ProgressFile.Deserialize(File.ReadAllBytes(SaveFiles.PathOf(SaveFiles.ProgressFile))).coin);
                break;
            case "load":
                _w.Run(2);                                             // the saved realm replaces the scene between frames
                Assert.Equal(coinAtSave, _w.Progress.coin);            // the save of that morning, whole
                break;
            case "new game":
                Assert.False(SaveFiles.Exists(SaveFiles.ProgressFile));  // not brought back by the save finishing late
                break;
            case "end of the run":
                Assert.Equal(SaveOutcome.Saved, SaveFiles.LastSave.Outcome);
                Assert.Equal(new[] { "00000001" }, generations);
                break;
        }
    }
}
