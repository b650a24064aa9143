namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// An ad mediation adapter. The advertising manager relies on this contract: a rewarded show calls its
/// completion (true when the reward was earned) before <see cref="OnClosedRewarded"/>, and never when
/// nothing could be shown (a failure event instead); <see cref="OnTryShowRewarded"/> comes last in
/// either case. Every event is raised on the main thread.
/// </summary>
public interface IAdMediator
{
    event Action<ImpressionData>? OnImpressionDataRecieved;

    event Action<RewardedFailedType>? OnRewardedShowFailed;

    event Action<RewardedFailedType>? OnInterstitialFailed;

    event Action? OnTryShowInterstitial;

    event Action? OnShowInterstitial;

    event Action? OnCloseInterstitial;

    event Action? OnTryShowRewarded;

    event Action? OnStartShowRewarded;

    event Action? OnClosedRewarded;

    event Action<float>? OnInterstitialPrepared;

    event Action<float>? OnRewardedPrepared;

    bool IsInterstitialReady { get; }

    bool IsRewardedReady { get; }

    void ShowInterstitial();

    void ShowRewarded(Action<bool> onComplete);

    void ShowBanner();

    void HideBanner();
}
