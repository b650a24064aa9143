/*
 * Fills the ad adapter contract without behaviour, so AdvertisingManager subscribes to it and
 * calls it like a working adapter. The constant false ready flags make the manager's unpaced
 * interstitial stop before it stores a callback. Unit records play no part in showing and are
 * created on first request.
 */
using Phalanx.Engine;

namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// The adapter that never shows anything: no unit ever becomes ready, show requests raise nothing and
/// rewarded completions never come. Chosen by the ad settings for builds without advertisements.
/// </summary>
public sealed class InertAdMediator : Component, IAdMediator
{
    private readonly List<AdsUnitInfo> _adsUnits = new();

#pragma warning disable CS0067 // the inert adapter raises none of its events
    public event Action<ImpressionData>? OnImpressionDataRecieved;

    public event Action<RewardedFailedType>? OnRewardedShowFailed;

    public event Action<RewardedFailedType>? OnInterstitialFailed;

    public event Action? OnTryShowInterstitial;

    public event Action? OnShowInterstitial;

    public event Action? OnCloseInterstitial;

    public event Action? OnTryShowRewarded;

    public event Action? OnStartShowRewarded;

    public event Action? OnClosedRewarded;

    public event Action<float>? OnInterstitialPrepared;

    public event Action<float>? OnRewardedPrepared;
#pragma warning restore CS0067

    public bool IsInterstitialReady => false;

    public bool IsRewardedReady => false;

    /// <summary>
    /// Matches the id exactly, case included, and adds a record on a miss, so repeated calls with
    /// one id return the same instance, which starts at status None.
    /// </summary>
    public AdsUnitInfo GetAdUnit(string unitId)
    {
        foreach (var unit in _adsUnits)
        {
            if (string.Equals(unit.UnitId, unitId, StringComparison.Ordinal))
            {
                return unit;
            }
        }

        var created = new AdsUnitInfo(unitId);
        _adsUnits.Add(created);
        return created;
    }

    public void ShowInterstitial()
    {
    }

    /// <summary>
    /// The completion is dropped uncalled, so the manager's cool-down after a paid video never
    /// starts from here.
    /// </summary>
    public void ShowRewarded(Action<bool> onComplete)
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }
}
