using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>Advertising whose rewarded videos complete when the test says so.</summary>
public sealed class ProbeAds : IRewardedAds
{
    public List<Action<bool>> PendingVideos { get; } = new();

    public List<string> Interstitials { get; } = new();

    public List<string> RewardedPlacements { get; } = new();

    public void ShowRewarded(string placement, Action<bool> onComplete)
    {
        RewardedPlacements.Add(placement);
        PendingVideos.Add(onComplete);
    }

    public void ShowInterstitial(string placement) => Interstitials.Add(placement);

    /// <summary>Completes the oldest video still pending.</summary>
    public void Complete(bool watched)
    {
        var video = PendingVideos[0];
        PendingVideos.RemoveAt(0);
        video(watched);
    }
}
