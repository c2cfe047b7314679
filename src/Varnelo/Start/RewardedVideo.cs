using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// Rewarded videos. The desktop game has no ad platform, so a request is confirmed at once and the
/// reward granted; a platform's ad service replaces <see cref="Show"/>.
/// </summary>
public static class RewardedVideo
{
    /// <summary>Shows a video and, when it was watched, broadcasts the reward confirmation.</summary>
    public static Action Show = GrantAtOnce;

    public static void Request() => Show?.Invoke();

    private static void GrantAtOnce()
    {
        Log.Info("rewarded video: none on this platform, reward granted");
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<OnRewardVerifyEventData>());
    }
}
