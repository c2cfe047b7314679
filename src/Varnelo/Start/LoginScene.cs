using Varnelo.Engine.App;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The login screen: sets the platform up, finds or asks for the account, and runs the compliance
/// check; when the player is let in, the game-start event brings the realm up and the screen goes.
/// The platform's answers arrive on the main thread (see <see cref="IPlatformSdk"/>), so the awaits
/// here resume between frames without locks.
/// </summary>
public sealed class LoginScene : SceneComponent
{
    /// <summary>The login button.</summary>
    public UIButton btn;
    /// <summary>The screen behind the button (backdrop and title); hidden once play starts.</summary>
    public SceneObject screen;
    /// <summary>One line under the button telling why the player is still here.</summary>
    public UILabel status;

    private Action<GameStartEventData> _onGameStart;
    private Action _onTurnedAway;
    private GameSDKManager _sdk;
    private bool _loggingIn;

    protected override void OnEnable()
    {
        _sdk = GameSDKManager.Instance;
        if (btn != null) btn.onClick += OnLoginButton;
        _onGameStart ??= GameStart;
        _onTurnedAway ??= TurnedAway;
        EventManager.AddListener(_onGameStart);
        _sdk.LoggedOut += _onTurnedAway;
    }

    protected override void OnDisable()
    {
        if (btn != null) btn.onClick -= OnLoginButton;
        EventManager.RemoveListener(_onGameStart);
        _sdk.LoggedOut -= _onTurnedAway;
    }

    protected override void Start()
    {
        screen?.SetActive(true);
        Guard(Begin());
    }

    protected override void Update()
    {
        if (ButtonShown && Input.GetKeyDown(Key.Enter)) OnLoginButton();
    }

    public bool ButtonShown => btn?.sceneObject != null && btn.sceneObject.activeInHierarchy;

    public void GameStart(GameStartEventData e)
    {
        btn?.sceneObject?.SetActive(false);
        screen?.SetActive(false);
    }

    private async Task Begin()
    {
        _sdk.InitSDK();
        PlatformAccount account = null;
        try { account = await _sdk.Sdk.GetCurrentAccount(); }
        catch (Exception) { Log.Info("本地无有效用户信息"); }
        if (!isActiveAndEnabled) return;
        if (account == null)
        {
            Log.Info("显示登录按钮");
            ShowButton(null);
            return;
        }
        if (!_sdk.hasCheckedCompliance)
        {
            await StartCheckCompliance();
            return;
        }
        // Let in earlier in this run (the realm was torn down and is coming back): no second check.
        Log.Info("login: the player was let in earlier in this run");
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<GameStartEventData>());
    }

    private void OnLoginButton()
    {
        if (_loggingIn) return;
        Guard(Login());
    }

    private async Task Login()
    {
        _loggingIn = true;
        try
        {
            SetStatus("");
            try { await _sdk.Sdk.Login("public_profile"); }
            catch (Exception)
            {
                Log.Info("用户登录取消或错误");
                SetStatus("The login did not go through. Press Log in to try again.");
                return;
            }
            if (isActiveAndEnabled) await StartCheckCompliance();
        }
        finally { _loggingIn = false; }
    }

    public async Task StartCheckCompliance()
    {
        PlatformAccount account = null;
        try { account = await _sdk.Sdk.GetCurrentAccount(); }
        catch (Exception e) { Log.Info($"获取用户信息出现异常：{e.Message}"); }
        if (!isActiveAndEnabled) return;
        if (account != null)
        {
            _sdk.StartCheckCompliance(account.unionId);
            return;
        }
        _sdk.Sdk.Logout();
        ShowButton(null);
    }

    /// <summary>The compliance answer turned the player away and logged the account out: they may log in again.</summary>
    private void TurnedAway()
    {
        if (isActiveAndEnabled) ShowButton("This account may not play right now.");
    }

    private void ShowButton(string why)
    {
        screen?.SetActive(true);
        btn?.sceneObject?.SetActive(true);
        if (why != null) SetStatus(why);
    }

    private void SetStatus(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>An unexpected fault in the flow is logged, not lost with the discarded task.</summary>
    private static void Guard(Task flow)
    {
        if (flow.IsCompleted)
        {
            if (flow.IsFaulted) Report(flow);
            return;
        }
        flow.ContinueWith(Report, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }

    private static void Report(Task t) =>
        Log.Error($"login: {t.Exception?.GetBaseException().GetType().Name}: {t.Exception?.GetBaseException().Message}");
}
