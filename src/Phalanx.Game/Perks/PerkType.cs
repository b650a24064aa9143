namespace Phalanx.Game.Perks;

/// <summary>The designer's category of a perk.</summary>
public enum PerkType
{
    None = 0,
    ShockWave = 1,
    Grenade = 2,
    Placeholder = 3,
}
