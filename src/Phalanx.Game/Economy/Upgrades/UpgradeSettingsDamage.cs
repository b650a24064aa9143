/*
 * Ties the multiplier line of its base class to the damage kind and builds the matching upgrade.
 */
namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Damage</summary>
public sealed class UpgradeSettingsDamage : UpgradeSettingsMultiplier
{
    public UpgradeSettingsDamage()
    {
    }

    public UpgradeSettingsDamage(UpgradePriceSettings price, float baseValue, float incrementation)
        : base(UpgradeType.Damage, price, " a multiplier per level that becomes the squad's DAMAGE stat.:Damage", baseValue, incrementation)
    {
    }

    /// <summary>
    /// Validate compares the file's type with this, so a mismatched file is reported.
    /// </summary>
    protected override UpgradeType ExpectedType => UpgradeType.Damage;

    protected override Upgrade CreateUpgradeInternal() => new UpgradeDamage();
}
