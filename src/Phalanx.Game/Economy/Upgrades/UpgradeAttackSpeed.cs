/*
 * Turns the saved level into an attack speed factor by asking the attached settings. SetSettings
 * must run first, since loading restores only level and kind.
 */
namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Attack speed multiplier at the current level.</summary>
public sealed class UpgradeAttackSpeed : Upgrade
{
    /// <summary>
    /// Upgrade.FromNrbf picks this class by this text, so changing it makes older saves throw.
    /// </summary>
    public const string TYPE_NAME = "Phalanx.Game.Economy.Upgrades.UpgradeAttackSpeed";

    private UpgradeSettingsAttackSpeed? _attackSpeedSettings;

    public UpgradeSettingsAttackSpeed? AttackSpeedSettings => _attackSpeedSettings;

    public float Multiplier => (_attackSpeedSettings ?? throw new InvalidOperationException("The AttackSpeed upgrade has no AttackSpeed settings attached.")).GetMultiplierByLevel(CurrentLevel);

    protected override string RecordTypeName => TYPE_NAME;

    public override void SetSettings(UpgradeSettings? settings)
    {
        base.SetSettings(settings);
        // Settings of another kind become null here, and Multiplier then throws.
        _attackSpeedSettings = settings as UpgradeSettingsAttackSpeed;
    }
}
