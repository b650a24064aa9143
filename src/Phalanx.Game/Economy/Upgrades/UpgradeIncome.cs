/*
 * Computes the income factor from the current level and the attached settings, in double
 * precision, unlike the float factors of damage and attack speed.
 */
namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Income multiplier at the current level.</summary>
public sealed class UpgradeIncome : Upgrade
{
    public const string TYPE_NAME = "Phalanx.Game.Economy.Upgrades.UpgradeIncome";

    private UpgradeSettingsIncome? _incomeSettings;

    public UpgradeSettingsIncome? IncomeSettings => _incomeSettings;

    /// <summary>
    /// Level 1 gives the bare base value, as the step is multiplied by level - 1.
    /// </summary>
    public double Multiplier => (_incomeSettings ?? throw new InvalidOperationException("The Income upgrade has no Income settings attached.")).GetMultiplierByLevel(CurrentLevel);

    protected override string RecordTypeName => TYPE_NAME;

    public override void SetSettings(UpgradeSettings? settings)
    {
        base.SetSettings(settings);
        // Null or another settings kind leaves this null, so Multiplier throws.
        _incomeSettings = settings as UpgradeSettingsIncome;
    }
}
