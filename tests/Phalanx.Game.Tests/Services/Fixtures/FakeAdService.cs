/*
 * Stands in for the advertising service without doing any ad work: each request method only
 * appends a fixed word to Calls, and each Raise method fires its event synchronously on the
 * caller's thread. The two halves are not linked, so asking for an ad raises nothing until the
 * test raises it. A Raise call with no subscriber does nothing.
 */
using Phalanx.Game.Services.Advertising.Local;

namespace Phalanx.Game.Tests.Services.Fixtures;

/// <summary>A mediation service whose callbacks the test raises, in any order it likes.</summary>
public sealed class FakeAdService : IAdService
{
    public event Action? InterstitialReady;

    public event Action? InterstitialShown;

    public event Action? InterstitialShowFailed;

    public event Action? InterstitialClosed;

    public event Action<bool>? RewardedAvailabilityChanged;

    public event Action? RewardedOpened;

    public event Action? RewardedClosed;

    public event Action? RewardGranted;

    public event Action<AdImpressionRecord?>? ImpressionDataReceived;

    /// <summary>
    /// Keeps the requests in call order, so a test can check the sequence as well as the presence
    /// of a call. The app key given to Initialize is not kept.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void Initialize(string appKey) => Calls.Add("init");

    public void LoadInterstitial() => Calls.Add("load");

    public void ShowInterstitial() => Calls.Add("show interstitial");

    public void ShowRewarded() => Calls.Add("show rewarded");

    public void ShowBanner() => Calls.Add("banner");

    public void HideBanner() => Calls.Add("hide banner");

    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();

    public void RaiseInterstitialShown() => InterstitialShown?.Invoke();

    public void RaiseInterstitialShowFailed() => InterstitialShowFailed?.Invoke();

    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();

    public void RaiseRewardedAvailability(bool ready) => RewardedAvailabilityChanged?.Invoke(ready);

    public void RaiseRewardedOpened() => RewardedOpened?.Invoke();

    public void RaiseRewardedClosed() => RewardedClosed?.Invoke();

    public void RaiseRewardGranted() => RewardGranted?.Invoke();

    public void RaiseImpression(AdImpressionRecord? record) => ImpressionDataReceived?.Invoke(record);
}
