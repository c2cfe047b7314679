using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// Owns the platform set-up and the compliance outcome. Unlike the world's singletons it lives for
/// the whole run: a log-out tears the world down, and the next login screen must find the platform
/// already set up and remember that the player was let in.
/// </summary>
public sealed class GameSDKManager
{
    private static GameSDKManager _instance;
    private static IPlatformSdk _platform;

    public static GameSDKManager Instance => _instance ??= new GameSDKManager(Platform);

    /// <summary>The provider in use: the program picks one; anything else (tests, tools) gets a scripted player who is let in.</summary>
    public static IPlatformSdk Platform => _platform ??= new ScriptedPlatform();

    /// <summary>Switches provider and forgets the manager, so the next use sets the new provider up from scratch.</summary>
    public static void Use(IPlatformSdk platform)
    {
        _platform = platform;
        _instance = null;
    }

    private readonly IPlatformSdk _sdk;
    public readonly string clientId;
    private readonly string clientToken;
    public bool hasInit;
    public bool hasCheckedCompliance { get; private set; }
    public readonly Action<int, string> ComplianceCallback;

    /// <summary>Raised after the compliance answer turned the player away and the account was logged out.</summary>
    public event Action LoggedOut;

    private GameSDKManager(IPlatformSdk sdk)
    {
        _sdk = sdk;
        clientId = sdk.Settings.clientId;
        clientToken = sdk.Settings.clientToken;
        ComplianceCallback = OnCompliance;
    }

    public IPlatformSdk Sdk => _sdk;

    public void InitSDK()
    {
        if (hasInit) return;
        _sdk.Init(new CoreOptions(clientId, clientToken), new ComplianceOptions(accountSwitching: true, ageRanges: true));
        _sdk.SetComplianceCallback(ComplianceCallback);
        hasInit = true;
        Log.Info($"platform: {_sdk.Name}, client ID {clientId}");
    }

    public void StartCheckCompliance(string userIdentifier)
    {
        hasCheckedCompliance = false;
        _sdk.StartCompliance(userIdentifier);
    }

    private void OnCompliance(int code, string message)
    {
        switch (code)
        {
            case 500:
                Log.Info("玩家未受到限制，正常进入游戏" + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // One game start per check: a repeated answer must not bring a second world up over the first.
                if (hasCheckedCompliance) return;
                hasCheckedCompliance = true;
                EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<GameStartEventData>());
                break;
            case 1000:
            case 9002:
                Log.Info("玩家受限，登出");
                TurnAway();
                break;
            case 1001:
                TurnAway();
                break;
            case 1100:
                Log.Info("玩家年龄受限，登出");
                TurnAway();
                break;
            case 1200:
                Log.Info("玩家网络受限，登出");
                TurnAway();
                break;
            default:
                Log.Info($"code:{code} 其他可选回调");
                break;
        }
    }

    private void TurnAway()
    {
        _sdk.Logout();
        LoggedOut?.Invoke();
    }
}
