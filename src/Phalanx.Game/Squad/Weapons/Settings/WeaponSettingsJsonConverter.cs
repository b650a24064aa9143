/*
 * Pairs each kind name a weapon settings file may give with its concrete class, so lists typed as
 * the abstract WeaponSettings can load mixed weapons.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>The content kinds of <see cref="WeaponSettings"/> files.</summary>
public sealed class WeaponSettingsJsonConverter : ContentKindConverter<WeaponSettings>
{
    /// <summary>
    /// Case is ignored, so "Pistol" finds "pistol", but spelling counts: "riffleGun" takes a double
    /// f, "sniperRifle" a single one.
    /// </summary>
    private static readonly Dictionary<string, Type> KindTable = new(StringComparer.OrdinalIgnoreCase)
    {
        ["pistol"] = typeof(WeaponSettingsPistol),
        ["riffleGun"] = typeof(WeaponSettingsRiffleGun),
        ["shotgun"] = typeof(WeaponSettingsShotgun),
        ["rocketLauncher"] = typeof(WeaponSettingsRocketLauncher),
        ["sniperRifle"] = typeof(WeaponSettingsSniperRifle),
        ["teslaGun"] = typeof(WeaponSettingsTeslaGun),
    };

    protected override IReadOnlyDictionary<string, Type> Kinds => KindTable;
}
