/*
 * Presses a goddess chest in a game world whose ad platform is scripted, and checks the outcome
 * from three sides: the ads and settings the platform recorded, the lines the world logged, and
 * the number of reward events broadcast. Every test builds its own platform and world in the
 * constructor, sets any fault on the platform, then triggers the press or the store. Faults must
 * be set first because the ad manager is created on first use and the video may play out within
 * the press itself.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Platform;

/// <summary>The goddess chest's rewarded videos over a scripted ad platform.</summary>
public sealed unsafe class RewardedVideoTests : IDisposable
{
    private readonly ScriptedPlatform _platform = new();
    private readonly FsmWorld w;
    private int _rewards;

    public RewardedVideoTests()
    {
        GameSDKManager.Use(_platform);
        w = new FsmWorld(); // the store (and the chest's ad manager) comes with the first press
        // Counts the broadcast event rather than crystals, so a video that pays twice shows up as
        // 2.
        EventManager.AddListener<OnRewardVerifyEventData>(_ => _rewards++);
    }

    public void Dispose()
    {
        w.Dispose();
        GameSDKManager.Use(null);
    }

    /// <summary>
    /// Each call spawns a chest of its own, so two calls press two different chests, and the ad
    /// that the second press replaces is held by something they share.
    /// </summary>
    private void PressChest()
    {
        var chest = w.Spawn(PixelType.GoddessChest, PixelType.GoddessChest, r => { r.pos = new Vector3(150, 0, 0); r.hp = int.MaxValue; });
        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)chest;
        EventManager.Broadcast(up);
    }

    [Fact]
    public void A_watched_and_verified_video_grants_once_and_logs_each_step()
    {
        PressChest();
        Assert.Equal(1, _rewards);
        // Assert.Single fails on a repeated line as well as on a missing one, so a second load or
        // close of the same video would be caught.
        foreach (var line in new[] { "广告初始化成功", "Load ad.IsReady", "Cached ad.IsReady", "ShowAd", "CompleteAd", "CloseAd" })
            Assert.Single(w.LinesWith(line));
        var ad = Assert.Single(_platform.ads);
        Assert.Equal(new AdRequest(_platform.Settings.adSpaceId, "Pellmoraandroid激励视频", 9, "15 crystals"), ad.request);
        Assert.Equal((true, false, "1"), (_platform.adConfig.debugLog, _platform.adConfig.shakeToOpen, _platform.adConfig.mediaVersion));
    }

    [Theory]
    [InlineData("not verified")]
    [InlineData("load error")]
    [InlineData("ads not set up")]
    public void A_video_that_is_not_verified_or_not_played_grants_nothing(string fault)
    {
        switch (fault)
        {
            case "not verified": _platform.rewardVerified = false; break;
            case "load error": _platform.adLoadError = (40020, null); break;
            case "ads not set up": _platform.adsInitialise = false; break;
        }
        PressChest();
        Assert.Equal(0, _rewards);
        switch (fault)
        {
            // The video was shown and still paid nothing, which tells a refused verification apart
            // from a video that never played.
            case "not verified": Assert.True(_platform.ads[0].shown); break;
            // The platform gave no message with code 40020, and the log spells the null out as
            // NULL.
            case "load error": Assert.Single(w.LinesWith("error: 加载激励视频错误! 错误 code: 40020 message: NULL")); break;
            case "ads not set up":
                Assert.Empty(_platform.ads);
                Assert.Single(w.LinesWith("error: rewarded video: the ad SDK is not initialised"));
                break;
        }
    }

    [Fact]
    public void Pressing_the_chest_again_loads_a_new_ad_and_disposes_the_previous_one()
    {
        _platform.playAdsAtOnce = false; // the first video is still on screen
        PressChest();
        PressChest();
        Assert.Equal(2, _platform.ads.Count);
        Assert.True(_platform.ads[0].disposed);
        Assert.False(_platform.ads[1].disposed);
        _platform.ads[0].Finish(); // a disposed ad can no longer pay out
        Assert.Equal(0, _rewards);
        _platform.ads[1].Finish();
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void The_ad_manager_shares_no_device_information()
    {
        // Reading the store is enough to create the ad manager; no chest is pressed here.
        _ = w.Store;
        var d = _platform.deviceInfo;
        Assert.NotNull(d);
        Assert.Equal(
            (false, (object)null, false, "", false, false, (string)null, false, false, (object)null),
            (d.IsCanUseLocation, d.Location, d.IsCanUsePhoneState, d.DevImei, d.IsCanUseWifiState, d.IsCanUseWriteExternal, d.DevOaid, d.AlistAllowed, d.IsCanUseAndroidId, d.CustomUser));
    }

    [Fact]
    public void The_world_going_disposes_the_ad_on_screen()
    {
        _platform.playAdsAtOnce = false;
        PressChest();
        // Only the world is reset, with the platform left in place, so the disposal has to come
        // from the world's own clean-up.
        World.Reset();
        Assert.True(_platform.ads[0].disposed);
    }
}
