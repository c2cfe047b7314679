using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// Loads and shows rewarded videos for the goddess chest and turns a verified reward into
/// <see cref="OnRewardVerifyEventData"/>. Holds at most one ad, replaced at every load. It is also the
/// ad SDK's device-information provider, and shares nothing that identifies the player or the machine.
/// </summary>
public sealed class ADManager : IRewardVideoAdLoadListener, IRewardVideoAdInteractionListener, IDeviceInfoProvider, IDisposable
{
    private readonly IPlatformSdk _sdk;
    private IRewardVideoAd _ad;

    public ADManager() : this(GameSDKManager.Platform) { }

    public ADManager(IPlatformSdk sdk)
    {
        _sdk = sdk;
        Init();
    }

    /// <summary>The ad loaded last, or null.</summary>
    public IRewardVideoAd Current => _ad;

    public void Init() => _sdk.InitAds(_sdk.Settings.Ads(debugLog: true, shakeToOpen: false), this, InitedCallback);

    private void InitedCallback() => Log.Info("广告初始化成功");

    /// <summary>Loads a rewarded video and shows it once loaded; <paramref name="offer"/> says what it pays.</summary>
    public void LoadRewardAD(string offer = null)
    {
        if (!_sdk.AdsInitialised)
        {
            Log.Error("rewarded video: the ad SDK is not initialised; initialise it first");
            return;
        }
        if (_ad != null)
        {
            _ad.Dispose();
            _ad = null;
        }
        var request = new AdRequest(_sdk.Settings.adSpaceId, PlatformSettings.RewardName, PlatformSettings.RewardAmount, offer);
        _ad = _sdk.CreateRewardVideoAd(request);
        _ad.Load(this);
    }

    public void ShowRewardAD()
    {
        if (!_sdk.AdsInitialised)
        {
            Log.Error("rewarded video: the ad SDK is not initialised; initialise it first");
            return;
        }
        if (_ad == null)
        {
            Log.Error("rewarded video: no video is loaded, so none can be played");
            return;
        }
        _ad.Show(this);
    }

    public void OnError(int code, string message) =>
        Log.Error($"加载激励视频错误! 错误 code: {code} message: {message ?? "NULL"}");

    public void OnRewardVideoAdLoad(IRewardVideoAd ad)
    {
        Log.Info("Load ad.IsReady");
        ShowRewardAD();
    }

    public void OnRewardVideoAdCached(IRewardVideoAd ad) => Log.Info("Cached ad.IsReady");

    public void OnAdShow() => Log.Info("ShowAd");
    public void OnAdClose() => Log.Info("CloseAd");
    public void OnVideoComplete() => Log.Info("CompleteAd");
    public void OnVideoError() => Log.Info("ErrorAd");
    public void OnAdClick() => Log.Error("激励视频 点击");
    public void OnSkippedVideo() { }

    public void OnRewardVerify(IRewardVideoAd ad, bool rewardVerify, int rewardAmount, string rewardName, int code, string msg)
    {
        if (!rewardVerify) return;
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<OnRewardVerifyEventData>());
    }

    public bool IsCanUseLocation => false;
    public object Location => null;
    public bool IsCanUsePhoneState => false;
    public string DevImei => "";
    public bool IsCanUseWifiState => false;
    public bool IsCanUseWriteExternal => false;
    public string DevOaid => null;
    public bool AlistAllowed => false;
    public bool IsCanUseAndroidId => false;
    public object CustomUser => null;

    /// <summary>The world is going: an ad still on screen goes with it, granting nothing.</summary>
    public void Dispose()
    {
        _ad?.Dispose();
        _ad = null;
    }
}
