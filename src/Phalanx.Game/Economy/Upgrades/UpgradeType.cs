namespace Phalanx.Game.Economy.Upgrades;

/// <summary>The four permanent upgrades; saved as their integer values.</summary>
public enum UpgradeType
{
    None = 0,
    Quantity = 1,
    AttackSpeed = 2,
    Income = 3,
    Damage = 4,
}
