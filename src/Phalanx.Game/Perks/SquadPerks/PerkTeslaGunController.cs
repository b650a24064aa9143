namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>The weapon perk controller of this weapon kind; its settings name the weapon.</summary>
public sealed class PerkTeslaGunController : PerkWeaponController
{
}
