namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// The advertising the result screen uses: a rewarded video whose completion says whether it was watched
/// to the end, and a paced interstitial. Without one the video button stays hidden.
/// </summary>
public interface IRewardedAds
{
    void ShowRewarded(string placement, Action<bool> onComplete);

    void ShowInterstitial(string placement);
}
