using System.Text.Json.Serialization;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>
/// The designer data of one upgrade kind: its kind, icons, description, price line and effect line.
/// Files name their concrete kind ("kind": "damage"), so the controller's mixed list loads
/// through this base type.
/// </summary>
[JsonConverter(typeof(UpgradeSettingsJsonConverter))]
public abstract class UpgradeSettings : SettingsAsset, IContentValidation
{
    [Tunable]
    private UpgradeType type = UpgradeType.None;

    // Image content paths; the upgrade panel draws them.
    [Tunable]
    private string? _icon = null;

    [Tunable]
    private string? _lockedIcon = null;

    [Tunable]
    private string _description = string.Empty;

    [Tunable]
    private UpgradePriceSettings _priceSettings = new();

    public UpgradeType Type => type;

    public string? Icon => _icon;

    /// <summary>Shown while the upgrade cannot be bought.</summary>
    public string? LockedIcon => _lockedIcon;

    /// <summary>Shown on the upgrade button.</summary>
    public string Description => _description;

    public UpgradePriceSettings PriceSettings => _priceSettings;

    /// <summary>A new upgrade of this kind at level 1, with these settings attached.</summary>
    public Upgrade CreateUpgrade()
    {
        var upgrade = CreateUpgradeInternal();
        upgrade.Type = type;
        upgrade.SetSettings(this);
        return upgrade;
    }

    /// <summary>The price of buying the next level while at <paramref name="currentLevel"/>.</summary>
    public virtual double GetPrice(int currentLevel) => _priceSettings.GetPrice(currentLevel);

    public void Validate(ContentValidation validation)
    {
        validation.Require(type != UpgradeType.None && Enum.IsDefined(type), "type", "must name the upgrade kind");
        validation.Require(type == ExpectedType, "type", $"must be {ExpectedType} for {GetType().Name}");
        ValidateEffect(validation);
    }

    /// <summary>The kind that goes with this settings class.</summary>
    protected abstract UpgradeType ExpectedType { get; }

    protected abstract Upgrade CreateUpgradeInternal();

    protected virtual void ValidateEffect(ContentValidation validation)
    {
    }

    /// <summary>Code-built settings (tests, tools); content files set these fields by name.</summary>
    protected void SetCommon(UpgradeType upgradeType, UpgradePriceSettings price, string description)
    {
        type = upgradeType;
        _priceSettings = price;
        _description = description;
    }
}
