namespace Varnelo.Tests.Play;

/// <summary>
/// The autoplayer on a new realm, on the headless back end: it must play through the keys alone
/// (the camera controller's counters only count presses that came through input) and play the same
/// way for the same seed, since balance runs and benchmarks are built on it.
/// </summary>
public sealed unsafe class AutoplayTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Autoplayer Start(uint seed)
    {
        _w.Start("", seed);
        var a = Autoplayer.Attach(_w.scene);
        _w.loop.player = a.Feed;
        return a;
    }

    private int Level(int type) =>
        _w.Records().Where(r => r.type == type && r.entityState != EntityState.Dead).Select(r => r.level).DefaultIfEmpty(0).Max();

    private CamControl Control => _w.scene.Find("Player").GetComponent<CamControl>();

    [Fact]
    public void On_its_first_day_it_walks_the_realm_presses_and_raises_buildings()
    {
        var a = Start(seed: 1);
        int flag = 0, rampart = 0;
        float left = 0, right = 0;
        _w.RunUntil(() =>
        {
            float x = a.CameraX;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            flag = Level(PixelType.PlayerHouse);
            rampart = Level(PixelType.BuildingRampart);
            return flag >= 3 && rampart >= 2 && right > 600 && left < -900;
        }, 6000);             // the rampart is raised from the afternoon (step 4506) on

        Assert.True(flag >= 3, $"flag level {flag}");                 // raised twice by the maid
        Assert.True(rampart >= 2, $"rampart level {rampart}");       // raised at once by day
        Assert.True(left < -900 && right > 600, $"walked from {left:0} to {right:0}");
        Assert.True(Control.FocusUpCount >= 3, $"{Control.FocusUpCount} upgrade presses sent");
        Assert.True(Control.FocusDownCount >= 1, "no second-action press (newcomer, weapon) sent");
        Assert.Equal(0, a.gaveUp);
        Assert.DoesNotContain(_w.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void With_maids_enough_it_has_a_sickle_made_and_a_newcomer_becomes_a_bunny_girl()
    {
        var a = Start(seed: 1);
        _w.Run(5);
        // Two more maids: all the flag allows for a while, so the next tool the realm needs is the sickle.
        PlayWorld.SpawnMaid(PixelType.RoleMaid1Black, 300);
        PlayWorld.SpawnMaid(PixelType.RoleMaid1Black, 400);
        long steps = _w.RunUntil(() => _w.Find(PixelType.BunnyGirl) != null, 36000);

        Assert.True(_w.Find(PixelType.BunnyGirl) != null,
            $"no bunny girl after {steps} steps:\n" + string.Join("\n", _w.Lines.Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal))));
        Assert.Equal(1, _w.Progress.toolIndex % 3);                   // chosen on the stand by a press
        Assert.Equal(0, a.gaveUp);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_play_alike()
    {
        // Long enough for a night: the walk to the post and back, and errands on both sides of it.
        const int Steps = 14000;
        static Dictionary<string, string> Play(out List<string> errands)
        {
            using var w = new PlayWorld();                 // each run a new realm in its own folder
            w.Start("", seed: 3);
            var a = Autoplayer.Attach(w.scene);
            w.loop.player = a.Feed;
            w.Run(Steps);
            errands = w.Lines.Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal)).ToList();
            return w.Summary();
        }

        var first = Play(out var firstErrands);
        var second = Play(out var secondErrands);

        Assert.True(firstErrands.Count > 5, string.Join("\n", firstErrands));
        Assert.Equal(firstErrands, secondErrands);
        Assert.Equal(first, second);
        Assert.True(int.Parse(first["autoPresses"]) > 5, first["autoPresses"]);
        // The night in between was fought, and the summary counts it.
        Assert.True(int.Parse(first["zombiesRaised"]) > 50 && int.Parse(first["zombiesKilled"]) > 0 && int.Parse(first["shots"]) > 0,
            $"raised {first["zombiesRaised"]}, killed {first["zombiesKilled"]}, shots {first["shots"]}");
        Assert.Equal((first["nightsLost"], first["failCount"]), ("0", "0"));
    }
    [Fact]
    public void With_the_front_posts_manned_it_buys_the_sword_to_what_the_nights_want_and_keeps_the_other_crystals()
    {
        Start(seed: 1);
        _w.Run(5);
        // Six samurai (the seeded one and five more) and crystals enough for anything, on day 40 (zombies of strength 7).
        for (int i = 0; i < 5; i++) PlayWorld.SpawnSamurai(200 + 20 * i);
        _w.Progress.crystal = 100_000;
        _w.Progress.day = 40;
        int wanted = AutoplayPlanner.FireWanted(40), level = (wanted + 5) / 6;
        long steps = _w.RunUntil(() => SwordLevel() >= level, 5500);
        _w.Run(500);

        Assert.True(SwordLevel() == level, $"sword level {SwordLevel()} after {steps} steps; {wanted} blades wanted from six samurai");
        Assert.Equal(6, Samurai());                                   // the day's visitor is not hired
        Assert.True(_w.Progress.crystal > 90_000, $"{_w.Progress.crystal} crystals left");
    }

    private int SwordLevel()
    {
        var statue = (EntityBuildingSunGod)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod);
        return statue.gunData.weaponDataList.Where(w => w?.pixelType == PixelType.WeaponFireSword).Select(w => w.level).DefaultIfEmpty(0).Max();
    }

    private int Samurai() => _w.Records().Count(r => r.pixelType == PixelType.Samurai && r.entityType == EntityType.Character && r.entityState != EntityState.Dead);

    [Theory]
    // The top row's Load, and New realm with its yes (screen points, origin bottom-left).
    [InlineData("Load", "10 mouse 1210 688 down\n11 mouse up\n900 mouse 969 688 down\n901 mouse up\n")]
    [InlineData("Init", "900 mouse 847 688 down\n901 mouse up\n910 mouse 550 310 down\n911 mouse up\n")]
    public void It_plays_on_in_the_realm_a_load_or_a_new_realm_puts_in_place(string replaced, string clicks)
    {
        _w.Start(clicks, seed: 2);
        var a = Autoplayer.Attach(_w.scene);
        _w.loop.player = a.Feed;
        var first = _w.scene;
        _w.Run(3000);

        Assert.NotSame(first, _w.scene);
        int at = _w.Lines.FindIndex(l => l.StartsWith(replaced + ": ", StringComparison.Ordinal));
        Assert.True(at >= 0, $"no '{replaced}:' line; the realm was not replaced");
        int after = _w.Lines.Skip(at).Count(l => l.StartsWith("autoplay: day", StringComparison.Ordinal));
        Assert.True(after >= 3, $"{after} errands after the realm was replaced");
        // The demo's caption is shown in the new scene too, saying what it is about.
        var caption = _w.scene.Find("AutoplayCaption")?.ui as Varnelo.Engine.UI.UILabel;
        Assert.NotNull(caption);
        Assert.StartsWith("Autoplay: ", caption.text);
    }
}
