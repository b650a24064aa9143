using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Attack speed: a multiplier per level that feeds the squad's ATTACK_SPEED stat.</summary>
public sealed class UpgradeSettingsAttackSpeed : UpgradeSettings
{
    [Tunable]
    [Range(0, 1000)]
    private float _baseValue = 1;

    [Tunable]
    [Range(0, 1000)]
    private float _incrementation = 0;

    public UpgradeSettingsAttackSpeed()
    {
    }

    public UpgradeSettingsAttackSpeed(UpgradePriceSettings price, float baseValue, float incrementation)
    {
        SetCommon(UpgradeType.AttackSpeed, price, "Attack speed");
        _baseValue = baseValue;
        _incrementation = incrementation;
    }

    public float BaseValue => _baseValue;

    public float Incrementation => _incrementation;

    protected override UpgradeType ExpectedType => UpgradeType.AttackSpeed;

    /// <summary>The effect at level <paramref name="level"/>: the base value plus one step per level above 1.</summary>
    public float GetMultiplierByLevel(int level) => _baseValue + (_incrementation * (level - 1));

    protected override Upgrade CreateUpgradeInternal() => new UpgradeAttackSpeed();
}
