/*
 * Splits the squad size of the current level into soldiers per tier, using the attached settings.
 */
namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Squad size: soldiers per tier at the current level, highest tier first.</summary>
public sealed class UpgradeQuantity : Upgrade
{
    public const string TYPE_NAME = "Phalanx.Game.Economy.Upgrades.UpgradeQuantity";

    private UpgradeSettingsQuantity? _quantitySettings;

    public UpgradeSettingsQuantity? QuantitySettings => _quantitySettings;

    /// <summary>
    /// Built anew on each read. With the default settings, level 37 counts 37 soldiers: one of tier
    /// 3 (25), two of tier 2 (10) and two of tier 1.
    /// </summary>
    public OrderedDictionary<int, int> Quantity => (_quantitySettings ?? throw new InvalidOperationException("The Quantity upgrade has no Quantity settings attached.")).GetCharactersByLevel(CurrentLevel);

    protected override string RecordTypeName => TYPE_NAME;

    public override void SetSettings(UpgradeSettings? settings)
    {
        base.SetSettings(settings);
        _quantitySettings = settings as UpgradeSettingsQuantity;
    }
}
