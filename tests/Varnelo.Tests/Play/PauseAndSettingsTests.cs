/*
 * Plays scripted keys and clicks, and focus changes made on the headless back end, through frames
 * of the game loop, then reads the pause menu, the step counter and the saved files. A script's
 * frame numbers count from the start, so the Frames calls of a test add up and must carry it past
 * the press it checks. Pause, sound, glow and interface scale are static and outlive a world, so
 * Dispose puts them back. A second Start on one world is the player coming back to the same data
 * folder.
 */
using Varnelo.Engine;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Play;

/// <summary>The desktop habits in the game scene: Esc and focus loss pause, the pause menu's buttons, settings kept across runs.</summary>
public sealed class PauseAndSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own world and data folder.
    /// </summary>
    private readonly PlayWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        Time.paused = false; // a test may end paused; nothing after it should start so
        Varnelo.Engine.Audio.AudioSystem.paused = false;
        UIElement.SetOverlayScale(1f);
        Glow.onByDefault = true;
        Glow.enabled = Glow.byDefault;
    }

    // Screen points (origin bottom-left) of the 1280 x 720 screen at interface scale 1.
    private const string SettingsButton = "1090 690", GlowToggle = "800 315", FocusToggle = "800 281", ScalePlus = "861 417";
    private const string PauseSave = "640 308", PauseQuit = "640 250";

    /// <summary>
    /// Click(40, GlowToggle) gives "40 mouse 800 315 down" and "41 mouse up". Each event ends its
    /// line, so scripts can be joined with +.
    /// </summary>
    private static string Click(int frame, string at) => $"{frame} mouse {at} down\n{frame + 1} mouse up\n";
    private static string Esc(int frame) => $"{frame} key Escape down\n{frame + 1} key Escape up\n";

    private void Frames(int n)
    {
        // Counts frames, not fixed steps, because a paused game goes on running frames while its
        // steps stand still.
        for (int i = 0; i < n; i++) _w.loop.Frame();
    }

    /// <summary>
    /// Looked up at each use, because every Start builds a new scene with its own menu.
    /// </summary>
    private PauseMenu Menu => _w.scene.Find("Main").GetComponent<PauseMenu>();

    [Fact]
    public void Esc_stops_the_fixed_steps_and_the_clock_behind_the_pause_menu_and_a_second_esc_goes_on()
    {
        _w.Start(Esc(50) + Esc(150));
        Frames(50);
        long steps = Time.fixedStepCount;
        int dayTime = _w.Progress.dayTime;
        Assert.False(Menu.IsPaused);

        // This brings the total to 110 frames, between the Esc at 50 and the one at 150. One step
        // may still slip through around the press, hence the range of 0 to 1 below.
        Frames(60);
        Assert.True(Menu.IsPaused);
        Assert.True(_w.scene.Find("PauseMenu")?.activeInHierarchy);
        Assert.False(_w.scene.Find("Joystick")?.activeSelf ?? false);
        Assert.InRange(Time.fixedStepCount - steps, 0, 1);
        long held = Time.fixedStepCount;
        int heldDay = _w.Progress.dayTime;

        Frames(40);
        Assert.Equal((held, heldDay), (Time.fixedStepCount, _w.Progress.dayTime));
        Assert.True(heldDay - dayTime <= 1);

        // The total is now 200 frames, about 50 of them after the second Esc. At one step a frame,
        // 45 leaves a little room around the press.
        Frames(50);
        Assert.False(Menu.IsPaused);
        Assert.True(Time.fixedStepCount - held >= 45, "the steps go on after the second Esc");
        Assert.True(_w.scene.Find("Joystick").activeSelf);
    }

    [Fact]
    public void The_pause_menu_answers_the_keys_down_to_save_and_enter()
    {
        // Two Downs and an Up leave the selection at 1 by frame 35. The Down at 36 takes it to 2,
        // the save entry, which the Enter at 40 presses.
        string keys = Esc(20) + "30 key Down down\n31 key Down up\n32 key Down down\n33 key Down up\n34 key Up down\n35 key Up up\n"
            + "36 key Down down\n37 key Down up\n40 key Enter down\n41 key Enter up\n";
        _w.Start(keys);
        Frames(35);
        Assert.Equal(1, Menu.selected);
        Assert.False(SaveFiles.Exists(SaveFiles.ProgressFile));
        Frames(10);
        Assert.Equal(2, Menu.selected);
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));
        Assert.True(Menu.IsPaused);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_windows_focus_pauses_only_when_the_setting_says_so(bool pauseOnFocusLoss, bool paused)
    {
        // Start sets this folder too, but the preferences must already lie in it when the game
        // starts, so it is set here before Save.
        SaveFiles.DataFolder = _w.Folder;
        new Preferences { pauseOnFocusLoss = pauseOnFocusLoss }.Save();
        _w.Start();
        _w.Backend.focused = false; // opened without the focus: nothing to lose yet
        Frames(20);
        Assert.False(Menu.IsPaused);
        _w.Backend.focused = true;
        Frames(2);
        _w.Backend.focused = false;
        Frames(5);
        Assert.Equal(paused, Menu.IsPaused);
        _w.Backend.focused = true;
        Frames(5);
        Assert.Equal(paused, Menu.IsPaused); // coming back waits for the player
    }

    [Fact]
    public void Settings_changed_on_the_panel_are_written_and_hold_at_the_next_start()
    {
        _w.Start(Click(30, SettingsButton) + Click(40, GlowToggle) + Click(50, FocusToggle) + Click(60, ScalePlus));
        Frames(70);
        Assert.False(Glow.enabled);
        Assert.Equal(1.25f, UIElement.overlayScale);
        _w.Stop();
        // The statics would carry the changed values into the next start by themselves. Resetting
        // them means that a scale of 1.25 and a dark glow can only come from the file.
        UIElement.SetOverlayScale(1f);
        Glow.enabled = Glow.byDefault;

        _w.Start(Click(2, SettingsButton));
        Frames(5);
        var p = Preferences.Load();
        Assert.Equal(((bool?)false, false, 1.25f), (p.bloom, p.pauseOnFocusLoss, p.uiScale));
        Assert.Equal((false, 1.25f), (Glow.enabled, UIElement.overlayScale));
        Assert.Equal("Off", ((UIButton)_w.scene.Find("Glow toggle").ui).label);
        // The focus toggle was switched off in the first run, so losing the focus must no longer
        // pause.
        _w.Backend.focused = false;
        Frames(3);
        Assert.False(Menu.IsPaused);
    }

    /// <summary>Software GL: the glow starts off, the settings row says so and turns it on for good.</summary>
    [Fact]
    public void Where_the_glow_is_off_by_default_the_glow_row_turns_it_on_and_the_choice_is_kept()
    {
        if (Glow.forced != null) return; // VARNELO_BLOOM decides over the settings
        Glow.onByDefault = false;
        _w.Start(Click(30, SettingsButton));
        Frames(35);
        Assert.False(Glow.enabled);
        Assert.Equal("Off", ((UIButton)_w.scene.Find("Glow toggle").ui).label);
        // Null means that no choice has been made: a glow that is off by default must not be saved
        // as if the player had turned it off.
        Assert.Null(Preferences.Load().bloom);

        // The script given to Start is already in use, so a new one replaces it. Its press lies
        // two frames ahead of the current count, and the five frames below take in both press and
        // release.
        _w.loop.inputScript = Varnelo.Engine.Input.InputScript.Parse(Click(Time.frameCount + 2, GlowToggle), "glow", out _);
        Frames(5);
        Assert.True(Glow.enabled);
        Assert.Equal("On", ((UIButton)_w.scene.Find("Glow toggle").ui).label);
        _w.Stop();

        _w.Start();
        Frames(2);
        Assert.Equal((bool?)true, Preferences.Load().bloom);
        Assert.True(Glow.enabled);
    }

    [Fact]
    public void The_pause_menus_save_writes_the_realm_and_quit_saves_and_ends_the_game()
    {
        _w.Start(Esc(30) + Click(40, PauseSave));
        Frames(50);
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));

        // This world has a data folder of its own, and its Start points SaveFiles there, so the
        // save made above cannot satisfy the checks below.
        using var other = new PlayWorld();
        other.Start(Esc(300) + Click(310, PauseQuit));
        Assert.False(SaveFiles.Exists(SaveFiles.ProgressFile));
        // RunFrames returns fewer than the 1000 frames asked for only if the loop ended early,
        // here through the quit click at 310.
        Assert.True(other.loop.RunFrames(1000) < 1000, "quit should end the game");
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));
    }

    [Theory]
    [InlineData("{ \"uiScale\": 1.5, \"bloom\": false }", 1.5f, false)]
    [InlineData("{ \"uiScale\": 9, \"bloom\": \"no\" }", 1f, null)]   // out of range, wrong type: defaults, logged
    [InlineData("not json", 1f, null)]
    public void A_settings_file_is_read_field_by_field_and_a_broken_one_is_kept_aside(string text, float scale, bool? bloom)
    {
        SaveFiles.DataFolder = _w.Folder;
        File.WriteAllText(Preferences.PathOf, text);
        var p = Preferences.Load();
        Assert.Equal((scale, bloom, 1f), (p.uiScale, p.bloom, p.masterVolume));
        // Text that is not JSON is moved aside under a new name. Otherwise the file stays and each
        // bad field logs a line: only the second case contains a 9, and its scale and bloom give
        // two, while the valid file gives none.
        if (text == "not json")
        {
            Assert.False(File.Exists(Preferences.PathOf));
            Assert.Single(Directory.GetFiles(_w.Folder, "Preferences.json.bad-*"));
        }
        else Assert.Equal(text.Contains("9") ? 2 : 0, _w.Lines.Count(l => l.Contains("Preferences.json: ")));
    }

    // A pipe in the settings' place once hung the window's start for good (the read waited for a writer).
    [Fact]
    public void A_pipe_in_place_of_the_settings_file_gives_the_defaults_at_once()
    {
        SaveFiles.DataFolder = _w.Folder;
        // Opening a named pipe for reading normally blocks until something opens it for writing,
        // and nothing here does.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Preferences.PathOf)!) mk.WaitForExit();
        Preferences p = null;
        // Loaded on a thread of its own, so that a blocked read fails the test after 30 seconds
        // instead of hanging the run. As a background thread it cannot keep the process alive
        // either.
        var load = new Thread(() => p = Preferences.Load()) { IsBackground = true };
        load.Start();

        Assert.True(load.Join(TimeSpan.FromSeconds(30)), "the settings read waited on the pipe");
        Assert.Equal(1f, p.uiScale);
        Assert.Single(_w.Lines, l => l.Contains("Preferences.json") && l.Contains("not a regular file"));
    }
}
