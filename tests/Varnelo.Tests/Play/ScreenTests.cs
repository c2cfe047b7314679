using Varnelo.Engine.Graphics;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Play;

/// <summary>What the player reads on the screen of the whole game scene: the status line, the joystick, the glow row.</summary>
public sealed class ScreenTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        GameSDKManager.Use(null);
        Glow.onByDefault = true;
        Glow.enabled = Glow.byDefault;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _w.loop.Frame();
    }

    private string Label(string name) => ((UILabel)_w.scene.Find(name).ui).text;

    private (string, string, string) Counters => (Label("Coins"), Label("Crystals"), Label("Day"));

    [Fact]
    public void The_counters_show_the_realm_from_its_first_frames_and_the_frame_time_after_a_second()
    {
        _w.Start();
        Frames(3);
        Assert.Equal(("500", "10", "day:1"), Counters);
        Assert.Equal("", Label("FrameTime"));
        Frames(50);
        Assert.EndsWith("ms (50 )", Label("FrameTime"));
    }

    [Fact]
    public void A_returning_player_sees_no_counters_on_the_login_screen_and_the_saved_realms_at_once_after_logging_in()
    {
        _w.Start();
        Frames(5);
        _w.Progress.coin = 4321;
        _w.Progress.day = 3;
        Assert.Equal(SaveOutcome.Saved, SaveFiles.SaveNow().Outcome);
        _w.Stop();
        File.Delete(Path.Combine(_w.Folder, LocalPlatform.ProfileFile)); // logged out: the login screen waits

        GameSDKManager.Use(new LocalPlatform());
        _w.Start("60 key Enter down\n61 key Enter up\n");
        Frames(55);
        Assert.Equal(("", "", ""), Counters);
        Assert.False(_w.scene.Find("CoinsIcon").ui.enabled);
        Frames(10);
        Assert.True(_w.Progress.gameStart);
        Assert.Equal(("4321", "10", "day:3"), Counters);
        Assert.True(_w.scene.Find("CoinsIcon").ui.enabled);
    }

    [Fact]
    public void The_joystick_shows_faint_over_the_realm_until_the_mouse_rests_on_it_or_drags_it()
    {
        // Screen points, origin bottom-left: the joystick's centre, a drag to its right, the middle of the screen.
        _w.Start("20 mouse 150 150 down\n22 mouse 200 150\n40 mouse up\n45 mouse 640 400\n");
        _w.RunUntil(() => _w.scene.Find("Joystick") != null, 15);
        var stick = (Joystick)_w.scene.Find("Joystick").ui;
        Assert.Equal(stick.idleOpacity, stick.opacity); // drawn faint from the frame it is shown
        Frames(15 - Varnelo.Engine.Time.frameCount);
        Assert.True(stick.isVisible);
        Assert.Equal(stick.idleOpacity, stick.opacity);
        Assert.True(stick.shownBaseColor.W < 0.5f);

        Frames(10);
        Assert.True(stick.dragging);
        Assert.Equal(1f, stick.opacity);
        Assert.True(stick.Horizontal > 0.5f);

        Frames(18);
        Assert.False(stick.dragging);
        Assert.Equal(1f, stick.opacity); // the mouse still rests on it
        Frames(10);
        Assert.Equal(stick.idleOpacity, stick.opacity);
    }

    /// <summary>The level badge stands below and left of the cursor, and on the focus's top where the focus is lower than that.</summary>
    [Fact]
    public unsafe void The_level_badge_of_a_field_plot_stands_on_its_top_and_a_buildings_below_its_cursor()
    {
        _w.Start("10 key D down\n");
        Frames(5);
        StateBuildingWindmillTowerFree.SpawnPlot(160);
        var control = _w.scene.Find("Player").GetComponent<CamControl>();
        Assert.True(_w.RunUntil(() => control.curPtr != null && control.curPtr->type == PixelType.EnvironmentFieldGrid, 400) < 400, "the walk never reached the plot");
        Frames(2);
        var badge = control.levelPtr->pos.c0;
        var cursor = control.cursorPtr->pos.c0;
        Assert.Equal(MoveMethod.Rank, control.levelPtr->moveMethod);
        Assert.True(badge.Y >= 0, $"the badge stands under the ground at y {badge.Y}");
        Assert.Equal(cursor.Y, badge.Y); // on the plot's top
        Assert.Equal(cursor.X - 30, badge.X);

        _w.Start();
        Frames(5); // the flag in focus at the start, taller than the badge's offset
        control = _w.scene.Find("Player").GetComponent<CamControl>();
        Assert.Equal(PixelType.PlayerHouse, control.curPtr->type);
        Assert.Equal(control.cursorPtr->pos.c0.Y - 40, control.levelPtr->pos.c0.Y);
    }

    // The settings file of an older version, which wrote "bloom" always, before "pauseOnFocusLoss".
    private const string OldFile = "{\n  \"masterVolume\": 1,\n  \"effectsVolume\": 1,\n  \"fullScreen\": false,\n  \"vsync\": true,\n  \"uiScale\": 1,\n  \"bloom\": BLOOM,\n  \"pauseOnFocusLoss\": true\n}";
    // Today's, which adds "bloom" last and only once the player chose.
    private const string NewFile = "{\n  \"masterVolume\": 1,\n  \"effectsVolume\": 1,\n  \"fullScreen\": false,\n  \"vsync\": true,\n  \"uiScale\": 1,\n  \"pauseOnFocusLoss\": true,\n  \"bloom\": BLOOM\n}";

    [Theory]
    [InlineData("old", true, false, false)]  // the old default on software GL: the machine's default holds
    [InlineData("old", false, true, false)]  // turned off on a GPU: a choice, kept
    [InlineData("old", true, true, true)]
    [InlineData("new", true, false, true)]   // turned on on software GL: kept
    public void The_glow_row_keeps_only_what_the_player_chose(string layout, bool bloom, bool onByDefault, bool on)
    {
        if (Glow.forced != null) return; // VARNELO_BLOOM decides over the settings
        SaveFiles.DataFolder = _w.Folder;
        File.WriteAllText(Preferences.PathOf, (layout == "old" ? OldFile : NewFile).Replace("BLOOM", bloom ? "true" : "false"));
        Glow.onByDefault = onByDefault;
        _w.Start("10 mouse 1090 690 down\n11 mouse up\n");
        Frames(15);
        Assert.Equal(on, Glow.enabled);
        Assert.Equal(on ? "On" : "Off", ((UIButton)_w.scene.Find("Glow toggle").ui).label);
        Assert.Equal(on ? "on" : "off", Preferences.Load().GlowLine().Split(':')[0].Split(' ')[1]);
    }
}
