namespace Phalanx.Game.Services.Advertising.Local;

/// <summary>
/// The calls and callbacks of a mediation service as the working adapter uses them. The service loads
/// rewarded videos by itself; interstitials are loaded on request. Callbacks arrive on the main thread.
/// </summary>
public interface IAdService
{
    event Action? InterstitialReady;

    event Action? InterstitialShown;

    event Action? InterstitialShowFailed;

    event Action? InterstitialClosed;

    event Action<bool>? RewardedAvailabilityChanged;

    event Action? RewardedOpened;

    event Action? RewardedClosed;

    event Action? RewardGranted;

    /// <summary>Null when the service sends an impression without a record.</summary>
    event Action<AdImpressionRecord?>? ImpressionDataReceived;

    void Initialize(string appKey);

    void LoadInterstitial();

    void ShowInterstitial();

    void ShowRewarded();

    void ShowBanner();

    void HideBanner();
}
