using System.Collections;
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Services.Advertising;

namespace Phalanx.Game.UI.Upgrades;

/// <summary>
/// One upgrade button of the panel: icon, description, level ("等级 {0}" or "最高"), price, whether it can
/// be bought now and whether it is offered free. A tap buys through the upgrades controller; a tap it
/// cannot pay shows the refusal cue and changes nothing.
/// </summary>
public sealed class GUIUpgrade : Component
{
    public const string LEVEL_FORMAT = "等级 {0}";
    public const string MAX_LEVEL_TEXT = "最高";

    [Tunable]
    private UiImage? _iconImage = null;

    [Tunable]
    private UiImage? _lockedImage = null;

    [Tunable]
    private UiButton? _button = null;

    [Tunable]
    private List<UiLabel> _priceLabels = new();

    [Tunable]
    private UiLabel? _descriptionLabel = null;

    [Tunable]
    private UiLabel? _levelLabel = null;

    [Tunable]
    private SceneObject? _upgradeAvailableItem = null;

    [Tunable]
    private SceneObject? _inactiveRoot = null;

    [Tunable]
    private SceneObject? _freeRoot = null;

    // Shown for a moment after a purchase (the panel's "upgraded" flash).
    [Tunable]
    private SceneObject? _upgradeFx = null;

    // Shown for a moment when a tap cannot be paid, so a refused tap is never silent.
    [Tunable]
    private SceneObject? _refusedCue = null;

    [Tunable]
    [Range(0.05, 5)]
    private float _cueSeconds = 0.6f;

    // Real seconds after a purchase during which further taps are ignored: a double-click buys once.
    [Tunable]
    [Range(0, 2)]
    private float _tapCooldown = 0.35f;

    private Upgrade? _upgrade;
    private double _ignoreTapsUntil = double.NegativeInfinity;
    private Routine? _fxRoutine;
    private Routine? _cueRoutine;

    /// <summary>A free upgrade was taken (its video was watched); the free offer clears itself.</summary>
    public static event Action? OnFreeUpgradeTaken;

    /// <summary>A tap was refused (too few coins, at the maximum, or no video service for a free upgrade).</summary>
    public event Action? OnRefused;

    public Upgrade? Upgrade => _upgrade;

    public bool IsBuyable { get; private set; }

    public bool IsRefusalShown => _refusedCue.Exists() && _refusedCue.ActiveSelf;

    public static string FormatPrice(double price) => price.ToString("R", CultureInfo.InvariantCulture);

    public void Initialize(Upgrade upgrade)
    {
        _upgrade = upgrade;
        var settings = upgrade.Settings;
        if (_iconImage.Exists())
        {
            _iconImage.Sprite = settings?.Icon;
        }

        if (_lockedImage.Exists())
        {
            _lockedImage.Sprite = settings?.LockedIcon ?? settings?.Icon;
        }

        var price = upgrade.Price;
        var buyable = upgrade.IsFree || (price > 0 && Saves.SoftCurrency.Value >= price);
        IsBuyable = buyable;
        SetShown(_upgradeAvailableItem, buyable);
        SetShown(_inactiveRoot, !buyable);
        SetShown(_freeRoot, upgrade.IsFree);
        foreach (var label in _priceLabels)
        {
            if (label.Exists())
            {
                label.Text = price > 0 ? FormatPrice(price) : string.Empty;
                label.SceneObject.SetActive(!upgrade.IsFree);
            }
        }

        if (_descriptionLabel.Exists())
        {
            _descriptionLabel.Text = upgrade.Description;
        }

        if (_levelLabel.Exists())
        {
            if (price > 0)
            {
                _levelLabel.SetText(LEVEL_FORMAT, upgrade.CurrentLevel);
            }
            else
            {
                _levelLabel.Text = MAX_LEVEL_TEXT;
            }
        }
    }

    /// <summary>The tap: the purchase rule of the upgrades controller, at most once per tap cool-down.</summary>
    public void TapHandler()
    {
        var now = World.Time.RealTimeSinceStartup;
        if (_upgrade is not { } upgrade || now < _ignoreTapsUntil || UpgradesController.Instance is not { } controller)
        {
            return;
        }

        if (upgrade.IsFree)
        {
            var requested = RewardedVideo.Show(World, UpgradesController.FREE_UPGRADE_PLACEMENT, () =>
            {
                // The offer clears the mark when told; clearing it here too keeps a second grant from paying again.
                if (this.Exists() && controller.TakeFree(upgrade, RaiseFreeUpgradeTaken))
                {
                    Bought();
                }
            });
            if (!requested)
            {
                Refuse();
                return;
            }

            // A failed or skipped video never calls back; the next tap after the cool-down may ask again.
            _ignoreTapsUntil = now + _tapCooldown;
            return;
        }

        if (controller.BuyWithCoins(upgrade))
        {
            _ignoreTapsUntil = now + _tapCooldown;
            Bought();
        }
        else
        {
            Refuse();
        }
    }

    /// <summary>Tells the free offer that its upgrade was taken.</summary>
    internal static void RaiseFreeUpgradeTaken() => OnFreeUpgradeTaken?.Invoke();

    static GUIUpgrade() => StaticResets.Register(ResetEvents);

    internal static void ResetEvents() => OnFreeUpgradeTaken = null;

    protected override void OnCreated()
    {
        SetShown(_upgradeFx, false);
        SetShown(_refusedCue, false);
    }

    protected override void OnBecameActive()
    {
        if (_button.Exists())
        {
            _button.Clicked += TapHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_button.Exists())
        {
            _button.Clicked -= TapHandler;
        }

        SetShown(_upgradeFx, false);
        SetShown(_refusedCue, false);
    }

    private void Bought()
    {
        StopRoutine(_fxRoutine);
        _fxRoutine = _upgradeFx.Exists() ? StartRoutine(Flash(_upgradeFx)) : null;
    }

    private void Refuse()
    {
        OnRefused?.Invoke();
        StopRoutine(_cueRoutine);
        _cueRoutine = _refusedCue.Exists() ? StartRoutine(Flash(_refusedCue)) : null;
    }

    private IEnumerator Flash(SceneObject target)
    {
        target.SetActive(true);
        yield return Wait.RealSeconds(_cueSeconds);
        target.SetActive(false);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
