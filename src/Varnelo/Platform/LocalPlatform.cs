using System.Security.Cryptography;
using System.Text.Json;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The desktop platform. The account is a local profile in the data folder ("Profile.json"):
/// logging in signs it in (making it on first use), logging out signs it out and keeps it, so the
/// same player comes back. Nobody is restricted (compliance answers 500). A rewarded video is the
/// goddess's offering card, watched to its end or skipped.
/// </summary>
public sealed class LocalPlatform : IPlatformSdk
{
    public const string ProfileFile = "Profile.json";

    private Action<int, string> _compliance;
    private bool _adsReady;
    private PlatformSettings _settings;

    public string Name => "local";

    public PlatformSettings Settings => _settings ??= PlatformSettings.Load();

    public void Init(CoreOptions core, ComplianceOptions compliance) { }

    public void SetComplianceCallback(Action<int, string> callback) => _compliance = callback;

    public void StartCompliance(string userIdentifier) => _compliance?.Invoke(500, "");

    public Task<PlatformAccount> Login(string scope)
    {
        var profile = Stored(out _) ?? new Profile(RandomNumberGenerator.GetHexString(32, lowercase: true), false);
        if (!profile.signedIn) Store(profile with { signedIn = true });
        return Task.FromResult(new PlatformAccount(profile.unionId));
    }

    public Task<PlatformAccount> GetCurrentAccount()
    {
        var profile = Stored(out string damage);
        if (damage != null) return Task.FromException<PlatformAccount>(new PlatformException(damage));
        return Task.FromResult(profile is { signedIn: true } ? new PlatformAccount(profile.unionId) : null);
    }

    public void Logout()
    {
        var profile = Stored(out _);
        if (profile is { signedIn: true }) Store(profile with { signedIn = false });
    }

    // The profile is read once and then kept: a folder that cannot be written still lets the player in for this run.
    private Profile _profile;
    private bool _profileRead;

    private Profile Stored(out string damage)
    {
        damage = null;
        if (_profileRead) return _profile;
        _profileRead = true;
        return _profile = ReadProfile(out damage);
    }

    private void Store(Profile p)
    {
        _profile = p;
        _profileRead = true;
        WriteProfile(p);
    }

    public void InitAds(AdConfig config, IDeviceInfoProvider deviceInfo, Action initedCallback)
    {
        _adsReady = true;
        initedCallback?.Invoke();
    }

    public bool AdsInitialised => _adsReady;

    public IRewardVideoAd CreateRewardVideoAd(AdRequest request) => new OfferingAd(request);

    private sealed record Profile(string unionId, bool signedIn);

    /// <summary>The stored profile, or null. A damaged one is moved aside and named in <paramref name="damage"/>.</summary>
    private static Profile ReadProfile(out string damage)
    {
        damage = null;
        var bytes = PlatformFiles.Read(ProfileFile, out string reason);
        if (bytes == null)
        {
            if (reason != null)
            {
                damage = $"profile {PlatformFiles.PathOf(ProfileFile)}: {reason}";
                Log.Warning(damage);                       // the login's own line does not say why
            }
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("unionId", out var id) && id.ValueKind == JsonValueKind.String
                && id.GetString() is { Length: > 0 and <= 64 } unionId && unionId.All(char.IsAsciiLetterOrDigit)
                && root.TryGetProperty("signedIn", out var signed) && signed.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return new Profile(unionId, signed.GetBoolean());
        }
        catch (JsonException) { }
        string kept = PlatformFiles.SetAside(ProfileFile);
        damage = $"profile {PlatformFiles.PathOf(ProfileFile)} is damaged" + (kept != null ? $"; kept as {Path.GetFileName(kept)}" : "");
        Log.Warning(damage);
        return null;
    }

    private static void WriteProfile(Profile p) =>
        PlatformFiles.Write(ProfileFile, new JsonOut().BeginObject().String("unionId", p.unionId).Bool("signedIn", p.signedIn).EndObject().ToBytes());

    /// <summary>A rewarded video played on the scene's offering card.</summary>
    private sealed class OfferingAd : IRewardVideoAd
    {
        private readonly AdRequest _request;
        private IRewardVideoAdInteractionListener _listener;
        private OfferingCard _card;
        private bool _disposed;

        public OfferingAd(AdRequest request) => _request = request;

        public void Load(IRewardVideoAdLoadListener listener)
        {
            if (_disposed) return;
            listener.OnRewardVideoAdLoad(this);
            listener.OnRewardVideoAdCached(this);
        }

        public void Show(IRewardVideoAdInteractionListener listener)
        {
            if (_disposed) return;
            _card = OfferingCard.Active;
            if (_card == null)
            {
                listener.OnVideoError();
                return;
            }
            _listener = listener;
            _card.Play(this, _request.offer);
            listener.OnAdShow();
        }

        /// <summary>The card ran its course: the player watched to the end.</summary>
        public void Watched()
        {
            var l = Release();
            if (l == null) return;
            l.OnVideoComplete();
            l.OnRewardVerify(this, true, _request.rewardAmount, _request.rewardName, 0, "");
            l.OnAdClose();
        }

        public void Skipped()
        {
            var l = Release();
            if (l == null) return;
            l.OnSkippedVideo();
            l.OnAdClose();
        }

        public void Closed() => Release()?.OnAdClose();

        private IRewardVideoAdInteractionListener Release()
        {
            var l = _listener;
            _listener = null;
            _card = null;
            return l;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            var card = _card;
            Release();
            card?.Stop(this);
        }
    }

    /// <summary>What the card tells the ad playing on it.</summary>
    internal static void Report(IRewardVideoAd ad, OfferingCard.Outcome outcome)
    {
        if (ad is not OfferingAd a) return;
        switch (outcome)
        {
            case OfferingCard.Outcome.Watched: a.Watched(); break;
            case OfferingCard.Outcome.Skipped: a.Skipped(); break;
            default: a.Closed(); break;
        }
    }
}
