/*
 * Computes the damage factor from the current level and the attached settings, which must be set
 * before Multiplier is read.
 */
namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Damage multiplier at the current level.</summary>
public sealed class UpgradeDamage : Upgrade
{
    public const string TYPE_NAME = "Phalanx.Game.Economy.Upgrades.UpgradeDamage";

    private UpgradeSettingsDamage? _damageSettings;

    public UpgradeSettingsDamage? DamageSettings => _damageSettings;

    /// <summary>
    /// With base 1 and step 0.5, level 3 gives 1 + 0.5 * 2 = 2.
    /// </summary>
    public float Multiplier => (_damageSettings ?? throw new InvalidOperationException("The Damage upgrade has no Damage settings attached.")).GetMultiplierByLevel(CurrentLevel);

    protected override string RecordTypeName => TYPE_NAME;

    public override void SetSettings(UpgradeSettings? settings)
    {
        // The base keeps its own reference, which Price and Description read.
        base.SetSettings(settings);
        _damageSettings = settings as UpgradeSettingsDamage;
    }
}
