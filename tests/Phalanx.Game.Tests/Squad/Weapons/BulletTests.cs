/*
 * Follows bullets from the shot to the hit or the end of their travel, in a rig running at 60
 * frames a second. Tests build a weapon from a data row, with stats where they matter, shoot at a
 * target and step the scene, then look at the recorded hits and the live bullets. They cover
 * range, damage, critical rolls, piercing, pooling and refused shots; a pooled bullet must behave
 * like a new one each time.
 */
using System.Numerics;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class BulletTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The reach is the distance plus OFFSET, and the frames follow from it: 15 units at 10 a
    /// second take about 90 frames, 9 units at 30 take 18.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(4f, 30f)]
    public void A_bullet_travels_its_distance_plus_five_units_then_disappears(float distance, float speed)
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(distance: distance, speed: speed)));
        // Stands far beyond the reach: it only gives the shot a direction and must stay unhurt.
        var far = _rig.Scene.Target(new Vector3(0f, 0f, 200f));
        weapon.Shoot(far);
        var bullet = Assert.Single(_rig.Live<Bullet>());

        var farthest = 0f;
        var frames = 0;
        while (!_rig.IsGone(bullet) && frames < 1000)
        {
            // Recorded before the step, so it ends as the last position seen while the bullet was
            // still alive.
            farthest = bullet.Transform.Position.Z;
            _rig.Scene.Step();
            frames++;
        }

        var step = speed / 60f;
        // The last position lies within one step short of the limit and not past it; the factor
        // 1.01 allows for float rounding.
        Assert.InRange(farthest, distance + Bullet.OFFSET - (1.01f * step), distance + Bullet.OFFSET);
        Assert.InRange(frames, (int)((distance + Bullet.OFFSET) / step), (int)((distance + Bullet.OFFSET) / step) + 1);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void A_hit_deals_row_damage_times_the_damage_stat_along_the_flight_and_ends_the_bullet()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(damage: 10f, push: 0.75f)), _rig.Scene.Stats(damage: 1.5f));
        // The target is 5 units away, so the flight direction is (3, 0, 4) / 5 = (0.6, 0, 0.8).
        var target = _rig.Scene.Target(new Vector3(3f, 0f, 4f));
        weapon.Shoot(target);

        _rig.Scene.Host.RunUntil(() => target.Hits.Count > 0, 120);
        _rig.Scene.Step(2);

        var hit = Assert.Single(target.Hits);
        // Row damage 10 times the damage stat 1.5.
        Assert.Equal(15f, hit.Damage, 4);
        Assert.Equal(0.75f, hit.PushDistance);
        Assert.Equal(0f, hit.PushDuration);
        Assert.False(hit.IsCrit);
        Assert.Equal(0.6f, hit.Direction.X, 3);
        Assert.Equal(0.8f, hit.Direction.Z, 3);
        Assert.Empty(_rig.Live<Bullet>());
    }

    /// <summary>
    /// Pooling means the state of the last flight must be cleared: spent flag, direction and the
    /// targets already hurt. The first target keeps its single hit to show that the second shot
    /// flies only its own way.
    /// </summary>
    [Fact]
    public void A_spent_bullet_is_fired_again_from_the_pool_and_hits_as_a_new_one()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(damage: 10f, distance: 6f, speed: 30f)));
        var first = _rig.Scene.Target(new Vector3(0f, 0f, 3f));
        weapon.Shoot(first);
        var bullet = Assert.Single(_rig.Live<Bullet>());
        // Thirty frames at 30 units a second are 15 units, more than the reach of 11, so the
        // bullet is back in the pool by either end.
        _rig.Scene.Step(30);
        Assert.Single(first.Hits);
        Assert.True(_rig.IsGone(bullet));

        // The same bullet comes back unarmed, unspent and touchable, and hurts the next target once.
        var second = _rig.Scene.Target(new Vector3(3f, 0f, 0f));
        weapon.Shoot(second);
        Assert.Same(bullet, Assert.Single(_rig.Live<Bullet>()));
        Assert.False(bullet.IsSpent);
        _rig.Scene.Step(30);

        Assert.Single(first.Hits);
        var hit = Assert.Single(second.Hits);
        Assert.Equal(10f, hit.Damage, 4);
        Assert.Equal(1f, hit.Direction.X, 3);
        Assert.True(_rig.IsGone(bullet));
    }

    /// <summary>
    /// The travelled distance must start at zero for each shot; a leftover from the first flight
    /// would end the second one early.
    /// </summary>
    [Fact]
    public void A_reused_bullet_travels_its_whole_distance_again()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(distance: 4f, speed: 30f)));
        var far = _rig.Scene.Target(new Vector3(0f, 0f, 200f));
        (Bullet Bullet, int Frames) Fly()
        {
            weapon.Shoot(far);
            var bullet = Assert.Single(_rig.Live<Bullet>());
            var frames = 0;
            while (!_rig.IsGone(bullet) && frames < 1000)
            {
                _rig.Scene.Step();
                frames++;
            }

            return (bullet, frames);
        }

        var first = Fly();
        var second = Fly();
        Assert.Same(first.Bullet, second.Bullet);
        Assert.Equal(first.Frames, second.Frames);
        // 4 + 5 = 9 units at half a unit a frame is 18 frames, with one spare for rounding.
        Assert.InRange(second.Frames, 18, 19);
        Assert.Empty(far.Hits);
    }

    /// <summary>
    /// The two bodies stand side by side with the flight line between them, so one step can report
    /// both contacts. Only the sum is checked: which one is hurt is left open.
    /// </summary>
    [Fact]
    public void A_bullet_touching_two_bodies_in_one_step_hurts_only_one()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(speed: 10f)));
        var left = _rig.Scene.Target(new Vector3(-0.45f, 0f, 5f));
        var right = _rig.Scene.Target(new Vector3(0.45f, 0f, 5f));
        weapon.Shoot(_rig.Scene.Target(new Vector3(0f, 0f, 9f)));

        _rig.Scene.Step(120);

        Assert.Equal(1, left.Hits.Count + right.Hits.Count);
    }

    /// <summary>
    /// Being on the enemy layer is not enough to stop a bullet: the wall there has a collider but
    /// nothing to hurt, and the corpse has no hp left. Both stand in line before the living target,
    /// which must still be hit.
    /// </summary>
    [Fact]
    public void Walls_and_corpses_do_not_stop_a_bullet()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row()));
        var wall = _rig.World.CreateObject("Wall");
        wall.Layer = CombatLayers.ENEMY_LAYER;
        wall.Transform.Position = new Vector3(0f, 0f, 2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var corpse = _rig.Scene.Target(new Vector3(0f, 0f, 4f));
        // The corpse keeps its collider, so the bullet really touches it and has to pass it by for
        // its lack of hp.
        corpse.DestroyCollidersOnDeath = false;
        corpse.RemainHp = 0f;
        var target = _rig.Scene.Target(new Vector3(0f, 0f, 7f));
        weapon.Shoot(target);

        _rig.Scene.Step(120);

        Assert.Single(target.Hits);
        Assert.Empty(corpse.Hits);
    }

    [Theory]
    [InlineData(0.2f, 1f, 0.2)]
    [InlineData(0.2f, 2f, 0.4)]
    [InlineData(0f, 5f, 0.0)]
    public void The_critical_chance_is_the_rows_times_the_stat(float rowChance, float stat, double expected)
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(critChance: rowChance)), _rig.Scene.Stats(critChance: stat));
        var target = _rig.Scene.Target(new Vector3(0f, 0f, 500f));
        // No frame is stepped, so all 4000 bullets stay live and can be read. The roll is
        // therefore made when the shot is fired, not when it hits. At a chance of 0.4 the standard
        // deviation is about 0.008, so the tolerance of 0.025 is some three of them.
        const int shots = 4000;
        var crits = 0;
        for (var i = 0; i < shots; i++)
        {
            weapon.Shoot(target);
        }

        foreach (var bullet in _rig.Live<Bullet>())
        {
            crits += bullet.IsCrit ? 1 : 0;
        }

        Assert.InRange(crits / (double)shots, expected - 0.025, expected + 0.025);
    }

    [Fact]
    public void The_same_seed_rolls_the_same_critical_hits()
    {
        // Each call builds its own rig from the seed, so no random state carries over between the
        // compared runs.
        static bool[] Roll(int seed)
        {
            using var rig = new WeaponRig(seed);
            var weapon = rig.Weapon<WeaponPistol>(rig.Pistol(WeaponRig.Row(critChance: 0.5f)));
            var target = rig.Scene.Target(new Vector3(0f, 0f, 500f));
            for (var i = 0; i < 64; i++)
            {
                weapon.Shoot(target);
            }

            // Sorting by object id makes the comparison independent of the order in which live
            // bullets are listed.
            return rig.Live<Bullet>().OrderBy(b => b.SceneObject.Id).Select(b => b.IsCrit).ToArray();
        }

        Assert.Equal(Roll(42), Roll(42));
        // Shows that the rolls do depend on the seed; a constant result would pass the line above.
        Assert.NotEqual(Roll(42), Roll(43));
    }

    [Fact]
    public void A_critical_bullet_deals_the_critical_multiplier_times_the_damage()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row(damage: 10f, critChance: 1f, critMultiplier: 2.5f)), _rig.Scene.Stats(damage: 2f));
        var target = _rig.Scene.Target(new Vector3(0f, 0f, 5f));
        weapon.Shoot(target);

        _rig.Scene.Step(60);

        var hit = Assert.Single(target.Hits);
        Assert.True(hit.IsCrit);
        // 10 from the row × 2 from the stat × 2.5 for the critical hit.
        Assert.Equal(50f, hit.Damage, 4);
    }

    /// <summary>
    /// The row's critical chance is 1 and its multiplier 3, yet each hit must be plain: 30 × 1.5 =
    /// 45.
    /// </summary>
    [Fact]
    public void A_piercing_bullet_hurts_everything_on_its_way_once_and_is_never_critical()
    {
        var weapon = _rig.Weapon<WeaponSniperRifle>(
            _rig.Scene.Row<SniperRiffleInfo>(WeaponRig.Row(damage: 30f, distance: 20f, speed: 40f, critChance: 1f, critMultiplier: 3f)),
            _rig.Scene.Stats(damage: 1.5f),
            bullet: "Piercing");
        // With 1000 hp they survive the first hit, so a second touch by the same bullet would show
        // as another hit.
        var row = new[] { 4f, 8f, 12f }.Select(z => _rig.Scene.Target(new Vector3(0f, 0f, z), hp: 1000f)).ToList();
        // The row's 20 units plus the offset of 5 end at 25, just short of this one.
        var beyond = _rig.Scene.Target(new Vector3(0f, 0f, 26f), hp: 1000f);
        weapon.Shoot(row[0]);

        _rig.Scene.Step(120);

        Assert.All(row, t =>
        {
            var hit = Assert.Single(t.Hits);
            Assert.Equal(45f, hit.Damage, 4);
            Assert.False(hit.IsCrit);
        });
        Assert.Empty(beyond.Hits);
        Assert.Empty(_rig.Live<Bullet>());
    }

    [Fact]
    public void A_shot_at_a_missing_or_destroyed_target_does_nothing()
    {
        var weapon = _rig.Weapon<WeaponPistol>(_rig.Pistol(WeaponRig.Row()));
        var shots = 0;
        weapon.OnShooted += () => shots++;
        var gone = _rig.Scene.Target(new Vector3(0f, 0f, 5f));
        _rig.World.Destroy(gone.SceneObject);
        // Lets the destruction go through before the shot.
        _rig.Scene.Step();

        weapon.Shoot(gone);

        Assert.Empty(_rig.Live<Bullet>());
        Assert.Equal(0, shots);
        // A shot at a living target raises the event, which proves that the zero above was not a
        // dead subscription.
        weapon.Shoot(_rig.Scene.Target(new Vector3(0f, 0f, 5f)));
        Assert.Equal(1, shots);
    }

    /// <summary>
    /// A rocket needs a rocket row; the launcher accepts a pistol row when built, and the mismatch
    /// surfaces only at the first shot.
    /// </summary>
    [Fact]
    public void A_bullet_armed_with_the_wrong_row_kind_is_refused()
    {
        var weapon = _rig.Weapon<WeaponRocketLauncher>(_rig.Pistol(WeaponRig.Row()), bullet: "Rocket");
        Assert.Throws<ArgumentException>(() => weapon.Shoot(_rig.Scene.Target(new Vector3(0f, 0f, 5f))));
    }
}
