using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Play;

/// <summary>
/// A new realm played through its first day with the shipped first-day script, then started again
/// over the same data folder: what a player does on a first evening, end to end on the headless back end.
/// </summary>
public sealed unsafe class FirstDayTests : IDisposable
{
    // Steps from the script's own notes: the maid has raised the tavern well before 2000, the
    // next morning (and its autosave) is step 13518.
    private const int AfterWork = 2000, DuskStep = 6008, SaveStep = 13518;

    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static string Script => File.ReadAllText(Path.Combine(Varnelo.Engine.Assets.Resources.root, "Scripts", "first-day.txt"));

    private CamControl Control => _w.scene.Find("Player").GetComponent<CamControl>();

    private List<PackPixelData> Of(int type) => _w.Records().Where(r => r.type == type).ToList();

    /// <summary>The first-day script's presses made with the on-screen joystick (at 150, 150; radius 70): drag to the rim and hold.</summary>
    public const string JoystickScript =
        "20 mouse 150 150 down\n21 mouse 150 230\n60 mouse up\n" +          // up on the flag
        "400 mouse 150 150 down\n401 mouse 230 150\n518 mouse up\n" +       // run right to the tavern
        "530 mouse 150 150 down\n531 mouse 150 230\n570 mouse up\n" +       // up on the tavern
        "600 mouse 150 150 down\n601 mouse 150 70\n640 mouse up\n";         // down: a newcomer

    [Theory]
    [InlineData("keys")]
    [InlineData("joystick")]
    public void The_flag_then_the_tavern_are_raised_by_the_maid_and_a_newcomer_arrives(string input)
    {
        _w.Start(input == "keys" ? Script : JoystickScript);
        int coins = _w.Progress.coin;

        _w.Run(30);                                       // holding W on the flag
        Assert.Equal("PlayerHouse", _w.Summary()["focus"]);
        Assert.Equal(UpgradePrice.Of(PixelType.PlayerHouse, 1).amount, Control.coin);
        Assert.Equal(PixelType.Cursor + 9 + 1, Control.levelPtr->pixelType);   // badge "1"

        // The tavern is capped by the flag until the flag is raised; so the script raises the flag first.
        _w.Run(560);                                      // the tavern's press has been let go
        Assert.Equal(2, _w.Find(PixelType.PlayerHouse)->level);
        Assert.Equal(2, _w.Progress.MajorCityLevel);
        Assert.Equal("BuildingTavern", _w.Summary()["focus"]);
        Assert.Equal(UpgradePrice.Of(PixelType.BuildingTavern, 1).amount, Control.coin);
        var tavern = _w.Find(PixelType.BuildingTavern);
        Assert.Equal(1, tavern->attacking);                                    // busy: an order is out
        Assert.Single(Of(PixelType.BuildingDefault), s => s.ID == tavern->focusID && s.parentID == tavern->ID);

        // The maid walks over, works beside the tavern, and the badge rises with the level.
        float nearest = float.MaxValue;
        _w.RunUntil(() =>
        {
            foreach (var m in Of(PixelType.Maid))
                if (m.stateID == StateID.Act) nearest = Math.Min(nearest, Math.Abs(m.pos.c0.X - 700));
            return tavern->level == 2;
        }, AfterWork);
        Assert.Equal(2, tavern->level);
        Assert.InRange(nearest, 0, 50);
        Assert.Equal(0, tavern->attacking);
        _w.Run(2);                                                             // the dead sign leaves at its next step
        Assert.Empty(Of(PixelType.BuildingDefault));
        Assert.Equal(PixelType.Cursor + 9 + 2, Control.levelPtr->pixelType);
        Assert.Equal(UpgradePrice.Of(PixelType.BuildingTavern, 2).amount, Control.coin);

        // The second action took in one newcomer; both upgrades were paid, nothing else.
        var newcomer = Assert.Single(Of(PixelType.Refugee));
        Assert.Equal(PixelType.RoleNor0, newcomer.pixelType);
        Assert.Equal(2, _w.Progress.CuteRoleCount);
        Assert.Equal(("2", "1"), (_w.Summary()["focusUp"], _w.Summary()["focusDown"]));
        int paid = UpgradePrice.Of(PixelType.PlayerHouse, 1).amount + UpgradePrice.Of(PixelType.BuildingTavern, 1).amount;
        Assert.InRange(_w.Progress.coin, coins - paid, coins - paid + 20);   // the purse gathers a few coins meanwhile
    }

    [Fact]
    public void Dusk_darkens_the_sky_the_moon_crosses_and_the_next_morning_saves_what_the_next_start_restores()
    {
        _w.Start(Script);
        var clock = _w.scene.Find("BackGround").GetComponent<BackGround>();
        var seen = new List<string>();
        EventManager.AddListener<Dusk>(_ => seen.Add("dusk"));
        EventManager.AddListener<Morning>(_ => seen.Add("morning"));
        PackPixelData[] atSave = null;
        (int coin, int crystal, int day, int major) progressAtSave = default;
        string[] ordersAtSave = null;
        EventManager.AddListener<SaveDataEventData>(e =>
        {
            if (e.rehearsal) return;                                   // the start's save that writes nothing
            atSave = PixelContainer.Instance.SnapshotRecords();
            var p = _w.Progress;
            progressAtSave = (p.coin, p.crystal, p.day, p.MajorCityLevel);
            ordersAtSave = Orders();
        });

        var flagState = (StateBuildingImperialFlagFree)PixelContainer.Instance.GetEntityByKey(PixelType.PlayerHouse).fsm.FirstState;
        _w.Run(1530);                                                  // day 1's morning: nothing is saved, so no notice says so
        Assert.Equal(new[] { "morning" }, seen);
        Assert.False(flagState.NoticeShown);
        _w.Run(DuskStep - 500 - 1530);
        float dayLight = BackGround.Luminance(clock.resultColor);
        Assert.DoesNotContain("dusk", seen);
        _w.Run(501);
        Assert.Equal(new[] { "morning", "dusk" }, seen.Skip(seen.Count - 2));
        Assert.Equal(DayClock.PhaseDusk, clock.Phase);

        // Through the night: darker than the day, and the moon travels.
        var moon = new List<Vector2>();
        float darkest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            _w.Run(200);
            moon.Add(clock.moonPosition);
            darkest = Math.Min(darkest, BackGround.Luminance(clock.resultColor));
        }
        Assert.True(darkest < dayLight * 0.8f, $"night {darkest} vs day {dayLight}");
        Assert.True(moon.Max(m => m.X) - moon.Min(m => m.X) > 200, string.Join(" ", moon));

        // Day 2's morning: the notice and the autosave; all six files are there.
        Assert.Null(atSave);                                           // no autosave on day 1
        _w.RunUntil(() => atSave != null, SaveStep + 10 - _w.loop.steps);
        Assert.NotNull(atSave);
        Assert.Equal(2, _w.Progress.day);
        SaveFiles.Settle();                                            // the disk has had its time
        _w.Run(1);
        Assert.True(flagState.NoticeShown);
        var sprite = flagState.Notice.GetSpriteDrawerInChildren().sprite;
        float noticeBottom = flagState.Notice.position.Y - sprite.height / sprite.pixelsPerUnit * sprite.pivotY;
        Assert.True(noticeBottom > CamControl.MarkerHeight(PixelType.PlayerHouse), $"the notice's lower edge {noticeBottom} is not above the flag");   // not hidden in the flag or the ground
        Assert.Equal("6", _w.Summary()["savedFiles"]);
        foreach (var name in new[] { SaveFiles.ProgressFile, SaveFiles.EntityFile, SaveFiles.QuestFile, SaveFiles.ItemFile, SaveFiles.LockWeaponsFile, SaveFiles.GunDataFile })
            Assert.True(File.Exists(SaveFiles.PathOf(name)), name);
        _w.Run(100);

        // Quit and come back: the saved realm, not a new one.
        PackPixelData[] loaded = null;
        _w.Start("");
        EventManager.AddListener<GameStartEventData>(_ => loaded = PixelContainer.Instance.SnapshotRecords());
        _w.RunUntil(() => loaded != null, 10);
        Assert.Contains("LoadPlayerData", _w.Lines);
        Assert.Single(_w.Lines, l => l == "InitPlayerData");                    // only the first start seeded
        Assert.DoesNotContain(_w.Lines, l => l.Contains("could not be read"));
        var p = _w.Progress;
        Assert.Equal(progressAtSave, (p.coin, p.crystal, p.day, p.MajorCityLevel));
        Assert.Equal(ordersAtSave, Orders());
        Assert.Equal(Keyed(atSave), Keyed(loaded));
        Assert.Equal(2, _w.Find(PixelType.BuildingTavern)->level);
    }

    [Fact]
    public void Three_days_and_nights_pass_with_their_raids_and_nothing_goes_wrong()
    {
        _w.Start(Script);
        var raids = new List<int>();
        EventManager.AddListener<Dusk>(e => raids.Add(e.day));
        // Each night's tally, taken at the daybreak that ends it: (raised, struck down) so far.
        var tallies = new List<(int raised, int killed)>();
        EventManager.AddListener<Daybreak>(_ => tallies.Add((RunStats.ZombiesRaised, RunStats.ZombiesKilled)));
        var leftAtDaybreak = new List<int>();
        for (int step = 0; step < 3 * 12016 + 100; step += 500)
        {
            _w.Run(500);
            if (_w.Progress.curColorIndex % 8 == DayClock.PhaseDaybreak)
                leftAtDaybreak.Add(_w.Records().Count(r => r.type == PixelType.Zombie));
        }

        Assert.Equal(new[] { 1, 2, 3 }, raids);
        Assert.Equal((4, 0), (_w.Progress.day, _w.Progress.failCount));               // no night was lost
        Assert.Equal(2, _w.Find(PixelType.BuildingTavern)->level);
        Assert.DoesNotContain(_w.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.Contains("fatal"));
        // Every night a raid of a hundred and more (one every 47, 42, 39 steps), most of it struck
        // down by the guardian and the rampart's swords before it reaches the wall.
        var nights = new List<(int raised, int killed)>();
        var before = (raised: 0, killed: 0);
        foreach (var t in tallies)
        {
            if (t.raised > before.raised) nights.Add((t.raised - before.raised, t.killed - before.killed));
            before = t;
        }
        Assert.Equal(3, nights.Count);
        Assert.All(nights, n => Assert.True(n.raised >= 100 && n.killed > n.raised / 2, $"a night raised {n.raised} zombies and struck down {n.killed}"));
        // Daybreak clears the field: no zombie is left standing into the day.
        Assert.NotEmpty(leftAtDaybreak);
        Assert.All(leftAtDaybreak, n => Assert.Equal(0, n));
    }

    /// <summary>What matters of each entity for the player: who it is, what, where, how far grown.</summary>
    private static List<string> Keyed(PackPixelData[] records) =>
        records.OrderBy(r => r.ID).Select(r => $"{r.ID} {r.type}/{r.pixelType} L{r.level} hp{r.hp} {r.stateID} x{r.pos.c0.X} busy{r.attacking}").ToList();

    /// <summary>The board: every waiting and taken order by kind, action and place.</summary>
    private static string[] Orders()
    {
        var b = QuestManager.Instance.QuestDataPackDic;
        var open = b.questDic.SelectMany(t => t.Value.SelectMany(p => p.Value.Select(q => $"open {t.Key} p{p.Key} {q.typeName}.{q.methodName} {q.focursID} x{q.pos.X}")));
        var taken = b.lookUpDic.Select(kv => $"taken by {kv.Key}: {kv.Value.typeName}.{kv.Value.methodName} {kv.Value.focursID}");
        return open.Concat(taken).OrderBy(s => s, StringComparer.Ordinal).ToArray();
    }
}
