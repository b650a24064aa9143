/*
 * Checks the angle limits of Facing: each case turns a part above the origin away from a target on
 * +z and asks SoldierMayShoot and TurretMayShoot, which allow different angles.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Combat;

public sealed class FacingTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(15f, true, true)]
    [InlineData(17f, true, false)]
    [InlineData(-17f, true, false)]
    [InlineData(20f, false, false)]
    [InlineData(-20f, false, false)]
    [InlineData(180f, false, false)]
    public void Soldiers_shoot_within_about_18_degrees_and_turrets_within_about_16(float degreesOff, bool soldier, bool turret)
    {
        var part = _scene.World.CreateObject("UpperBody").Transform;
        part.Position = new Vector3(0f, 1.2f, 0f);
        // With no turn the part looks along +z at the target, so degreesOff is the whole error; 17
        // falls between the two limits and splits soldier from turret.
        part.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, degreesOff, 0f));
        var target = new Vector3(0f, 0f, 10f); // lower than the part: heights do not count

        Assert.Equal(soldier, Facing.SoldierMayShoot(part, target));
        Assert.Equal(turret, Facing.TurretMayShoot(part, target));
    }
}
