namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>The weapon kinds the squad can carry; saved as their integer values.</summary>
public enum WeaponType
{
    None = 0,
    Pistol = 1,
    Shotgun = 2,
    Rocket = 3,
    AssaultRifle = 4,
    TeslaGun = 5,
    SniperRifle = 6,
}
