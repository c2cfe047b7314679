/*
 * Exercises the desktop platform against real files in the test's data folder and its ad card in a
 * scene without a display. The profile and settings tests create or load again on purpose: a value
 * that survives into a new LocalPlatform or a second Load must have come from disk. The card tests
 * go through CardScene, which drives the game loop in fixed steps and counts reward events. Time,
 * EventManager and the log lines are shared, so a test that pauses time has to release it again.
 */
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Platform;

/// <summary>The desktop platform: the local profile, the settings file and the offering card.</summary>
public sealed class LocalPlatformTests : TestWorld
{
    public LocalPlatformTests() : base("local") { }

    /// <summary>
    /// Gives bare file names, so a pattern such as "Profile.json.bad-*" finds a copy set aside
    /// whatever its suffix.
    /// </summary>
    private string[] Files(string pattern) => Directory.GetFiles(DataFolder, pattern).Select(Path.GetFileName).ToArray();

    [Fact]
    public async Task The_profile_outlives_the_run_and_a_log_out_so_the_same_player_comes_back()
    {
        var first = new LocalPlatform();
        Assert.Null(await first.GetCurrentAccount());
        var account = await first.Login("public_profile");
        Assert.Equal(account, await first.GetCurrentAccount());

        Assert.Equal(account, await new LocalPlatform().GetCurrentAccount()); // the next run
        var later = new LocalPlatform();
        later.Logout();
        Assert.Null(await later.GetCurrentAccount());
        // The log-out is stored too, since a new instance sees no account. The identity itself is
        // kept, which is why the next login returns an equal account.
        Assert.Null(await new LocalPlatform().GetCurrentAccount());
        Assert.Equal(account, await new LocalPlatform().Login("public_profile"));
    }

    [Fact]
    public async Task A_damaged_profile_is_kept_aside_and_reads_as_a_failed_query()
    {
        // The JSON breaks off before its closing brace. The query moves the file aside and throws,
        // so a caller can tell damage from a player who never logged in, and the login afterwards
        // starts a new profile.
        File.WriteAllText(Path.Combine(DataFolder, LocalPlatform.ProfileFile), "{\"unionId\": 7");
        var p = new LocalPlatform();
        await Assert.ThrowsAsync<PlatformException>(() => p.GetCurrentAccount());
        Assert.Single(Files("Profile.json.bad-*"));
        Assert.NotNull(await p.Login("public_profile"));
        Assert.NotNull(await new LocalPlatform().GetCurrentAccount());
    }

    [Fact]
    public void Compliance_lets_every_player_in()
    {
        var p = new LocalPlatform();
        var answers = new List<int>();
        // The callback has to be set before the check starts, because the answer arrives during
        // StartCompliance.
        p.SetComplianceCallback((code, _) => answers.Add(code));
        p.StartCompliance("anyone");
        Assert.Equal(new[] { 500 }, answers);
    }

    [Fact]
    public void The_first_run_writes_settings_with_fresh_secrets_that_only_the_owner_can_read_and_later_runs_keep_them()
    {
        var s = PlatformSettings.Load();
        Assert.True(PlatformSettings.ValidClientId(s.clientId));
        Assert.True(PlatformSettings.ValidClientToken(s.clientToken));
        Assert.True(PlatformSettings.ValidMediaKey(s.mediaKey));
        string path = Path.Combine(DataFolder, PlatformSettings.FileName);
        // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked on other
        // systems only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var again = PlatformSettings.Load();
        Assert.Equal((s.clientToken, s.mediaKey, s.adSpaceId), (again.clientToken, again.mediaKey, again.adSpaceId));
        // The text forms must leave the secrets out, so that printing the settings or the options
        // made from them does not reveal any.
        Assert.DoesNotContain(s.clientToken, s.ToString());
        Assert.DoesNotContain(s.mediaKey, s.Ads(true, false).ToString());
        Assert.DoesNotContain(s.clientToken, s.Core.ToString());
    }

    [Fact]
    public void Bad_settings_are_repaired_field_by_field_without_repeating_a_value_and_an_unreadable_file_is_kept_aside()
    {
        string path = Path.Combine(DataFolder, PlatformSettings.FileName);
        const string badToken = "short-SECRET-token";
        // The client ID and ad space are valid and must survive, while the short token and the
        // negative media ID are replaced and the absent media key is filled in.
        File.WriteAllText(path, $"{{\"clientId\":\"abcdefghij01234567\",\"clientToken\":\"{badToken}\",\"mediaId\":-4,\"adSpaceId\":77}}");
        var s = PlatformSettings.Load();
        Assert.Equal(("abcdefghij01234567", 77, 5316001), (s.clientId, s.adSpaceId, s.mediaId));
        Assert.True(PlatformSettings.ValidClientToken(s.clientToken));
        // The log names the faulty field but not its value, since even a rejected token may be a
        // secret.
        Assert.Contains(Lines, l => l.Contains("'clientToken'"));
        Assert.DoesNotContain(Lines, l => l.Contains(badToken));
        Assert.Equal(s.clientToken, PlatformSettings.Load().clientToken); // the repair was written back

        // A file that cannot be parsed has no fields to rescue, so it is set aside whole and new
        // settings are made.
        File.WriteAllText(path, "not json");
        var fresh = PlatformSettings.Load();
        Assert.Single(Files("Platform.json.bad-*"));
        Assert.True(PlatformSettings.ValidMediaKey(fresh.mediaKey));
    }

    /// <summary>The offering card in a headless scene, with an ad manager over the local platform.</summary>
    private sealed class CardScene : IDisposable
    {
        public readonly Scene scene = new("Card");
        public readonly GameLoop loop;
        public readonly OfferingCard card;
        public readonly ADManager ads;
        public int rewards;

        public CardScene()
        {
            loop = new GameLoop(new NullBackend(), scene);
            card = scene.CreateObject("OfferingCard").AddComponent<OfferingCard>();
            ads = new ADManager(new LocalPlatform());
            EventManager.AddListener<OnRewardVerifyEventData>(_ => rewards++);
            // One step runs before a test asks for an ad, so the card has already been through the
            // loop once.
            loop.RunSteps(1);
        }

        public void Dispose() => scene.Dispose();
    }

    /// <summary>
    /// A step is 0.02 s, so 110 steps leave 2.8 of the 5 seconds, shown rounded up as "3". The
    /// later 200 steps add 4 s, for 6.2 in all, which is past the end.
    /// </summary>
    [Fact]
    public void The_offering_counts_down_and_only_burning_to_the_end_grants_the_gift()
    {
        using var c = new CardScene();
        c.ads.LoadRewardAD("15 crystals");
        Assert.True(c.card.Playing);
        Assert.Equal(("5", "Her gift: 15 crystals"), (c.card.countdown.text, c.card.gift.text));
        c.loop.RunSteps(110); // 2.2 s of the 5
        Assert.Equal("3", c.card.countdown.text);
        Time.paused = true; // frames go on, the seconds do not
        // The pause flag is static, so it is reset even if a frame throws; otherwise later tests
        // would run with time stopped.
        try { for (int i = 0; i < 300; i++) c.loop.Frame(); }
        finally { Time.paused = false; }
        Assert.Equal("3", c.card.countdown.text);
        Assert.Equal(0, c.rewards);
        c.loop.RunSteps(200);
        Assert.False(c.card.Playing);
        Assert.Equal(1, c.rewards);
        Assert.Contains("CompleteAd", Lines);
        Assert.Contains("CloseAd", Lines);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("close")]
    [InlineData("chest pressed again")]
    public void Skipping_closing_or_replacing_the_offering_grants_nothing(string how)
    {
        using var c = new CardScene();
        c.ads.LoadRewardAD();
        c.loop.RunSteps(50);
        switch (how)
        {
            case "skip": c.card.skip.onClick(); break;
            case "close": c.card.close.onClick(); break;
            default: c.ads.LoadRewardAD(); break;
        }
        bool replaced = how == "chest pressed again";
        Assert.Equal(replaced, c.card.Playing);
        if (replaced) Assert.Equal("5", c.card.countdown.text); // the new offering starts from the top
        // A replaced offering is checked 2 s into its 5, before it can earn a gift of its own.
        // After skip or close, 8 s pass, longer than a whole offering, so a late reward would be
        // noticed.
        c.loop.RunSteps(replaced ? 100 : 400);
        Assert.Equal(0, c.rewards);
        Assert.DoesNotContain("CompleteAd", Lines);
    }
}
