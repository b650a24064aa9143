using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Economy.Offline;

/// <summary>
/// Time away earns coins: absences (from losing focus or quitting until the game is back) of at least a
/// minimum length add to a saved total of offline minutes; when the player next reaches the main screen the
/// offline reward screen offers the amount, which grows with the minutes up to a cap and with the level
/// reward and the income upgrade.
/// </summary>
public sealed class OfflineRewardController : SingletonComponent<OfflineRewardController>
{
    [Tunable]
    [Range(1, 100)]
    private double _adsMultiplier = 3;

    [Tunable]
    [Range(0, 1000)]
    private double _rewardCoeff = 5;

    [Tunable]
    [Range(0, 100000)]
    private float _minMinutes = 10;

    [Tunable]
    [Range(1, 100000)]
    private float _maxMinutes = 120;

    [Tunable]
    private RewardSettingsLevel? _rewardSettings = null;

    // While the game has focus the date is stamped this often, so a run that ends without a clean quit
    // (a crash, a kill) does not count the time played as time away.
    [Tunable]
    [Range(1, 3600)]
    private float _stampSeconds = 30;

    private OfflineRewardScreen? _offlineRewardScreen;
    private Action<ScreenTypes>? _screenHandler;
    private Action<bool>? _claimedHandler;
    private double _nextStampAt;
    private bool _offering;

    public double AdsMultiplier => _adsMultiplier;

    public float MinMinutes => _minMinutes;

    public float MaxMinutes => _maxMinutes;

    /// <summary>Sets the designer data from code (tests, tools).</summary>
    public void Configure(RewardSettingsLevel rewardSettings, float minMinutes, float maxMinutes, double adsMultiplier = 3, double rewardCoeff = 5)
    {
        _rewardSettings = rewardSettings;
        _minMinutes = minMinutes;
        _maxMinutes = maxMinutes;
        _adsMultiplier = adsMultiplier;
        _rewardCoeff = rewardCoeff;
    }

    /// <summary>The coins the saved offline minutes pay now.</summary>
    public double OfflineReward
    {
        get
        {
            var minutes = Saves.OfflineTime.Value;
            if (minutes == 0 || _rewardSettings is null)
            {
                return 0;
            }

            var locationIndex = LevelsController.Instance?.CurrentLocationIndex ?? 0;
            var income = UpgradesController.Instance?.GetUpgrade<UpgradeIncome>()?.Multiplier ?? 1;
            return Compute(_rewardSettings.GetReward(new LevelResultInfo(locationIndex, 0)), _rewardCoeff, income, minutes, _maxMinutes);
        }
    }

    /// <summary>
    /// The amount for <paramref name="minutes"/> offline: the full reward (level reward × factor × income)
    /// reached at <paramref name="maxMinutes"/>, linear before, rounded half to even. Never negative, never
    /// above the full reward, whatever the minutes hold.
    /// </summary>
    public static double Compute(double levelReward, double rewardCoeff, double incomeMultiplier, double minutes, float maxMinutes)
    {
        var full = levelReward * rewardCoeff * incomeMultiplier;
        if (!double.IsFinite(full) || full <= 0 || !double.IsFinite(minutes) || minutes <= 0 || maxMinutes <= 0)
        {
            return 0;
        }

        var share = Math.Clamp((float)Math.Min(maxMinutes, minutes) / maxMinutes, 0f, 1f);
        var amount = 0f + ((float)full - 0f) * share;
        return Math.Round(amount, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Adds the time since the stamped date, when it is at least the minimum (a clock set backwards gives
    /// a negative absence, which is dropped), then stamps now.
    /// </summary>
    public void CheckOfflineReward()
    {
        var now = World.Time.Clock.LocalNow;
        var minutes = (now - Saves.EnterBackgroundDate.Value).TotalMinutes;
        if (minutes >= _minMinutes && minutes >= 0)
        {
            // Beyond the cap more minutes pay nothing more; keeping the total bounded keeps the store sane.
            Saves.OfflineTime.Value = Math.Min(Saves.OfflineTime.Value + minutes, _maxMinutes);
        }

        Stamp();
    }

    protected override void OnBecameActive()
    {
        // The game starts as if it came back: the time since the last stamp (the quit) is time away.
        CheckOfflineReward();
        _screenHandler ??= HandleScreenChanged;
        GUIManager.OnCurrentChanged += _screenHandler;
    }

    protected override void OnBecameInactive()
    {
        if (_screenHandler is not null)
        {
            GUIManager.OnCurrentChanged -= _screenHandler;
        }

        if (_offlineRewardScreen is not null && _claimedHandler is not null)
        {
            _offlineRewardScreen.OnClaimed -= _claimedHandler;
        }

        // The offer's routine dies with the component; input must not stay off because of it.
        if (_offering)
        {
            _offering = false;
            GUIManager.Instance?.SetInputAvailability(true);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            CheckOfflineReward();
        }
        else
        {
            Stamp();
        }
    }

    protected override void OnUpdate()
    {
        if (World.HasFocus && World.Time.RealTimeSinceStartup >= _nextStampAt)
        {
            Stamp();
        }
    }

    private void Stamp()
    {
        Saves.EnterBackgroundDate.Value = World.Time.Clock.LocalNow;
        _nextStampAt = World.Time.RealTimeSinceStartup + _stampSeconds;
    }

    private void HandleScreenChanged(ScreenTypes screen)
    {
        if (screen == ScreenTypes.Main && !_offering && OfflineReward > 0 && GUIManager.Instance?.IsRegistered(ScreenTypes.OfflineReward) == true)
        {
            _offering = true;
            StartRoutine(Offer());
        }
    }

    private IEnumerator Offer()
    {
        var gui = GUIManager.Instance;
        gui?.SetInputAvailability(false);
        yield return Wait.RealSeconds(1f);
        _offering = false;
        gui = GUIManager.Instance;
        if (gui is null)
        {
            yield break;
        }

        // Only over the main screen: a level started meanwhile keeps its screen.
        if (gui.ActiveScreen?.ScreenType == ScreenTypes.Main && gui.ShowScreen(ScreenTypes.OfflineReward) is OfflineRewardScreen screen)
        {
            if (_offlineRewardScreen is not null && _claimedHandler is not null)
            {
                _offlineRewardScreen.OnClaimed -= _claimedHandler;
            }

            _offlineRewardScreen = screen;
            _claimedHandler ??= HandleClaimed;
            screen.OnClaimed += _claimedHandler;
            screen.Initialize(OfflineReward, _adsMultiplier);
        }

        gui.SetInputAvailability(true);
    }

    private void HandleClaimed(bool isAds)
    {
        Stamp();
        Saves.OfflineTime.Value = 0;
        GameEvents.RaiseOfflineRewardClaimed(isAds);
    }
}
