using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>The small settings panel with the new-game button.</summary>
public sealed class Setting : SceneComponent
{
    /// <summary>Covers the screen behind the open panel; a tap on it closes the panel.</summary>
    public UIButton backGround;
    public UIButton newGame;
    /// <summary>The panel's own opener.</summary>
    public UIButton button;
    /// <summary>Asks before the new game throws the realm away.</summary>
    public ConfirmDialog confirm;

    protected override void OnEnable()
    {
        if (button != null) button.onClick += GameSetting;
        if (newGame != null) newGame.onClick += AskNewGame;
        if (backGround != null) backGround.onClick += ClosePanel;
    }

    protected override void OnDisable()
    {
        if (button != null) button.onClick -= GameSetting;
        if (newGame != null) newGame.onClick -= AskNewGame;
        if (backGround != null) backGround.onClick -= ClosePanel;
    }

    public void GameSetting() => ShowPanel(true);

    public void ClosePanel() => ShowPanel(false);

    public bool IsOpen => backGround?.sceneObject?.activeSelf == true;

    private void ShowPanel(bool show)
    {
        backGround?.sceneObject?.SetActive(show);
        newGame?.sceneObject?.SetActive(show);
    }

    /// <summary>The new-game button: only a yes ends the realm.</summary>
    public void AskNewGame()
    {
        if (confirm == null) NewGame();
        else confirm.Ask("Start a new game? This realm and its save are lost.", "New game", NewGame);
    }

    /// <summary>Every holder deletes its save file, then the game ends; the next launch seeds a new world.</summary>
    public void NewGame()
    {
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<NewGameEventData>());
        Application.Quit();
    }
}
