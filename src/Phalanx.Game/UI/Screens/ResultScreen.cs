using System.Collections;
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Perks.Ui;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The end of a level: the win or lose layout, the coin reward and what a rewarded video would pay, the
/// won items one after another. Claiming records the win, unlocks the items, pays once, tells the level,
/// then opens the chest screen or goes home.
/// </summary>
public sealed class ResultScreen : GUIScreen
{
    public const string REWARD_FORMAT = "+{0}";
    public const string REWARDED_PLACEMENT = "get_x3_coins";
    public const string INTERSTITIAL_PLACEMENT = "Interstitial_restart";
    public const float ITEM_INTERVAL = 0.5f;

    [Tunable]
    private SceneObject? _loseLayouter = null;

    [Tunable]
    private SceneObject? _winLayouter = null;

    [Tunable]
    private UiButton? _continueButton = null;

    [Tunable]
    private UiButton? _claimAdsButton = null;

    [Tunable]
    private UiLabel? _rewardLabel = null;

    [Tunable]
    private SceneObject? _rewardLabelObject = null;

    [Tunable]
    [Range(1, 100)]
    private double _adsRewardMultiplier = 3;

    [Tunable]
    private UiLabel? _adsRewardLabel = null;

    [Tunable]
    private Template? _perkTemplate = null;

    [Tunable]
    private SceneObject? _itemsParent = null;

    private readonly List<GUIPerk> _guiRewards = new();
    private List<StoreItemSettings> _storeRewards = new();
    private double _reward;
    private bool _isClaimed;
    private bool _isWin;
    private int _generation;
    private Routine? _itemsRoutine;

    /// <summary>The reward was paid (once per result).</summary>
    public event Action? OnRewardClaimed;

    public double Reward => _reward;

    public bool IsClaimed => _isClaimed;

    public bool IsWin => _isWin;

    public double AdsRewardMultiplier => _adsRewardMultiplier;

    public IReadOnlyList<GUIPerk> GuiRewards => _guiRewards;

    public IReadOnlyList<StoreItemSettings> StoreRewards => _storeRewards;

    /// <summary>Formats a coin amount as the labels show it: whole coins, halves away from zero, no grouping.</summary>
    public static string FormatReward(double value) =>
        string.Format(CultureInfo.InvariantCulture, REWARD_FORMAT, value.ToString("#", CultureInfo.InvariantCulture));

    public void Initialize(bool isWin, double reward, List<StoreItemSettings>? rewards)
    {
        StopRoutine(_itemsRoutine);
        _itemsRoutine = null;
        foreach (var widget in _guiRewards)
        {
            if (widget.Exists())
            {
                World.Destroy(widget.SceneObject);
            }
        }

        _guiRewards.Clear();
        _storeRewards = new List<StoreItemSettings>();
        foreach (var item in rewards ?? Enumerable.Empty<StoreItemSettings>())
        {
            // Only perk items are won with a level; anything else is refused rather than unlocked unseen.
            if (item is StoreItemPerkSettings { PerkSettings: not null })
            {
                _storeRewards.Add(item);
            }
            else
            {
                World.Log.Warning($"Result: {item} is not a perk item and is not won.");
            }
        }
        SetShown(_loseLayouter, !isWin);
        SetShown(_winLayouter, isWin);
        _reward = Math.Max(reward, 1);
        _isClaimed = false;
        _isWin = isWin;

        // A video completion that belongs to an earlier result must not claim this one.
        _generation++;
        if (_rewardLabel.Exists())
        {
            _rewardLabel.SetText("{0}", FormatReward(_reward));
        }

        if (_adsRewardLabel.Exists())
        {
            _adsRewardLabel.SetText("{0}", FormatReward(_reward * _adsRewardMultiplier));
        }

        SetShown(_rewardLabelObject, false);
        if (isWin && _storeRewards.Count > 0)
        {
            SetShown(_rewardLabelObject, true);
            _itemsRoutine = StartRoutine(ShowItems());
        }
    }

    public void ContinueButtonHandler()
    {
        if (!_isClaimed)
        {
            ClaimReward(1);
        }
    }

    public void ClaimADSButtonHandler()
    {
        if (_isClaimed || World.FindService<IRewardedAds>() is not { } ads)
        {
            return;
        }

        var generation = _generation;
        ads.ShowRewarded(REWARDED_PLACEMENT, watched =>
        {
            if (watched && generation == _generation && this.Exists())
            {
                ClaimReward(_adsRewardMultiplier);
            }
        });
    }

    /// <summary>Pays the result once; later calls (a second press, a late video completion) do nothing.</summary>
    public void ClaimReward(double multiplier)
    {
        if (_isClaimed)
        {
            return;
        }

        // Marked first: handlers of the steps below may press a button again.
        _isClaimed = true;
        var level = World.FindService<ICurrentLevel>();

        // Until the chest screen is registered, a boss win goes home like any other instead of hiding the result.
        var chestFollows = _isWin && level is { IsRewardAfterLevel: true } && GUIManager.Instance?.IsRegistered(ScreenTypes.OpenChest) == true;

        // Progress, won items and coins are one change on disk: a kill leaves all of it or none.
        using (Saves.BeginBatch())
        {
            if (_isWin)
            {
                level?.RecordWin();
            }

            if (_isWin && _storeRewards.Count > 0 && IngameStoreController.Instance is { } store)
            {
                foreach (var item in _storeRewards)
                {
                    store.UnlockItem(item);
                }
            }

            Saves.SoftCurrency.Value += _reward * multiplier;

            // The chest offer is part of the win: a kill before it is taken or turned down shows it again.
            if (chestFollows)
            {
                Saves.IsChestPending.Value = 1;
            }
        }

        OnRewardClaimed?.Invoke();
        if (chestFollows)
        {
            GUIManager.Instance!.ShowScreen(ScreenTypes.OpenChest);
            return;
        }

        World.FindService<IRewardedAds>()?.ShowInterstitial(INTERSTITIAL_PLACEMENT);
        GameEvents.RaiseHomeButtonClicked();
    }

    protected override void OnBecameActive()
    {
        if (_continueButton.Exists())
        {
            _continueButton.Clicked += ContinueButtonHandler;
        }

        if (_claimAdsButton.Exists())
        {
            _claimAdsButton.Clicked += ClaimADSButtonHandler;

            // Shown only where rewarded videos exist.
            _claimAdsButton.SceneObject.SetActive(World.FindService<IRewardedAds>() is not null);
        }
    }

    protected override void OnBecameInactive()
    {
        if (_continueButton.Exists())
        {
            _continueButton.Clicked -= ContinueButtonHandler;
        }

        if (_claimAdsButton.Exists())
        {
            _claimAdsButton.Clicked -= ClaimADSButtonHandler;
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }

    private IEnumerator ShowItems()
    {
        foreach (var item in _storeRewards)
        {
            if (_perkTemplate is not null)
            {
                var parent = _itemsParent.Exists() ? _itemsParent : SceneObject;
                var widget = World.Instantiate(_perkTemplate, parent).GetComponent<GUIPerk>();
                if (widget is not null && item is StoreItemPerkSettings { PerkSettings: { } perk })
                {
                    widget.Initialize(perk);
                    _guiRewards.Add(widget);
                }
            }

            yield return Wait.Seconds(ITEM_INTERVAL);
        }
    }
}
