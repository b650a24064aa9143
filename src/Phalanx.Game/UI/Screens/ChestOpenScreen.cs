using System.Collections;
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Chests;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Services.Advertising;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The chest after a won boss level: shows what it holds (an item or coins); the claim pays for a rewarded
/// video, "no thanks" turns it down and goes home after the chest's destroy animation, OK goes home after a
/// claim. Each button acts once: nothing acts during the decline delay or after leaving. The offer is
/// stored ("IS_CHEST_PENDING_KEY", set with the level's win): a restart before the claim or the decline
/// opens on this screen again, and the claim or the decline clears it in its own commit.
/// </summary>
public sealed class ChestOpenScreen : GUIScreen
{
    public const string CLAIM_PLACEMENT = "get_3_keys";
    public const string INTERSTITIAL_PLACEMENT = "Interstitial_restart";

    [Tunable]
    private UiImage? _rewardIcon = null;

    [Tunable]
    private UiLabel? _moneyLabel = null;

    [Tunable]
    private SceneObject? _skinRoot = null;

    [Tunable]
    private SceneObject? _moneyRoot = null;

    [Tunable]
    private ChestAnimator? _animator = null;

    [Tunable]
    [Range(0, 10)]
    private float _delayBeforeDestroy = 1.5f;

    [Tunable]
    private List<SceneObject> _objectsToDiactivate = new();

    [Tunable]
    private UiButton? _claimButton = null;

    [Tunable]
    private UiButton? _okButton = null;

    [Tunable]
    private UiButton? _noThanksButton = null;

    private StoreItemSettings? _rewardSettings;
    private bool _isClaimed;
    private bool _isDeclining;
    private bool _isLeaving;
    private int _generation;

    public StoreItemSettings? RewardSettings => _rewardSettings;

    public bool IsClaimed => _isClaimed;

    /// <summary>Formats a coin amount in its shortest decimal form.</summary>
    public static string FormatCoins(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public void ClaimButtonHandler()
    {
        if (_isDeclining || _isLeaving || _isClaimed)
        {
            return;
        }

        if (_rewardSettings is null)
        {
            Leave();
            return;
        }

        var generation = _generation;
        RewardedVideo.Show(World, CLAIM_PLACEMENT, () =>
        {
            // A completion that belongs to an earlier opening of the screen pays nothing.
            if (generation == _generation && this.Exists() && !_isDeclining && !_isLeaving)
            {
                Claim();
                if (_animator.Exists())
                {
                    _animator.SetTrigger(ChestAnimator.OPEN);
                }
            }
        });
    }

    /// <summary>Takes the reward once: coins to the balance, or the item unlocked (and selected).</summary>
    public void Claim()
    {
        if (_rewardSettings is not { } reward || _isClaimed)
        {
            return;
        }

        _isClaimed = true;

        // The coins or the item, and the chest counters: one change on disk.
        using (Saves.BeginBatch())
        {
            if (reward is StoreItemCurrencySettings coins)
            {
                Saves.SoftCurrency.Value += coins.CurrencyReward;
            }
            else
            {
                ChestRewardsController.Instance?.ClaimReward(reward);
            }

            Saves.IsChestPending.Value = 0;
        }

        SetShown(_okButton, true);
        SetShown(_claimButton, false);
        SetShown(_noThanksButton, false);
        GameEvents.RaiseChestLevelRewardTaken(true);
    }

    public void OkButtonHandler()
    {
        // During the decline delay the screen leaves by itself, once.
        if (!_isDeclining)
        {
            Leave();
        }
    }

    private void Leave()
    {
        if (_isLeaving)
        {
            return;
        }

        _isLeaving = true;

        // An empty chest (nothing to claim) is done with as well.
        Saves.IsChestPending.Value = 0;
        RewardedVideo.Find(World)?.ShowInterstitial(INTERSTITIAL_PLACEMENT);
        GameEvents.RaiseHomeButtonClicked();
    }

    public void NoThanksButtonHandler()
    {
        if (_isDeclining || _isLeaving || _isClaimed)
        {
            return;
        }

        _isDeclining = true;
        SetShown(_claimButton, false);
        SetShown(_noThanksButton, false);
        // The chest count and the end of the offer: one change on disk.
        using (Saves.BeginBatch())
        {
            if (_rewardSettings is { } reward && reward is not StoreItemCurrencySettings)
            {
                ChestRewardsController.Instance?.RejectReward(reward);
            }

            Saves.IsChestPending.Value = 0;
        }

        if (_animator.Exists())
        {
            _animator.SetTrigger(ChestAnimator.DESTROY);
        }

        GameEvents.RaiseChestLevelRewardTaken(false);
        StartRoutine(LeaveAfterDelay());
    }

    protected override void OnBecameActive()
    {
        _generation++;
        _isClaimed = false;
        _isDeclining = false;
        _isLeaving = false;
        SetShown(_animator?.SceneObject, true);
        SetShown(_okButton, false);

        // The claim is paid with a video: without videos only "no thanks" is offered.
        SetShown(_claimButton, RewardedVideo.IsAvailable(World));
        SetShown(_noThanksButton, true);
        Bind(_claimButton, ClaimButtonHandler, true);
        Bind(_okButton, OkButtonHandler, true);
        Bind(_noThanksButton, NoThanksButtonHandler, true);

        _rewardSettings = ChestRewardsController.Instance?.GetReward();
        if (_rewardSettings is StoreItemCurrencySettings coins)
        {
            SetShown(_moneyRoot, true);
            SetShown(_skinRoot, false);
            if (_moneyLabel.Exists())
            {
                _moneyLabel.Text = FormatCoins(coins.CurrencyReward);
            }
        }
        else
        {
            SetShown(_moneyRoot, false);
            SetShown(_skinRoot, true);
            if (_rewardIcon.Exists())
            {
                _rewardIcon.Sprite = _rewardSettings?.Icon;
            }
        }
    }

    protected override void OnBecameInactive()
    {
        foreach (var obj in _objectsToDiactivate)
        {
            SetShown(obj, false);
        }

        SetShown(_animator?.SceneObject, false);
        Bind(_claimButton, ClaimButtonHandler, false);
        Bind(_okButton, OkButtonHandler, false);
        Bind(_noThanksButton, NoThanksButtonHandler, false);
    }

    public override bool HandleEscape()
    {
        if (_isClaimed)
        {
            OkButtonHandler();
        }
        else
        {
            NoThanksButtonHandler();
        }

        return true;
    }

    private IEnumerator LeaveAfterDelay()
    {
        yield return Wait.Seconds(_delayBeforeDestroy);
        Leave();
    }

    private static void Bind(UiButton? button, Action handler, bool on)
    {
        if (!button.Exists())
        {
            return;
        }

        if (on)
        {
            button.Clicked += handler;
        }
        else
        {
            button.Clicked -= handler;
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }

    private static void SetShown(UiButton? button, bool shown) => SetShown(button?.SceneObject, shown);
}
