namespace Varnelo.Tests.Play;

/// <summary>The top row's Load and New realm buttons, pressed with the mouse in the whole game scene.</summary>
public sealed unsafe class RealmButtonsTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    // Screen points (origin bottom-left, 1280 x 720) of the top row and of the question's two answers.
    private const string Save = "mouse 1210 688", Load = "mouse 969 688", NewRealm = "mouse 847 688";
    private const string Yes = "mouse 550 310", No = "mouse 730 310";

    private static string Click(int frame, string at) => $"{frame} {at} down\n{frame + 1} mouse up\n";

    private int Count(string line) => _w.Lines.Count(l => l == line);

    [Fact]
    public void Load_puts_the_saved_realm_back_in_place_of_the_one_in_play_without_a_second_world()
    {
        // Save, then have the maid raise the flag (W held on it), then Load.
        _w.Start(Click(10, Save) + "20 key W down\n60 key W up\n" + Click(700, Load));
        _w.Run(11); // the save runs as frame 11 begins, before its steps
        var saved = _w.Records().Select(r => r.ID).Order().ToList();
        var (coin, dayTime) = (_w.Progress.coin, _w.Progress.dayTime);
        _w.Run(690);
        Assert.Equal(2, _w.Find(PixelType.PlayerHouse)->level);

        _w.Run(2); // released at 701, the new scene's first frame at 702
        Assert.Equal(1, Count("LoadPlayerData"));
        Assert.Equal(saved, _w.Records().Select(r => r.ID).Order().ToList());
        // The flag's behaviour holds the loaded flag alone: loading over the live world would leave the old one beside it.
        Assert.Equal(1, PixelContainer.Instance.GetEntityByKey(PixelType.PlayerHouse).packFsmData.TotalCount);
        Assert.Equal(1, _w.Find(PixelType.PlayerHouse)->level);
        Assert.Equal(coin, _w.Progress.coin);
        Assert.InRange(_w.Progress.dayTime, dayTime, dayTime + 2);
    }

    [Fact]
    public void Load_without_a_saved_realm_keeps_the_one_in_play_and_says_so()
    {
        _w.Start(Click(50, Load));
        _w.Run(50);
        var scene = _w.scene;
        int entities = _w.Records().Count;
        _w.Run(5);
        Assert.Same(scene, _w.scene);
        Assert.Equal(entities, _w.Records().Count);
        Assert.Contains("no saved realm", SaveFiles.Notice.Text);
    }

    [Fact]
    public void New_realm_asks_first_and_only_a_yes_replaces_the_realm_and_its_save()
    {
        _w.Start(FirstDayTests.Script + Click(700, Save) + Click(710, NewRealm) + Click(720, No) + Click(730, NewRealm) + Click(740, Yes));
        _w.Run(600);
        int seeded = _w.Records().Count;
        _w.Run(112);
        var confirm = _w.scene.Find("Confirm").GetComponent<ConfirmDialog>();
        Assert.True(confirm.IsOpen);
        _w.Run(10);
        Assert.False(confirm.IsOpen);
        Assert.Equal(1, Count("InitPlayerData"));
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));

        _w.Run(25);
        Assert.Equal(2, Count("InitPlayerData"));
        Assert.False(SaveFiles.Exists(SaveFiles.ProgressFile));
        Assert.Equal((1, 1), (_w.Find(PixelType.PlayerHouse)->level, _w.Find(PixelType.BuildingTavern)->level));
        Assert.InRange(_w.Records().Count, 1, seeded); // a realm of its own, not one stacked on the last
    }
}
