using System.Globalization;
using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The player's settings on the settings panel: one row each, a value and the buttons that change
/// it. Every change takes effect at once and is written to the data folder.
/// </summary>
public sealed class SettingsRows : SceneComponent
{
    public const int Order = 102;
    public const float RowHeight = 34f, Width = 540f;

    public Preferences preferences;

    private sealed class Row
    {
        public UILabel value;
        public UIButton less, more, toggle;
        public Action<int> change;
        public Func<string> show;
    }

    private readonly List<Row> _rows = new();
    private readonly List<(UIButton button, Action action)> _wired = new();

    /// <summary>Height of the card the rows sit on, at interface scale 1.</summary>
    public static float CardHeight => 48f + 7 * RowHeight + 14f;

    /// <summary>
    /// Builds the card and its rows on the settings panel's object, centred <paramref name="centreY"/>
    /// above the screen's centre; the component goes on <paramref name="host"/>, which stays active
    /// while the panel is hidden.
    /// </summary>
    public static SettingsRows Build(SceneObject host, SceneObject panel, Preferences preferences, float centreY)
    {
        var rows = new SettingsRows { preferences = preferences };
        MenuWidgets.Card(panel, "SettingsCard", new Vector2(0, centreY), new Vector2(Width, CardHeight), Order - 1);
        float top = centreY + CardHeight / 2;
        MenuWidgets.Label(panel, "SettingsTitle", "Settings", new Vector2(0, top - 26), new Vector2(Width - 40, 30), Order, TextAlign.Center, 24);
        float y = top - 48 - RowHeight / 2;
        var p = preferences;
        rows.Stepper(panel, "Master volume", y, d => p.masterVolume = Preferences.StepVolume(p.masterVolume, d), () => Percent(p.masterVolume));
        rows.Stepper(panel, "Effects volume", y -= RowHeight, d => p.effectsVolume = Preferences.StepVolume(p.effectsVolume, d), () => Percent(p.effectsVolume));
        rows.Stepper(panel, "Interface scale", y -= RowHeight, d => p.uiScale = p.StepUiScale(d), () => Percent(p.uiScale));
        rows.Toggle(panel, "Full screen", y -= RowHeight, () => p.fullScreen = !p.fullScreen, () => p.fullScreen);
        rows.Toggle(panel, "Vertical sync", y -= RowHeight, () => p.vsync = !p.vsync, () => p.vsync);
        rows.Toggle(panel, "Glow", y -= RowHeight, () => p.bloom = !p.glow, () => p.glow);
        rows.Toggle(panel, "Pause when the window loses focus", y -= RowHeight, () => p.pauseOnFocusLoss = !p.pauseOnFocusLoss, () => p.pauseOnFocusLoss);
        rows.Refresh();
        return host.AddComponent(rows);
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private const float LabelX = -Width / 2 + 24, ValueX = Width / 2 - 110;

    private void Stepper(SceneObject panel, string text, float y, Action<int> change, Func<string> show)
    {
        var row = new Row { change = change, show = show };
        Name(panel, text, y);
        row.less = MenuWidgets.Button(panel, text + " -", "-", new Vector2(ValueX - 62, y), new Vector2(34, 28), Order);
        row.value = MenuWidgets.Label(panel, text + " value", "", new Vector2(ValueX, y), new Vector2(80, 28), Order, TextAlign.Center);
        row.more = MenuWidgets.Button(panel, text + " +", "+", new Vector2(ValueX + 62, y), new Vector2(34, 28), Order);
        _wired.Add((row.less, () => Change(row, -1)));
        _wired.Add((row.more, () => Change(row, +1)));
        _rows.Add(row);
    }

    private void Toggle(SceneObject panel, string text, float y, Action flip, Func<bool> on)
    {
        var row = new Row { change = _ => flip(), show = () => on() ? "On" : "Off" };
        Name(panel, text, y);
        row.toggle = MenuWidgets.Button(panel, text + " toggle", "", new Vector2(ValueX, y), new Vector2(158, 28), Order);
        _wired.Add((row.toggle, () => Change(row, 0)));
        _rows.Add(row);
    }

    private static void Name(SceneObject panel, string text, float y) =>
        MenuWidgets.Label(panel, text, text, new Vector2(LabelX + 150, y), new Vector2(300, 28), Order, TextAlign.Left, 18);

    private void Change(Row row, int direction)
    {
        row.change(direction);
        preferences.Apply();
        preferences.Save();
        Refresh();
    }

    /// <summary>Shows the current values (after a change, or after the window changed on its own: F11).</summary>
    public void Refresh()
    {
        foreach (var row in _rows)
        {
            string v = row.show();
            if (row.value != null) row.value.text = v;
            if (row.toggle != null) row.toggle.label = v;
        }
    }

    protected override void OnEnable()
    {
        foreach (var (button, action) in _wired) button.onClick += action;
    }

    protected override void OnDisable()
    {
        foreach (var (button, action) in _wired) button.onClick -= action;
    }

    protected override void Update()
    {
        // F11 and Alt+Enter switch the window directly; the setting follows so the next start agrees.
        if (Window.fullScreen != preferences.fullScreen)
        {
            preferences.fullScreen = Window.fullScreen;
            preferences.Save();
            Refresh();
        }
        preferences.ApplyUiScale(); // the window may have been resized
    }
}
