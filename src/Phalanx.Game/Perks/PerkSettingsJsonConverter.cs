/*
 * Supplies the table that turns a kind name in perk content into the concrete PerkSettings class
 * to build. The base converter reads the table through Kinds, so a new kind of perk needs an entry
 * here.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Perks.Objects;
using Phalanx.Game.Perks.SquadPerks;

namespace Phalanx.Game.Perks;

/// <summary>The content kinds of <see cref="PerkSettings"/> files.</summary>
public sealed class PerkSettingsJsonConverter : ContentKindConverter<PerkSettings>
{
    /// <summary>
    /// Case does not matter: "Turret" and "turret" find the same type. Entries are set by index, so
    /// a repeated key replaces the earlier type without an exception.
    /// </summary>
    private static readonly Dictionary<string, Type> KindTable = new(StringComparer.OrdinalIgnoreCase)
    {
        ["turret"] = typeof(PerkTurretSettings),
        ["drone"] = typeof(PerkDroneSettings),
        ["grenade"] = typeof(PerkGrenadeSettings),
        ["miner"] = typeof(PerkMinerSettings),
        ["shockwave"] = typeof(PerkShockwaveSettings),
        ["stat"] = typeof(PerkStatSettings),
        ["assaultRiffle"] = typeof(PerkAssaultRiffleSettings),
        ["rocketman"] = typeof(PerkRocketmanSettings),
        ["shotgun"] = typeof(PerkShotgunSettings),
        ["sniperRifle"] = typeof(PerkSniperRifleSettings),
        ["teslaGun"] = typeof(PerkTeslaGunSettings),
        ["selfDestractionExplode"] = typeof(PerkSelfDestractionExplodeSettings),
        ["selfDestractionSlowing"] = typeof(PerkSelfDestractionSlowingSettings),
        ["placeholder"] = typeof(PerkPlaceholderSettings),
    };

    protected override IReadOnlyDictionary<string, Type> Kinds => KindTable;
}
