using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Damage: a multiplier per level that becomes the squad's DAMAGE stat.</summary>
public sealed class UpgradeSettingsDamage : UpgradeSettings
{
    [Tunable]
    [Range(0, 1000)]
    private float _baseValue = 1;

    [Tunable]
    [Range(0, 1000)]
    private float _incrementation = 0;

    public UpgradeSettingsDamage()
    {
    }

    public UpgradeSettingsDamage(UpgradePriceSettings price, float baseValue, float incrementation)
    {
        SetCommon(UpgradeType.Damage, price, "Damage");
        _baseValue = baseValue;
        _incrementation = incrementation;
    }

    public float BaseValue => _baseValue;

    public float Incrementation => _incrementation;

    protected override UpgradeType ExpectedType => UpgradeType.Damage;

    /// <summary>The effect at level <paramref name="level"/>: the base value plus one step per level above 1.</summary>
    public float GetMultiplierByLevel(int level) => _baseValue + (_incrementation * (level - 1));

    protected override Upgrade CreateUpgradeInternal() => new UpgradeDamage();
}
