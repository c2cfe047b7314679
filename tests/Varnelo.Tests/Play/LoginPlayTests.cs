using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Play;

/// <summary>
/// The desktop platform in the whole game scene, pressed with the mouse as a player would: the login
/// screen, logging out and back in, and the goddess's offering card.
/// </summary>
public sealed unsafe class LoginPlayTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public LoginPlayTests() => GameSDKManager.Use(new LocalPlatform());

    public void Dispose()
    {
        _w.Dispose();
        GameSDKManager.Use(null);
    }

    // Screen points (origin bottom-left, 1280 x 720): the login button, the top row's Log out, the card's Skip.
    private const string LogIn = "mouse 640 340";
    private const string LogOutButton = "mouse 725 688";
    private const string SkipButton = "mouse 640 256";

    private static string Click(int frame, string at) => $"{frame} {at} down\n{frame + 1} mouse up\n";

    private LoginScene Login => _w.scene.Find("Main").GetComponent<LoginScene>();

    [Theory]
    [InlineData("click")]
    [InlineData("Enter")]
    public void A_first_start_shows_the_login_screen_and_logging_in_brings_the_realm_up(string how)
    {
        // Esc on the login screen: there is no realm to pause yet.
        _w.Start("50 key Escape down\n51 key Escape up\n" + (how == "click" ? Click(100, LogIn) : "100 key Enter down\n101 key Enter up\n"));
        _w.Run(100);
        Assert.False(Varnelo.Engine.Time.paused);
        Assert.True(Login.ButtonShown);
        Assert.True(Login.screen.activeSelf);
        Assert.Equal(0, PixelContainer.Instance.Count);
        Assert.DoesNotContain("InitPlayerData", _w.Lines);

        _w.Run(5);
        Assert.Contains("InitPlayerData", _w.Lines);
        Assert.True(PixelContainer.Instance.Count > 0);
        Assert.False(Login.screen.activeSelf);
        Assert.True(_w.scene.Find("Joystick").activeSelf);
        Assert.True(File.Exists(Path.Combine(_w.Folder, LocalPlatform.ProfileFile)));
    }

    [Fact]
    public void Logging_out_keeps_the_realm_and_logging_in_again_brings_the_same_realm_back()
    {
        _w.Start(Click(5, LogIn) + Click(600, LogOutButton) + Click(700, LogIn));
        _w.Run(599);
        var before = _w.Records().Select(r => r.ID).Order().ToList();
        int coin = _w.Progress.coin;
        var firstScene = _w.scene;

        _w.Run(4); // pressed, released (the realm is saved and goes), and the new scene's first frame
        Assert.NotSame(firstScene, _w.scene);
        Assert.Equal(0, PixelContainer.Instance.Count); // the realm is torn down, not left under the login screen
        Assert.True(Login.ButtonShown);
        Assert.True(SaveFiles.Exists(SaveFiles.ProgressFile));

        _w.Run(100);
        Assert.Contains("LoadPlayerData", _w.Lines);
        Assert.False(Login.screen.activeSelf);
        Assert.Equal(coin, _w.Progress.coin);
        Assert.Equal(before, _w.Records().Select(r => r.ID).Order().ToList());
    }

    [Fact]
    public void A_log_out_whose_save_fails_leaves_the_player_in_the_realm()
    {
        _w.Start(Click(5, LogIn) + Click(300, LogOutButton));
        _w.Run(300);
        var scene = _w.scene;
        SaveFiles.Disk = new Varnelo.Tests.Save.FaultDisk(SaveDisk.Real, failAt: 1, Varnelo.Tests.Save.FaultKind.NoSpace);
        try { _w.Run(5); }
        finally { SaveFiles.Disk = SaveDisk.Real; }
        Assert.Same(scene, _w.scene);
        Assert.True(PixelContainer.Instance.Count > 0);
        Assert.False(Login.screen.activeSelf);
        Assert.Contains("The realm could not be saved", SaveFiles.Notice.Text);
        Assert.Contains("\"signedIn\":true", File.ReadAllText(Path.Combine(_w.Folder, LocalPlatform.ProfileFile))); // still logged in
    }

    // Walk right to the goddess chest (x 150) and hold W on it for the rewarded video.
    private const string ToTheChest = "10 key D down\n60 key D up\n70 key W down\n110 key W up\n";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_goddess_chest_grants_only_after_the_offering_card_has_burned_down(bool skip)
    {
        _w.Start(Click(2, LogIn) + ToTheChest + (skip ? Click(200, SkipButton) : ""));
        int crystals = 0;
        EventManager.AddListener<BornEventData>(e => { if (((PackPixelData*)e.packPixelDataIntPtr)->type == PixelType.Crystal) crystals++; });
        var card = _w.scene.Find("OfferingCard").GetComponent<OfferingCard>();

        _w.RunUntil(() => card.Playing, 200);
        Assert.True(card.Playing, "the long press on the chest should put the offering card up");
        _w.Run(200); // four of its five seconds
        Assert.Equal(0, crystals);

        _w.Run(100);
        Assert.False(card.Playing);
        Assert.Equal(skip ? 0 : 15, crystals);
    }
}
