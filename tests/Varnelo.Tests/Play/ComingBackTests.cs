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
        EventManager.AddListener<Dusk>(d => { if (!d.resumed) announced.Add("dusk"); });
        EventManager.AddListener<Morning>(_ => announced.Add("morning"));
        _w.Run(20);

        Assert.Contains("LoadPlayerData", _w.Lines);
        Assert.Empty(announced);
        Assert.Equal((day, index, dayTime + 20), (_w.Progress.day, _w.Progress.curColorIndex, _w.Progress.dayTime));
    }

    [Fact]
    public void Closing_the_window_keeps_what_was_played_since_the_last_autosave()
    {
        // Before the realm has started nothing is written: an unstarted holder must not replace a save.
        World.Reset();
        SaveFiles.DataFolder = _w.Folder;
        GameScene.SaveOnClose();
        Assert.False(File.Exists(Path.Combine(_w.Folder, "saveDatafile")));

        _w.Start(FirstDayTests.Script);
        _w.Run(2000); // day 1: the first autosave is not due yet
        Assert.False(File.Exists(Path.Combine(_w.Folder, "saveDatafile")));
        GameScene.SaveOnClose();
        int coin = _w.Progress.coin;
        var ids = _w.Records().Select(r => r.ID).ToList();

        _w.Start("");
        _w.Run(1);
        Assert.Contains("LoadPlayerData", _w.Lines);
        Assert.Equal(coin, _w.Progress.coin);
        var loaded = _w.Records().Select(r => r.ID).ToHashSet();
        Assert.All(ids, id => Assert.Contains(id, loaded));
    }

    [Fact]
    public unsafe void New_game_from_the_settings_panel_clears_the_saved_realm_and_the_next_start_seeds_afresh()
    {
        // Play the first day's upgrades, save with the button, then Settings (second from the right), the
        // panel's New game (under the settings card) and yes to the question.
        string clicks = "690 mouse 1210 690 down\n691 mouse up\n710 mouse 1090 690 down\n711 mouse up\n720 mouse 640 210 down\n721 mouse up\n"
            + "730 mouse 550 310 down\n731 mouse up\n";
        _w.Start(FirstDayTests.Script + clicks);
        _w.Run(700);
        Assert.True(File.Exists(SaveFiles.PathOf(SaveFiles.ProgressFile)));
        Assert.True(_w.loop.RunSteps(100) < 100, "the new-game button should end the game");

        Assert.Empty(Directory.GetFiles(_w.Folder, "save*").Concat(Directory.GetFiles(_w.Folder, "Save*")));
        _w.Start("");
        _w.Run(2);
        Assert.Equal(2, _w.Lines.Count(l => l == "InitPlayerData"));
        Assert.Equal((1, 1), (_w.Find(PixelType.PlayerHouse)->level, _w.Find(PixelType.BuildingTavern)->level));
    }

    [Fact]
    public void The_settings_panel_shows_the_version()
    {
        _w.Start("100 mouse 1090 690 down\n101 mouse up\n");
        Assert.Null(_w.scene.Find("UI/SettingPanel/Version")); // only active objects are found
        _w.Run(110);
        var label = _w.scene.Find("UI/SettingPanel/Version");
        Assert.NotNull(label);
        Assert.Equal("Varnelo " + Varnelo.Engine.App.Application.version, Assert.IsType<Varnelo.Engine.UI.UILabel>(label.ui).text);
    }
}
