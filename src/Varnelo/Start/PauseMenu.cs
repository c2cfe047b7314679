using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// Esc (or the window losing its focus, if the player wants that) stops the game's clock and shows
/// the pause menu: resume, settings, save, quit. Esc closes the settings panel first, then resumes.
/// </summary>
public sealed class PauseMenu : SceneComponent
{
    public const int Order = 90;

    /// <summary>The dimmed screen behind the menu and the menu's card with its buttons.</summary>
    public SceneObject root, card;
    public UIButton resume, settings, save, quit;
    public Setting setting;
    public Main main;
    public SceneObject joystick;
    public Preferences preferences;

    // Starts false: a window that opens without the focus (some window managers) is not "losing" it.
    private bool _hadFocus;
    private bool _joystickWasShown;
    private Action _onResume, _onSettings, _onSave, _onQuit;
    /// <summary>The button the keys (or a gamepad) would press: Up and Down move it, Enter or Space presses it.</summary>
    public int selected { get; private set; }
    private static readonly System.Numerics.Vector4 Highlight = new(0.47f, 0.36f, 0.6f, 1f);

    public bool IsPaused => Time.paused;

    public static PauseMenu Build(SceneObject host, SceneObject ui, Main main, Setting setting, SceneObject joystick, Preferences preferences)
    {
        var scene = ui.scene;
        var root = scene.CreateObject("PauseMenu", ui);
        root.AddUI(new UIButton
        {
            anchor = Vector2.Zero,
            pivot = Vector2.Zero,
            size = new Vector2(10000, 10000),
            color = new Vector4(0, 0, 0, 0.5f),
            sortingOrder = Order,
        });
        var card = scene.CreateObject("PauseCard", root);
        var size = new Vector2(300, 330);
        MenuWidgets.Card(card, "Card", Vector2.Zero, size, Order + 1);
        MenuWidgets.Label(card, "Title", "Paused", new Vector2(0, 130), new Vector2(260, 40), Order + 2, TextAlign.Center, 30);
        var b = new Vector2(230, 48);
        var menu = new PauseMenu
        {
            root = root,
            card = card,
            resume = MenuWidgets.Button(card, "Resume", "Resume", new Vector2(0, 64), b, Order + 2),
            settings = MenuWidgets.Button(card, "PauseSettings", "Settings", new Vector2(0, 6), b, Order + 2),
            save = MenuWidgets.Button(card, "PauseSave", "Save", new Vector2(0, -52), b, Order + 2),
            quit = MenuWidgets.Button(card, "Quit", "Save and quit", new Vector2(0, -110), b, Order + 2),
            setting = setting,
            main = main,
            joystick = joystick,
            preferences = preferences,
        };
        root.SetActive(false);
        return host.AddComponent(menu);
    }

    protected override void OnEnable()
    {
        _onResume ??= Resume;
        _onSettings ??= OpenSettings;
        _onSave ??= Save;
        _onQuit ??= Quit;
        if (resume != null) resume.onClick += _onResume;
        if (settings != null) settings.onClick += _onSettings;
        if (save != null) save.onClick += _onSave;
        if (quit != null) quit.onClick += _onQuit;
    }

    protected override void OnDisable()
    {
        if (resume != null) resume.onClick -= _onResume;
        if (settings != null) settings.onClick -= _onSettings;
        if (save != null) save.onClick -= _onSave;
        if (quit != null) quit.onClick -= _onQuit;
    }

    protected override void Update()
    {
        // Nothing to pause on the login screen, before the realm is up (and Enter there logs in).
        if (!DataManager.Instance.BuildingData.gameStart) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (setting != null && setting.IsOpen) setting.ClosePanel();
            else if (Time.paused) Resume();
            else Pause();
        }
        bool focused = Application.isFocused;
        if (_hadFocus && !focused && !Time.paused && preferences is { pauseOnFocusLoss: true })
        {
            Log.Info("the window lost its focus; the game is paused");
            Pause();
        }
        _hadFocus = focused;
        // The settings panel opens over the menu; the menu's own card waits behind it.
        bool showCard = Time.paused && (setting == null || !setting.IsOpen);
        if (card != null && card.activeSelf != showCard) card.SetActive(showCard);
        if (showCard) Navigate();
    }

    private void Navigate()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) selected = (selected + 3) % 4;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S)) selected = (selected + 1) % 4;
        for (int i = 0; i < 4; i++)
        {
            var b = ButtonAt(i);
            if (b != null) b.color = i == selected ? Highlight : MenuWidgets.ButtonColor;
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) ButtonAt(selected)?.onClick?.Invoke();
    }

    private UIButton ButtonAt(int i) => i switch { 0 => resume, 1 => settings, 2 => save, _ => quit };

    public void Pause()
    {
        if (Time.paused) return;
        Time.paused = true;
        selected = 0;
        if (save != null) save.label = "Save";
        root?.SetActive(true);
        // A hidden joystick takes no keys, so nothing walks or presses behind the menu.
        _joystickWasShown = joystick != null && joystick.activeSelf;
        joystick?.SetActive(false);
    }

    public void Resume()
    {
        if (!Time.paused) return;
        Time.paused = false;
        if (setting != null && setting.IsOpen) setting.ClosePanel();
        root?.SetActive(false);
        if (_joystickWasShown) joystick?.SetActive(true);
    }

    private void OpenSettings() => setting?.GameSetting();

    private void Save()
    {
        // Before the realm has started there is nothing to keep, and an empty save must not replace one.
        if (!DataManager.Instance.BuildingData.gameStart) return;
        main?.SaveData();
        if (save != null) save.label = "Saved";
    }

    private void Quit()
    {
        GameScene.SaveOnClose();
        Application.Quit();
    }
}
