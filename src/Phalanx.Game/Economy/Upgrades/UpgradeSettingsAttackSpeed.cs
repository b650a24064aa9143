/*
 * Ties the multiplier line of its base class to the attack speed kind and builds the matching
 * upgrade.
 */
namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Attack speed</summary>
public sealed class UpgradeSettingsAttackSpeed : UpgradeSettingsMultiplier
{
    public UpgradeSettingsAttackSpeed()
    {
    }

    public UpgradeSettingsAttackSpeed(UpgradePriceSettings price, float baseValue, float incrementation)
        : base(UpgradeType.AttackSpeed, price, " a multiplier per level that feeds the squad's ATTACK_SPEED stat.:Attack speed", baseValue, incrementation)
    {
    }

    protected override UpgradeType ExpectedType => UpgradeType.AttackSpeed;

    /// <summary>
    /// Returned without kind or settings; CreateUpgrade sets both, so call that instead.
    /// </summary>
    protected override Upgrade CreateUpgradeInternal() => new UpgradeAttackSpeed();
}
