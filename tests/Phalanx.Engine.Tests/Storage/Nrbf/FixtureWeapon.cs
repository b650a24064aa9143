/*
 * Serialized lists hold these numbers, so Pistol and Shotgun give [0, 2].
 */
namespace Phalanx.Engine.Tests.Storage.Nrbf;

public enum FixtureWeapon
{
    Pistol = 0,
    Rifle = 1,
    Shotgun = 2,
}
