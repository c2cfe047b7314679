namespace Varnelo;

/// <summary>
/// A platform that answers as it is told, at once and on the caller's thread, and records what it was
/// asked: for tests and unattended runs. Out of the box a player is logged in, let in (500), and every
/// rewarded video is watched to the end.
/// </summary>
public sealed class ScriptedPlatform : IPlatformSdk
{
    public enum LoginAnswer { Succeeds, Cancelled, Fails }

    /// <summary>The stored account; null = nobody is logged in.</summary>
    public PlatformAccount account = new("scripted-player");
    public bool accountQueryFails;
    public LoginAnswer login = LoginAnswer.Succeeds;
    /// <summary>The compliance answer; null = none comes.</summary>
    public int? complianceCode = 500;
    public string complianceMessage = "";
    /// <summary>How many times the compliance answer is delivered per check (a faulty platform may repeat it).</summary>
    public int complianceRepeats = 1;
    public bool adsInitialise = true;
    /// <summary>When set, loading an ad fails with this code and message.</summary>
    public (int code, string message)? adLoadError;
    /// <summary>What a shown video reports; false = watched but not verified.</summary>
    public bool rewardVerified = true;
    /// <summary>Videos play to their end as soon as they are shown; when false they wait for <see cref="ScriptedAd.Finish"/>.</summary>
    public bool playAdsAtOnce = true;

    public int inits, adInits, logouts, logins, accountQueries;
    public string loginScope;
    public readonly List<string> complianceChecks = new();
    public readonly List<ScriptedAd> ads = new();
    public CoreOptions coreOptions;
    public ComplianceOptions complianceOptions;
    public AdConfig adConfig;
    public IDeviceInfoProvider deviceInfo;

    private Action<int, string> _compliance;
    private bool _adsReady;

    public string Name => "scripted";

    /// <summary>Kept in memory only: this provider talks to no one and writes nothing.</summary>
    public PlatformSettings Settings { get; } = PlatformSettings.Fresh();

    public void Init(CoreOptions core, ComplianceOptions compliance)
    {
        inits++;
        coreOptions = core;
        complianceOptions = compliance;
    }

    public void SetComplianceCallback(Action<int, string> callback) => _compliance = callback;

    public void StartCompliance(string userIdentifier)
    {
        complianceChecks.Add(userIdentifier);
        if (complianceCode is not int code) return;
        for (int i = 0; i < complianceRepeats; i++) _compliance?.Invoke(code, complianceMessage);
    }

    public Task<PlatformAccount> Login(string scope)
    {
        logins++;
        loginScope = scope;
        if (login != LoginAnswer.Succeeds)
            return Task.FromException<PlatformAccount>(new PlatformException(login == LoginAnswer.Cancelled ? "cancelled" : "login failed"));
        account ??= new PlatformAccount("scripted-player");
        return Task.FromResult(account);
    }

    public Task<PlatformAccount> GetCurrentAccount()
    {
        accountQueries++;
        return accountQueryFails
            ? Task.FromException<PlatformAccount>(new PlatformException("account service unavailable"))
            : Task.FromResult(account);
    }

    public void Logout()
    {
        logouts++;
        account = null;
    }

    public void InitAds(AdConfig config, IDeviceInfoProvider deviceInfo, Action initedCallback)
    {
        adInits++;
        adConfig = config;
        this.deviceInfo = deviceInfo;
        _adsReady = adsInitialise;
        if (_adsReady) initedCallback?.Invoke();
    }

    public bool AdsInitialised => _adsReady;

    public IRewardVideoAd CreateRewardVideoAd(AdRequest request)
    {
        var ad = new ScriptedAd(this, request);
        ads.Add(ad);
        return ad;
    }

    public sealed class ScriptedAd : IRewardVideoAd
    {
        private readonly ScriptedPlatform _platform;
        public readonly AdRequest request;
        public bool disposed, shown;
        private IRewardVideoAdInteractionListener _listener;

        public ScriptedAd(ScriptedPlatform platform, AdRequest request)
        {
            _platform = platform;
            this.request = request;
        }

        public void Load(IRewardVideoAdLoadListener listener)
        {
            if (_platform.adLoadError is var (code, message))
            {
                listener.OnError(code, message);
                return;
            }
            listener.OnRewardVideoAdLoad(this);
            listener.OnRewardVideoAdCached(this);
        }

        public void Show(IRewardVideoAdInteractionListener listener)
        {
            shown = true;
            _listener = listener;
            listener.OnAdShow();
            if (_platform.playAdsAtOnce) Finish();
        }

        /// <summary>Plays the shown video to its end and closes it.</summary>
        public void Finish()
        {
            if (_listener == null || disposed) return;
            var l = _listener;
            _listener = null;
            l.OnVideoComplete();
            l.OnRewardVerify(this, _platform.rewardVerified, request.rewardAmount, request.rewardName, 0, "");
            l.OnAdClose();
        }

        public void Dispose()
        {
            disposed = true;
            _listener = null;
        }
    }
}
