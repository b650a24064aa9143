/*
 * Pays out an offline reward that Initialize sets, either plain or multiplied after a rewarded
 * video. The claim button, Escape and the video's completion all end in ClaimReward, where a
 * claimed flag lets only the first one pay. Initialize clears that flag and raises a generation
 * counter, which ties each video to the reward it was started for.
 */
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Services.Advertising;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The coins earned while away: a plain claim, or the claim multiplied by a rewarded video. Pays once,
/// then goes back to the screen it came over.
/// </summary>
public sealed class OfflineRewardScreen : GUIScreen
{
    public const string REWARD_FORMAT = "+{0}";
    public const string REWARDED_PLACEMENT = "offline_reward";

    [Tunable]
    private UiLabel? _adsRewardLabel = null;

    [Tunable]
    private UiLabel? _rewardLabel = null;

    [Tunable]
    private UiButton? _claimButton = null;

    [Tunable]
    private UiButton? _adsButton = null;

    private double _reward;
    private double _adsMultiplier = 1;
    private bool _isClaimed;
    /// <summary>
    /// Raised by each Initialize; a video callback compares it with the value it captured.
    /// </summary>
    private int _generation;

    /// <summary>The reward was paid; true when with the video.</summary>
    public event Action<bool>? OnClaimed;

    public double Reward => _reward;

    public bool IsClaimed => _isClaimed;

    /// <summary>
    /// The "R" format keeps fractions, and the invariant culture fixes the decimal point: 12.5
    /// gives "+12.5" in any locale.
    /// </summary>
    public static string FormatReward(double value) =>
        string.Format(CultureInfo.InvariantCulture, REWARD_FORMAT, value.ToString("R", CultureInfo.InvariantCulture));

    public void Initialize(double reward, double adsMultiplier)
    {
        // The buttons need input, which may still be off when the reward is offered.
        GUIManager.Instance?.SetInputAvailability(true);
        _reward = reward;
        _adsMultiplier = adsMultiplier;
        _isClaimed = false;
        _generation++;
        if (_adsRewardLabel.Exists())
        {
            _adsRewardLabel.Text = FormatReward(reward * adsMultiplier);
        }

        if (_rewardLabel.Exists())
        {
            _rewardLabel.Text = FormatReward(reward);
        }
    }

    public void ClaimButtonHandler() => ClaimReward(false);

    public void AdsButtonHandler()
    {
        if (_isClaimed)
        {
            return;
        }

        var generation = _generation;
        RewardedVideo.Show(World, REWARDED_PLACEMENT, () =>
        {
            // A completion counts only for the same reward on a screen that still exists. If the
            // plain claim came first, ClaimReward itself turns this one away.
            if (generation == _generation && this.Exists())
            {
                ClaimReward(true);
            }
        });
    }

    /// <summary>Pays once (a second press or a late video completion pays nothing), then goes back.</summary>
    public void ClaimReward(bool isAds)
    {
        if (_isClaimed)
        {
            return;
        }

        // Marked before the payment and the event, so a listener that claims again is not paid
        // twice.
        _isClaimed = true;
        // A reward of 50 with multiplier 3 adds 150 after a video and 50 otherwise.
        Saves.SoftCurrency.Value += isAds ? _reward * _adsMultiplier : _reward;
        OnClaimed?.Invoke(isAds);
        GUIManager.Instance?.Back();
    }

    public override bool HandleEscape()
    {
        // Escape takes the plain reward, so leaving this way does not lose the coins.
        ClaimReward(false);
        return true;
    }

    protected override void OnBecameActive()
    {
        if (_claimButton.Exists())
        {
            _claimButton.Clicked += ClaimButtonHandler;
        }

        if (_adsButton.Exists())
        {
            _adsButton.Clicked += AdsButtonHandler;

            // Shown only where rewarded videos exist.
            _adsButton.SceneObject.SetActive(RewardedVideo.IsAvailable(World));
        }
    }

    protected override void OnBecameInactive()
    {
        if (_claimButton.Exists())
        {
            _claimButton.Clicked -= ClaimButtonHandler;
        }

        if (_adsButton.Exists())
        {
            _adsButton.Clicked -= AdsButtonHandler;
        }
    }
}
