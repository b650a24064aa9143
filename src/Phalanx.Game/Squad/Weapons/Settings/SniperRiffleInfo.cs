namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>A bullet row with nothing of its own; the type pairs the row with its weapon.</summary>
public class SniperRiffleInfo : SimleBulletWeaponInfo
{
}
