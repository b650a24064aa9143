/*
 * Runs the shipped weapon, projectile and effect templates in a CombatScene built on the real
 * content folder, so a broken template fails here. One theory checks how each gun is put together;
 * the other tests fire or activate a single weapon and read the damage from the targets' Hits. The
 * firing tests pass their own numbers to Initialize, so the expected damage does not depend on the
 * shipped tier rows.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Effects;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class WeaponContentTests : IDisposable
{
    /// <summary>
    /// Without a content folder the constructor throws, so each test fails at once with a clear
    /// reason.
    /// </summary>
    private readonly CombatScene _scene = new(1, ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("no content folder"));

    public void Dispose() => _scene.Dispose();

    private World World => _scene.World;

    /// <summary>
    /// Path, exact weapon class and exact bullet class. The enemy gun reuses the pistol classes and
    /// differs by its bullet's layer.
    /// </summary>
    public static TheoryData<string, Type, Type> BulletWeapons => new()
    {
        { "Weapons/Pistol", typeof(WeaponPistol), typeof(Bullet) },
        { "Weapons/AssaultRifle", typeof(WeaponAssaultRifle), typeof(Bullet) },
        { "Weapons/SniperRifle", typeof(WeaponSniperRifle), typeof(BulletPiercing) },
        { "Weapons/Shotgun", typeof(WeaponShotgun), typeof(Bullet) },
        { "Weapons/RocketLauncher", typeof(WeaponRocketLauncher), typeof(BulletRocket) },
        { "Weapons/TeslaGun", typeof(WeaponTeslaGun), typeof(BulletTesla) },
        { "Weapons/EnemyGun", typeof(WeaponPistol), typeof(Bullet) },
    };

    [Theory]
    [MemberData(nameof(BulletWeapons))]
    public void Each_gun_has_a_model_a_muzzle_ahead_of_it_a_quiet_flash_and_its_own_kind_of_bullet(string path, Type weaponType, Type bulletType)
    {
        var obj = World.Instantiate(path);
        // Looks the weapon up by its base class and then compares the exact type, so a template
        // with the wrong gun fails with both types named.
        var weapon = Assert.IsAssignableFrom<WeaponSingleBullet>(obj.GetComponent<WeaponBase>());
        Assert.Equal(weaponType, weapon.GetType());
        Assert.NotNull(obj.GetComponentInChildren<Phalanx.Engine.Rendering.MeshRenderer>());
        // The muzzle must be a transform of its own, more than 0.2 ahead along z, the direction
        // these weapons face.
        Assert.NotSame(weapon.Transform, weapon.Muzzle);
        Assert.True(weapon.Muzzle.LocalPosition.Z > 0.2f);
        var flash = Assert.IsType<ParticleEffect>(weapon.ShootFx);
        // The flash must wait for a shot; the pistol test below sees it start.
        Assert.False(flash.IsPlaying);

        var bullet = World.Instantiate(weapon.BulletTemplate!);
        // The lookup also finds classes derived from Bullet, so the exact kind is compared
        // separately.
        var kind = bullet.GetComponent<Bullet>()!;
        Assert.Equal(bulletType, kind.GetType());
        var trigger = bullet.GetComponent<SphereCollider>()!;
        Assert.True(trigger.IsTrigger);
        var enemyGun = path.EndsWith("EnemyGun", StringComparison.Ordinal);
        // The layer decides whom a bullet can hit, so an enemy gun with a player bullet would hurt
        // the wrong side.
        Assert.Equal(enemyGun ? CombatLayers.ENEMY_BULLET_LAYER : CombatLayers.PLAYER_BULLET_LAYER, bullet.Layer);
    }

    [Fact]
    public void The_shipped_pistol_fires_a_bullet_that_hurts_an_enemy_and_flashes()
    {
        var weapon = (WeaponSingleBullet)World.Instantiate("Weapons/Pistol").GetComponent<WeaponBase>()!;
        weapon.Initialize(_scene.Row<SimleBulletWeaponInfo>(WeaponRig.Row(damage: 12f, speed: 25f)), _scene.Stats());
        var enemy = _scene.Target(new Vector3(0f, 0f, 6f));

        weapon.Shoot(enemy);
        Assert.True(weapon.ShootFx!.IsPlaying);
        _scene.Host.RunUntil(() => enemy.Hits.Count > 0, 60);

        // Checked directly after the hit, before the further steps give the effect time to end.
        // Those steps also show that the bullet does not hit the enemy twice.
        Assert.Contains(World.FindAll<ParticleEffect>(), fx => fx.SceneObject.Name == "Hit_FX");
        _scene.Step(60);
        Assert.Equal(12f, Assert.Single(enemy.Hits).Damage, 4);
    }

    [Fact]
    public void The_shipped_rocket_bursts_with_its_explosion_and_the_soldier_bullet_layer_misses_soldiers()
    {
        var launcher = (WeaponSingleBullet)World.Instantiate("Weapons/RocketLauncher").GetComponent<WeaponBase>()!;
        // Direct and splash damage differ on purpose: the enemy that is struck takes 30, not 40,
        // while the neighbour 1.5 away, inside the radius of 3, takes only 10.
        launcher.Initialize(_scene.Row<RocketInfo>(WeaponRig.Row(damage: 30f, extra: ", \"splashDamage\": 10, \"explodeRadius\": 3")), _scene.Stats());
        // The soldier stands in the line of fire, halfway to the enemy, so the rocket has to pass
        // through him and the blast must spare him too.
        var soldier = _scene.Target(new Vector3(0f, 0f, 3f), layer: CombatLayers.PLAYER_LAYER);
        var enemy = _scene.Target(new Vector3(0f, 0f, 6f));
        var neighbour = _scene.Target(new Vector3(1.5f, 0f, 6f));

        launcher.Shoot(enemy);
        _scene.Step(60);

        Assert.Empty(soldier.Hits);
        Assert.Equal(30f, Assert.Single(enemy.Hits).Damage, 4);
        Assert.Equal(10f, Assert.Single(neighbour.Hits).Damage, 4);
        // The effect must be active; an explosion object that is still switched off does not
        // count.
        Assert.Contains(World.FindAll<ParticleEffect>(), fx => fx.SceneObject.Name == "Explosion_FX" && fx.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_shipped_grenade_rises_through_its_arc_and_lands_on_the_ground()
    {
        var launcher = (WeaponGrenade)World.Instantiate("Weapons/GrenadeLauncher").GetComponent<WeaponBase>()!;
        // Starting one unit up makes the grenade slide down to the ground while its clip lifts the
        // model.
        launcher.Transform.Position = new Vector3(0f, 1f, 0f);
        launcher.Initialize(1f, 60f, 2f);
        var enemy = _scene.Target(new Vector3(8f, 0f, 0f));

        launcher.Shoot(enemy);
        var grenade = World.FindFirst<Grenade>()!;
        var model = grenade.Transform.Find("Model/Mesh")!;
        var highest = 0f;
        // The condition runs at each step, so it also serves to record the greatest height of the
        // model until the grenade has landed.
        _scene.Host.RunUntil(
            () =>
            {
                highest = MathF.Max(highest, model.Position.Y);
                return grenade.IsLanded;
            },
            120);
        _scene.Step(2);

        Assert.InRange(highest, 2.5f, 3.5f); // the clip's 2.5 over a slide from 1 down to 0
        Assert.Equal(0f, model.Position.Y, 2);
        Assert.Equal(60f, Assert.Single(enemy.Hits).Damage);
    }

    [Fact]
    public void The_shipped_aim_mark_fills_in_its_duration_and_strikes_soldiers()
    {
        var obj = World.Instantiate("Projectiles/AimMark");
        var mark = obj.GetComponent<AimMark>()!;
        var soldier = _scene.Target(new Vector3(1f, 0f, 0f), layer: CombatLayers.PLAYER_LAYER);
        var enemy = _scene.Target(new Vector3(-1f, 0f, 0f));
        // The first three values used here are a duration of 2, a radius of 2.5, seen below as a
        // body scale of 5, and the damage of 40 as fourth argument.
        mark.Initialize(new AimMarkInfo(2f, 2.5f, 3, 40f, World.Content.LoadTemplate("FX/Strike_FX")));
        var fill = obj.Transform.Find("Disc/Fill")!;

        _scene.Step(60);
        // Dividing by the rest size turns the scale into a filled share, which should be near one
        // half after 60 steps, one of the two seconds.
        var halfway = fill.LocalScale.X / 0.96f; // the disc's rest size
        // Brings the total to 121 steps, one past the full duration, so the fill is complete
        // before the strike.
        _scene.Step(61);
        mark.Activate();

        Assert.Equal(5f, mark.MarkBody!.LocalScale.X, 4);
        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.Equal(0.96f, fill.LocalScale.X, 2);
        Assert.Equal(40f, Assert.Single(soldier.Hits).Damage);
        // The enemy stands as far from the centre as the soldier, so only the layer can have
        // spared it.
        Assert.Empty(enemy.Hits);
    }

    [Fact]
    public void The_melee_club_reaches_two_units()
    {
        var club = (WeaponMelee)World.Instantiate("Weapons/Melee").GetComponent<WeaponBase>()!;
        Assert.Equal(2f, club.DistanceToHit);
        Assert.True(club.Damage > 0f);
    }
}
