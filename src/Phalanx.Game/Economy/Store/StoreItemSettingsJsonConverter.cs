/*
 * Lets a file typed as the abstract StoreItemSettings load as a concrete item class, chosen by its
 * kind name through the table below.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Store;

/// <summary>The content kinds of <see cref="StoreItemSettings"/> files.</summary>
public sealed class StoreItemSettingsJsonConverter : ContentKindConverter<StoreItemSettings>
{
    /// <summary>
    /// Kind names match whatever their case, so "Perk" also finds "perk".
    /// </summary>
    private static readonly Dictionary<string, Type> KindTable = new(StringComparer.OrdinalIgnoreCase)
    {
        ["skinHead"] = typeof(StoreItemSkinHeadSettings),
        ["currency"] = typeof(StoreItemCurrencySettings),
        ["perk"] = typeof(StoreItemPerkSettings),
    };

    protected override IReadOnlyDictionary<string, Type> Kinds => KindTable;
}
