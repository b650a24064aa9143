using Phalanx.Engine.Content;
using Phalanx.Game.Perks;

namespace Phalanx.Game.Economy.Store;

/// <summary>A perk the player can unlock; unlocked perks form the pool of the level-up offers.</summary>
public sealed class StoreItemPerkSettings : StoreItemSettings, IContentValidation
{
    [Tunable]
    private PerkSettings? _perkSettings = null;

    public PerkSettings? PerkSettings => _perkSettings;

    /// <summary>Sets the perk from code (tests, tools).</summary>
    public void SetPerkSettings(PerkSettings perkSettings) => _perkSettings = perkSettings;

    public void Validate(ContentValidation validation) =>
        validation.Require(_perkSettings is not null, "perkSettings", "must name the perk this item unlocks");
}
