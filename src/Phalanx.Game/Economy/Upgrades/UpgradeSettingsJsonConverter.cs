/*
 * Picks the concrete settings class for an upgrade file by its kind name, ignoring case.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>The content kinds of <see cref="UpgradeSettings"/> files.</summary>
public sealed class UpgradeSettingsJsonConverter : ContentKindConverter<UpgradeSettings>
{
    /// <summary>
    /// A new kind needs an entry here and, for its saved upgrade, a case in Upgrade.FromNrbf.
    /// </summary>
    private static readonly Dictionary<string, Type> KindTable = new(StringComparer.OrdinalIgnoreCase)
    {
        ["quantity"] = typeof(UpgradeSettingsQuantity),
        ["attackSpeed"] = typeof(UpgradeSettingsAttackSpeed),
        ["income"] = typeof(UpgradeSettingsIncome),
        ["damage"] = typeof(UpgradeSettingsDamage),
    };

    protected override IReadOnlyDictionary<string, Type> Kinds => KindTable;
}
