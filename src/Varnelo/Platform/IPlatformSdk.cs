namespace Varnelo;

/// <summary>
/// What the game asks of the publisher platform: an account, the age and play-time compliance check,
/// and rewarded videos. <see cref="LocalPlatform"/> serves the desktop game, <see cref="ScriptedPlatform"/>
/// tests and unattended runs.
/// Contract: every task completes, and every callback and listener runs, on the main thread (the
/// login flow and the ad manager touch scene objects and the event bus without locks).
/// </summary>
public interface IPlatformSdk
{
    /// <summary>Short name for the log and the run summary.</summary>
    string Name { get; }
    /// <summary>The identity and ad configuration this provider works with.</summary>
    PlatformSettings Settings { get; }

    void Init(CoreOptions core, ComplianceOptions compliance);
    void SetComplianceCallback(Action<int, string> callback);
    /// <summary>Checks the player with this identifier; the answer comes through the compliance callback.</summary>
    void StartCompliance(string userIdentifier);

    /// <summary>Logs in with the permission scope; faults with <see cref="PlatformException"/> when cancelled or failed.</summary>
    Task<PlatformAccount> Login(string scope);
    /// <summary>The account logged in now, or null; may fault.</summary>
    Task<PlatformAccount> GetCurrentAccount();
    void Logout();

    void InitAds(AdConfig config, IDeviceInfoProvider deviceInfo, Action initedCallback);
    bool AdsInitialised { get; }
    IRewardVideoAd CreateRewardVideoAd(AdRequest request);
}

public sealed record PlatformAccount(string unionId);

/// <summary>A platform call that failed or was cancelled.</summary>
public sealed class PlatformException : Exception
{
    public PlatformException(string message) : base(message) { }
}

/// <summary>Core set-up. The token is a secret: this record never prints it.</summary>
public sealed record CoreOptions(string clientId, string clientToken)
{
    public override string ToString() => $"CoreOptions {{ clientId = {clientId}, clientToken = (hidden) }}";
}

public sealed record ComplianceOptions(bool accountSwitching, bool ageRanges);

/// <summary>Ad SDK set-up. The media key is a secret: this record never prints it.</summary>
public sealed record AdConfig(
    int mediaId, string mediaName, string mediaKey, string mediaVersion, string channel, string clientId,
    bool debugLog, bool shakeToOpen)
{
    public override string ToString() =>
        $"AdConfig {{ mediaId = {mediaId}, mediaName = {mediaName}, mediaKey = (hidden), mediaVersion = {mediaVersion}, channel = {channel}, clientId = {clientId} }}";
}

/// <summary>An ad to load; <paramref name="offer"/> tells the player what watching it pays (shown where the provider can).</summary>
public sealed record AdRequest(int adSpaceId, string rewardName, int rewardAmount, string offer = null);

/// <summary>
/// The device information the ad SDK may ask for. The game answers with nothing that identifies the
/// player or the machine.
/// </summary>
public interface IDeviceInfoProvider
{
    bool IsCanUseLocation { get; }
    object Location { get; }
    bool IsCanUsePhoneState { get; }
    string DevImei { get; }
    bool IsCanUseWifiState { get; }
    bool IsCanUseWriteExternal { get; }
    string DevOaid { get; }
    bool AlistAllowed { get; }
    bool IsCanUseAndroidId { get; }
    object CustomUser { get; }
}

public interface IRewardVideoAd : IDisposable
{
    void Load(IRewardVideoAdLoadListener listener);
    void Show(IRewardVideoAdInteractionListener listener);
}

public interface IRewardVideoAdLoadListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(IRewardVideoAd ad);
    void OnRewardVideoAdCached(IRewardVideoAd ad);
}

public interface IRewardVideoAdInteractionListener
{
    void OnAdShow();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoError();
    void OnRewardVerify(IRewardVideoAd ad, bool rewardVerify, int rewardAmount, string rewardName, int code, string msg);
    void OnSkippedVideo();
    void OnAdClick();
}
