namespace Phalanx.Game.Squad.Weapons;

/// <summary>A single-bullet weapon; its template and bullet template make the difference.</summary>
public class WeaponPistol : WeaponSingleBullet
{
}
