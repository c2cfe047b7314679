/*
 * Steps the day clock in a small SkyWorld and checks the events it raises, the counters in Data
 * and the colours, moon and layer offsets that BackGround derives from them. The phase is
 * curColorIndex modulo the number of phases, and dayTime counts the steps within it. Tests set
 * these counters by hand before a Step to start anywhere in a day, then compare the strings Step
 * returns or read the clock's fields. Offsets and AssertNear hold the comparisons that several
 * checks need.
 */
using System.Numerics;

namespace Varnelo.Tests.Sky;

public sealed class DayClockTests
{
    /// <summary>
    /// The exact text SkyWorld records for the daybreak jingle; it follows the Daybreak
    /// announcement in the event lists.
    /// </summary>
    private const string DaybreakSound = "Sound 93002 loop=False time=200";
    private const string DuskSound = "Sound 93001 loop=False time=200";

    /// <summary>
    /// A phase's steps see dayTime from 0 up to the first whole number above timeLen. Length 3
    /// gives 0, 1, 2, 3, 4, so five steps; 2.5 gives 0 to 3, so four; 0 gives 0 and 1, so two.
    /// </summary>
    [Theory]
    [InlineData(1000f, 6, 1002)]
    [InlineData(0f, 5, 2)]
    [InlineData(3f, 8, 5)]
    [InlineData(2.5f, 5, 4)] // a fractional length ends once dayTime passes it
    public void A_phase_lasts_until_dayTime_passes_timeLen_and_a_day_is_len_phases(float timeLen, int phases, int phaseSteps)
    {
        using var w = new SkyWorld(phases, timeLen);
        // This uses the first step of phase 0, so the count to Morning covers the rest of that
        // phase plus the step that announces it: phaseSteps in all.
        Assert.Equal(new[] { "Daybreak 1", DaybreakSound }, w.Step());
        Assert.Equal(phaseSteps, w.StepsUntil("Morning"));
        // Morning is phase 1 and dusk phase 4, three phases apart. What remains of the day is
        // phases - 4, which is a single phase when a day has five.
        Assert.Equal(3 * phaseSteps, w.StepsUntil("Dusk 1"));
        Assert.Equal((phases - 4) * phaseSteps, w.StepsUntil("Daybreak 2"));
        Assert.Equal(2, w.Data.day);
        // The index is not set back at the end of a day but runs on, so the second day starts at
        // phases; dayTime is 1 because the announcing step has already counted itself.
        Assert.Equal(phases, w.Data.curColorIndex);
        Assert.Equal(1, w.Data.dayTime);
    }

    /// <summary>
    /// Index 7 of six phases is phase 1, the morning, and day 6 is past the first, so it saves.
    /// Index 2 is a phase with nothing to announce, and day 0 becomes day 1 at daybreak.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, new[] { "Daybreak 1", DaybreakSound })]
    [InlineData(7, 6, 700, new[] { "Morning", "Save" })] // a saved game resumes in its phase
    [InlineData(4, 3, 500, new[] { "Dusk 3", DuskSound })]
    [InlineData(10, 5, 12, new[] { "Dusk 5", DuskSound })] // phase 10 of six is dusk again
    [InlineData(2, 2, 0, new string[0])]
    public void The_first_step_announces_the_phase_it_finds(int curColorIndex, int day, int dayTime, string[] expected)
    {
        using var w = new SkyWorld(6, 1000);
        w.Data.curColorIndex = curColorIndex;
        w.Data.day = day;
        w.Data.dayTime = dayTime;
        Assert.Equal(expected, w.Step());
        // Fifty more steps stay inside the phase in all five cases, the latest going from 700 to
        // about 750 of 1000.
        Assert.Empty(w.Step(50)); // announced once per phase, not every step
    }

    /// <summary>
    /// Length 10 makes a phase 12 steps, so two days are 2 * 6 * 12 = 144 steps, and the one extra
    /// step shows the third daybreak.
    /// </summary>
    [Fact]
    public void Two_days_announce_their_moments_in_order_and_the_autosave_comes_from_the_second_morning()
    {
        using var w = new SkyWorld(6, 10);
        var events = w.Step(2 * 6 * 12 + 1);
        Assert.Equal(new[]
        {
            "Daybreak 1", DaybreakSound, "Morning", "Dusk 1", DuskSound,
            "Daybreak 2", DaybreakSound, "Morning", "Save", "Dusk 2", DuskSound,
            "Daybreak 3", DaybreakSound,
        }, events);
        Assert.Equal(3, w.Data.day);
    }

    /// <summary>
    /// Set against the list of a started game, only the Daybreak announcements and the Save are
    /// missing; Morning, Dusk and both sounds still come, and the day still reaches 3.
    /// </summary>
    [Fact]
    public void Before_the_game_has_started_days_still_count_and_the_daybreak_jingle_plays_but_nothing_is_announced_or_saved()
    {
        using var w = new SkyWorld(6, 10, gameStart: false);
        var events = w.Step(2 * 6 * 12 + 1);
        Assert.Equal(new[]
        {
            DaybreakSound, "Morning", "Dusk 1", DuskSound,
            DaybreakSound, "Morning", "Dusk 2", DuskSound,
            DaybreakSound,
        }, events);
        Assert.Equal(3, w.Data.day);
    }

    [Fact]
    public void A_lost_night_rewinds_to_a_new_daybreak_at_the_next_step()
    {
        using var w = new SkyWorld(6, 10);
        w.Data.curColorIndex = 5;
        w.Data.day = 8;
        // The clock has to have run in phase 5 first, so that the jump back to phase 0 is a change
        // it must notice by itself.
        w.Step(3);
        // What the rampart does when it falls.
        w.Data.curColorIndex = 0;
        w.Data.dayTime = 0;
        // Day 8 goes back to 3, and the daybreak that follows counts it up to 4. Math.Max keeps an
        // early loss from going below day 1.
        w.Data.day = Math.Max(1, w.Data.day - 5);
        Assert.Equal(new[] { "Daybreak 4", DaybreakSound }, w.Step());
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(250, 0.25f)]
    [InlineData(1000, 1f)]
    [InlineData(1001, 1f)] // the phase's last step holds the next colour
    public void The_tint_runs_from_the_phase_colour_to_the_next_and_reaches_light_bloom_and_emission(int dayTime, float t)
    {
        using var w = new SkyWorld(6, 1000);
        // Index 29 is phase 5 on the fifth day, which tests both the modulo and the wrap from the
        // last colour to the first.
        w.Data.curColorIndex = 6 * 4 + 5; // the last phase: its next colour is phase 0's
        w.Data.dayTime = dayTime;
        w.Step();
        var c0 = w.clock.listWeathers[0].colors[5];
        var c1 = w.clock.listWeathers[0].colors[0];
        // The blend uses dayTime as it stood before the step counted it up: 250 gives 0.25, not
        // 0.251. At 1001 the share is held at 1 instead of overshooting.
        var expected = c0 + (c1 - c0) * t;
        AssertNear(expected, w.clock.resultColor);
        AssertNear(expected, w.light.color);
        AssertNear(expected, w.scene.bloom.tint);
        AssertNear(expected, w.clock.mat.GetColor("_EmissionColor"));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, false)]           // noon: the pictures' own colours
    [InlineData(0.95f, 0.62f, 0.48f, true, false)]   // dusk comes in red
    [InlineData(0.44f, 0.47f, 0.76f, false, true)]   // midnight blue
    public void Dawn_and_dusk_light_the_horizon_and_the_night_brings_out_the_stars(float r, float g, float b, bool glow, bool stars)
    {
        using var w = new SkyWorld(6, 1000);
        w.clock.glow = new Varnelo.Engine.UI.UIImage();
        w.clock.stars = new Varnelo.Engine.UI.UIImage();
        w.clock.skyImage = new Varnelo.Engine.UI.UIImage();
        // BackControl is called directly, because a Step would overwrite resultColor with the
        // colour of the phase.
        w.clock.resultColor = new Vector4(r, g, b, 1);
        w.clock.BackControl();
        Assert.Equal(glow, w.clock.glow.color.W > 0.5f);
        Assert.Equal(stars, w.clock.stars.color.W > 0.9f);
        // The glow has to be gone completely when it is not lit, while the stars may keep a faint
        // trace below 0.2.
        if (!glow) Assert.Equal(0f, w.clock.glow.color.W);
        if (!stars) Assert.True(w.clock.stars.color.W < 0.2f);
        // The sky never comes out brighter than the world's light, and at noon it is untouched.
        var sky = w.clock.skyImage.color;
        // The small allowance covers float rounding when both luminances are meant to be equal.
        Assert.True(BackGround.Luminance(sky) <= BackGround.Luminance(w.clock.resultColor) + 1e-5f);
        if (r == 1 && g == 1 && b == 1) Assert.Equal(Vector4.One, sky);
    }

    [Fact]
    public void ChangeWeather_switches_the_colour_table_from_the_next_step_and_an_unknown_weather_falls_back_once_logged()
    {
        using var w = new SkyWorld(6, 1000);
        w.Data.curColorIndex = 2;
        w.Step();
        AssertNear(w.clock.listWeathers[0].colors[2], w.clock.resultColor);

        var change = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
        change.index = 1;
        EventManager.Broadcast(change);
        // With dayTime at 0 the blend has no share of the next colour, so the result can be
        // compared with a single table entry.
        w.Data.dayTime = 0;
        w.Step();
        AssertNear(w.clock.listWeathers[1].colors[2], w.clock.resultColor);

        change = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
        change.index = 9;
        EventManager.Broadcast(change);
        w.Data.dayTime = 0;
        w.Step();
        AssertNear(w.clock.listWeathers[0].colors[2], w.clock.resultColor);
        // Four steps have now run with the unknown weather, so a warning on each step would make
        // the single-line check fail.
        w.Step(3);
        Assert.Single(w.Lines, l => l.Contains("weather 9 has no colour table"));
    }

    [Theory]
    // phase 0 → 1 moves right by more than len: straight from P to Q.
    [InlineData(0, 0.5f, 50f, -5f)]
    // phase 3 → 4 with no rightward run (Q.x - P.x < len): the moon enters from -P.x.
    [InlineData(3, 0.5f, 0f, -35f)]
    public void The_moon_moves_from_its_phase_position_towards_the_next(int phase, float t, float x, float y)
    {
        using var w = new SkyWorld(6, 1000);
        // Both phases now have x = 300, so the run starts at -300 and is half way at 0.
        if (phase == 3) w.clock.listPos[4] = new Vector3(300, -40, 0); // level with phase 3: no rightward run
        w.Data.curColorIndex = phase;
        w.Data.dayTime = (int)(1000 * t);
        w.Step();
        Assert.Equal(new Vector2(x, y), w.clock.moonPosition);
    }

    [Fact]
    public void Walking_scrolls_each_layer_by_its_speed_over_the_screen_width_and_the_clouds_drift_alone()
    {
        using var w = new SkyWorld(6, 1000);
        // This step sets the starting offsets, so the snapshot after it is a clean base for the
        // differences below.
        w.Step(); // start: offsets become (0, y, 0, 0); layer 6 takes layer 1's y
        float[] before = Offsets(w, out float[] ys);
        Assert.Equal(ys[0], ys[5]);

        w.clock.Direction = 1;
        w.Step();
        float screen = 2 * w.camera.orthographicSize * w.camera.aspect;
        float[] speeds = { 100, 50, 25, 10, 5, 100 };
        float[] after = Offsets(w, out float[] ys2);
        for (int k = 0; k < 6; k++)
        {
            // One step is 0.02 seconds, and layer k + 1 divides the screen width by k + 1. Layer 1
            // moves by 0.02 * 100 / screen, and layer 6, at the same speed, by six times that.
            float expected = 0.02f * speeds[k] / (screen / (k + 1)) + (k == 3 ? BackGround.CloudDrift : 0);
            Assert.Equal(expected, after[k] - before[k], 5);
            Assert.Equal(ys[k], ys2[k]);
        }

        w.clock.Direction = 0;
        w.Step();
        float[] idle = Offsets(w, out _);
        // Standing still leaves only the drift of the fourth layer, the clouds.
        for (int k = 0; k < 6; k++) Assert.Equal(k == 3 ? BackGround.CloudDrift : 0f, idle[k] - after[k], 6);

        w.clock.Direction = -1;
        // Walking left lowers the offset, so this also covers wrapping from below 0 back into the
        // range.
        w.Step(20_000); // far past a whole picture: the offset wraps instead of growing
        Assert.All(Offsets(w, out _), x => Assert.InRange(x, 0f, 1f));
    }

    /// <summary>
    /// Dusk is phase index 4, so a day of four phases would never reach it; neither day nor dayTime
    /// may advance.
    /// </summary>
    [Fact]
    public void A_day_with_too_few_phases_is_reported_and_the_clock_stands_still()
    {
        using var w = new SkyWorld(4, 10);
        Assert.Empty(w.Step(100));
        Assert.Contains(w.Lines, l => l.Contains("at least 5 phases"));
        Assert.Equal(0, w.Data.day);
        Assert.Equal(0, w.Data.dayTime);
    }

    /// <summary>
    /// Returns the x offsets of the six layers and hands out their y values; on the way it checks
    /// that the two unused components stay 0.
    /// </summary>
    private static float[] Offsets(SkyWorld w, out float[] ys)
    {
        var mats = new[] { w.clock.mat1, w.clock.mat2, w.clock.mat3, w.clock.mat4, w.clock.mat5, w.clock.mat6 };
        ys = mats.Select(m => m.GetVector("_Offset").Y).ToArray();
        foreach (var m in mats)
        {
            var o = m.GetVector("_Offset");
            Assert.Equal(0f, o.Z);
            Assert.Equal(0f, o.W);
        }
        return mats.Select(m => m.GetVector("_Offset").X).ToArray();
    }

    /// <summary>
    /// Compares each component to five decimals, since blended float colours need not match bit for
    /// bit.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
        Assert.Equal(expected.W, actual.W, 5);
    }
}
