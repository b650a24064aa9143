namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>The weapon perk of this weapon kind.</summary>
public sealed class PerkShotgunSettings : PerkWeaponSettings
{
}
