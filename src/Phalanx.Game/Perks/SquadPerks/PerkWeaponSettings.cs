/*
 * Carries the weapon that PerkWeaponController gives to a pistol soldier. Validate demands one
 * because the controller's Check returns at once when it is null, leaving the perk with no effect.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>A special weapon handed to one pistol soldier of the squad.</summary>
public abstract class PerkWeaponSettings : PerkSettings
{
    [Tunable]
    private WeaponSettings? _settings = null;

    public WeaponSettings? WeaponSettings => _settings;

    internal void SetWeaponSettings(WeaponSettings settings) => _settings = settings;

    public override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        validation.Require(_settings is not null, "settings", "must name the weapon settings the perk hands out");
    }
}
