/*
 * Fires a shotgun once on a WeaponRig and compares the headings of the live bullets with the
 * expected fan. Angles are measured by Aim.SignedAngle from the horizontal aim to the target, and
 * the last test pins the sign that these figures rely on.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class ShotgunTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The fan step is twice the hit angle divided by the count, starting at minus the angle and
    /// stopping before plus the angle. For 30 and 3 the step is 20: -30, -10, 10. For 30 and 2.5 it
    /// is 24: -30, -6, 18, so a fraction adds a bullet. A count of 0 leaves the aimed bullet alone.
    /// </summary>
    [Theory]
    [InlineData(30f, 3f, new[] { 0f, -30f, -10f, 10f })]
    [InlineData(20f, 4f, new[] { 0f, -20f, -10f, 0f, 10f })]
    [InlineData(30f, 2.5f, new[] { 0f, -30f, -6f, 18f })]
    [InlineData(15f, 0f, new[] { 0f })]
    public void A_shot_fires_the_aimed_bullet_then_a_fan_from_minus_the_hit_angle(float hitAngle, float bulletsCount, float[] expectedDegrees)
    {
        // The invariant culture keeps 2.5 written with a point, as JSON requires.
        var extra = string.Format(CultureInfo.InvariantCulture, ", \"hitAngle\": {0}, \"bulletsCount\": {1}", hitAngle, bulletsCount);
        var weapon = _rig.Weapon<WeaponShotgun>(_rig.Scene.Row<ShotgunInfo>(WeaponRig.Row(extra: extra)));
        weapon.Transform.Rotation = Phalanx.Engine.MathUtil.FromEulerDegrees(new Vector3(0f, 70f, 0f)); // the fan follows the target, not the facing
        var target = _rig.Scene.Target(new Vector3(8f, 3f, 6f));
        var shots = 0;
        weapon.OnShooted += () => shots++;

        weapon.Shoot(target);

        var aim = Aim.Horizontal(Vector3.Zero, target.Position);
        // Sorting by object id puts the bullets in creation order, so the aimed one is compared
        // first.
        var angles = _rig.Live<Bullet>().OrderBy(b => b.SceneObject.Id).Select(b => Aim.SignedAngle(aim, b.Forward)).ToArray();
        Assert.Equal(expectedDegrees.Length, angles.Length);
        for (var i = 0; i < angles.Length; i++)
        {
            Assert.Equal(expectedDegrees[i], angles[i], 2);
        }

        // The target stands 3 units up, yet the bullets must fly level.
        Assert.All(_rig.Live<Bullet>(), b => Assert.Equal(0f, b.Forward.Y, 5));
        Assert.Equal(1, shots);
    }

    [Fact]
    public void Positive_turns_go_from_forward_to_the_right()
    {
        var right = Aim.TurnAboutVertical(Vector3.UnitZ, 90f);
        Assert.Equal(1f, right.X, 5);
        Assert.Equal(0f, right.Z, 5);
        Assert.Equal(90f, Aim.SignedAngle(Vector3.UnitZ, right), 3);
    }
}
