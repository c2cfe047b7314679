using System.Numerics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The game's scene file: the components of the game scene, in the order they are created (and so
/// the order of their lifecycle calls).
/// </summary>
public static class GameScene
{
    /// <summary>Height of the settings card's centre over the screen's; the panel's buttons go under it.</summary>
    public const float SettingsCardY = 40f;

    public static void Build(Scene scene)
    {
        // The player's settings first: volumes, glow and the interface scale hold from the first frame.
        var preferences = Preferences.Load();
        preferences.Apply();

        var joystickObject = scene.CreateObject("Joystick");
        joystickObject.AddUI(new Joystick { baseSprite = Varnelo.Engine.Assets.Resources.LoadSprite("UI/JoystickBase"), knobSprite = Varnelo.Engine.Assets.Resources.LoadSprite("UI/JoystickKnob"), baseColor = System.Numerics.Vector4.One, knobColor = System.Numerics.Vector4.One });
        joystickObject.SetActive(false);

        var ui = scene.CreateObject("UI");
        var confirm = scene.CreateObject("Confirm", ui).AddComponent<ConfirmDialog>();
        var game = scene.CreateObject("Main");
        var main = game.AddComponent(new Main
        {
            joystick = joystickObject,
            // Shown with the realm (slot 1 is the settings button's).
            btnSave = Button(ui, "Save", "Save", 0, false),
            btnLoad = Button(ui, "Load", "Load", 2, false),
            btnInit = Button(ui, "Init", "New realm", 3, false),
            btnLogOut = Button(ui, "LogOut", "Log out", 4, false),
            confirm = confirm,
        });
        // The camera controller runs the store's step, then walks the avatar and the camera.
        var camControl = CameraScene.Build(scene);
        // Whole screen pixels per art pixel at any window size; refits the ground strip to match.
        camControl.sceneObject.AddComponent(new PixelScale { cam = camControl.cam, ground = camControl.img });
        // Look templates register every pixel map with the store before anything is spawned.
        scene.CreateObject("RoleTemPlate").AddComponent<RoleTemPlate>();
        // The pixel world: refresher, group owners, one frame driver per category, status line.
        DriverScene.Build(scene);
        // The day clock and the sky behind the world; it tints the camera's light and ground strip.
        SkyScene.Build(scene);
        // Sounds by key; its step comes after the clock's, which sends the dusk and daybreak jingles.
        SoundScene.Build(scene);
        // The seats, fruit displays and luggage the registry lends; registered before the realm is loaded.
        ItemScene.Build(scene);

        var panel = Panel(ui);
        var newGame = Button(panel.sceneObject, "NewGame", "New game", 0, true);
        newGame.anchor = newGame.pivot = new Vector2(0.5f, 0.5f);
        newGame.anchoredPosition = new Vector2(0, SettingsCardY - SettingsRows.CardHeight / 2 - 40);
        newGame.size = new Vector2(220, 56);
        newGame.sortingOrder = 101;
        scene.CreateObject("Version", panel.sceneObject).AddUI(new UILabel
        {
            text = "Varnelo " + Varnelo.Engine.App.Application.version,
            fontSize = 16,
            alignment = TextAlign.Right,
            anchor = new Vector2(1, 0),
            pivot = new Vector2(1, 0),
            anchoredPosition = new Vector2(-16, 12),
            size = new Vector2(300, 24),
            sortingOrder = 101,
        });
        panel.sceneObject.SetActive(false);
        var setting = game.AddComponent(new Setting
        {
            button = Button(ui, "Setting", "Settings", 1, true),
            backGround = panel,
            newGame = newGame,
            confirm = confirm,
        });
        SettingsRows.Build(game, panel.sceneObject, preferences, SettingsCardY);
        PauseMenu.Build(game, ui, main, setting, joystickObject, preferences);

        // What happened to the saved realm (a failed save, a damaged file) is told in the window, not only the log.
        SaveBanner.Build(scene, ui);

        // The desktop's rewarded video plays on this card, over everything else.
        scene.CreateObject("OfferingCard", ui).AddComponent<OfferingCard>();

        // The login screen comes last: it may let the player in at once, and everything above must be enabled by then.
        game.AddComponent(LoginScreen(ui));

        WorldSummary.Install();
        Varnelo.Engine.App.Summary.Add("platform", () => GameSDKManager.Platform.Name);
        // The scene is the world: its singletons go with it, so a scene built later starts clean.
        scene.Disposed += World.Reset;
        scene.Disposed += Preferences.Unapply;
    }

    /// <summary>
    /// The player closed the window: keep what was played since the last autosave. Nothing is saved
    /// before the realm has started (seeded or loaded); a save the guard refuses is refused here too.
    /// </summary>
    public static void SaveOnClose()
    {
        if (!DataManager.Instance.BuildingData.gameStart) return;
        SaveFiles.SaveNow();
    }

    /// <summary>A small labelled button in the top-right row, slot 0 rightmost.</summary>
    private static UIButton Button(SceneObject parent, string name, string label, int slot, bool active)
    {
        var o = parent.scene.CreateObject(name, parent);
        var b = o.AddUI(new UIButton
        {
            label = label,
            fontSize = 18,
            anchor = new Vector2(1, 1),
            pivot = new Vector2(1, 1),
            size = new Vector2(110, 40),
            anchoredPosition = new Vector2(-12 - slot * 122, -12),
            color = new Vector4(0.16f, 0.13f, 0.2f, 0.8f),
            sortingOrder = 10,
        });
        o.SetActive(active);
        return b;
    }

    /// <summary>The login screen over the empty world: title, the login button (shown only when nobody is logged in), a status line.</summary>
    public static LoginScene LoginScreen(SceneObject parent)
    {
        var screen = parent.scene.CreateObject("LoginScreen", parent);
        // The backdrop keeps presses from the HUD buttons below before the realm is up.
        MenuWidgets.Backdrop(screen, "LoginBackdrop", new Vector4(0.04f, 0.03f, 0.09f, 0.5f), 150);
        var wide = new Vector2(900, 90);
        MenuWidgets.Label(screen, "LoginTitle", "VARNELO", new Vector2(0, 130), wide, 151, TextAlign.Center, 84).color = new Vector4(0.97f, 0.8f, 0.36f, 1);
        MenuWidgets.Label(screen, "LoginTagline", "Raise a kingdom of pixels. Hold it through the night.", new Vector2(0, 64), wide, 151, TextAlign.Center, 22);
        var button = MenuWidgets.Button(screen, "LoginButton", "Log in", new Vector2(0, -20), new Vector2(240, 64), 152, 26);
        button.color = new Vector4(0.36f, 0.24f, 0.5f, 0.95f);
        MenuWidgets.Label(button.sceneObject, "LoginNote", "Your profile stays on this computer. Enter logs in too.", new Vector2(0, -78), wide, 151, TextAlign.Center, 16);
        var status = MenuWidgets.Label(screen, "LoginStatus", "", new Vector2(0, -118), wide, 151, TextAlign.Center, 18);
        status.color = new Vector4(1f, 0.62f, 0.5f, 1);
        button.sceneObject.SetActive(false);
        return new LoginScene { btn = button, screen = screen, status = status };
    }

    /// <summary>The settings backdrop: a dimmed full-screen button that closes the panel.</summary>
    private static UIButton Panel(SceneObject parent)
    {
        var o = parent.scene.CreateObject("SettingPanel", parent);
        return o.AddUI(new UIButton
        {
            anchor = Vector2.Zero,
            pivot = Vector2.Zero,
            size = new Vector2(10000, 10000),
            color = new Vector4(0, 0, 0, 0.55f),
            sortingOrder = 100,
        });
    }
}
