/*
 * Runs soldiers created by a squad in a headless world and checks how they aim, fire, take damage,
 * die and change weapons. Many tests get their soldier from OneSoldier and then step the host,
 * since aiming and firing happen frame by frame. Attacking.IsReady turning false is taken as the
 * sign that a shot was fired. GameEvents is static, and the shared collection keeps these tests
 * from running in parallel with others in it.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Squad.Characters;

[Collection(StaticsCollection.Name)]
public sealed class PlayerCharacterTests
{
    /// <summary>
    /// Gives an offset on the ground, measured from +Z towards +X: 90 degrees at distance 5 is (5,
    /// 0, 0), and 20 degrees is about (1.71, 0, 4.70).
    /// </summary>
    private static Vector3 AtAngle(float degrees, float distance) =>
        new(MathF.Sin(degrees * MathUtil.Deg2Rad) * distance, 0f, MathF.Cos(degrees * MathUtil.Deg2Rad) * distance);

    /// <summary>
    /// Activate comes last, because a soldier in a squad that is not activated does not shoot.
    /// Tests that need an idle soldier do these steps themselves.
    /// </summary>
    private static PlayerCharacter OneSoldier(SquadWorld w, int tier = 1)
    {
        w.Start();
        w.Squad.AddCharacters(1, tier, Vector3.Zero, true);
        w.Squad.Activate();
        return w.Squad.Characters[0];
    }

    [Fact]
    public void ATargetTwentyDegreesOffIsNotShotUntilTheUpperBodyTurnsWithinEighteen()
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        // The rotator would turn the torso to the target, so it is removed, and a frame is run,
        // before the test sets the angle by hand.
        w.World.Destroy(soldier.GetComponentInChildren<RotatorToTarget>());
        w.Host.Step();
        var torso = soldier.UpperBody!;
        torso.Rotation = Quaternion.Identity;
        DummyTarget.Create(w.World, soldier.Transform.Position + AtAngle(20f, 5f));

        // The torso faces +Z and the target is 20 degrees off, beyond the limit of 18, so five
        // frames must pass without a shot.
        w.Host.Step(5);
        Assert.True(soldier.Attacking!.IsReady);

        // Turning 10 degrees towards the target leaves 20 - 10 = 10 degrees, inside the limit.
        torso.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 10f, 0f));
        w.Host.Step();
        Assert.False(soldier.Attacking.IsReady);
    }

    [Fact]
    public void TheUpperBodyTurnsToTheTargetShootsAndTurnsBackWhenItDies()
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        var target = DummyTarget.Create(w.World, soldier.Transform.Position + AtAngle(90f, 5f));
        var animator = soldier.GetComponentInChildren<PlayerAnimationsController>()!.Animator!;

        var frames = w.Host.RunUntil(() => !soldier.Attacking!.IsReady, 60);
        // The lower bound rules out a shot on the first frame, before the torso has had time to
        // turn.
        Assert.InRange(frames, 2, 30);
        // The target is along +X, and a dot product above 0.95 means the torso is within about 18
        // degrees of it.
        Assert.True(Vector3.Dot(soldier.UpperBody!.Forward, Vector3.UnitX) > 0.95f);
        w.Host.Step();
        Assert.True(animator.IsInState("Fire"));

        target.Kill();
        // The torso has 0.4 seconds to swing back; above 0.99 means within about 8 degrees of the
        // body's direction.
        w.Host.RunSeconds(0.4f);
        Assert.True(Vector3.Dot(soldier.UpperBody.Forward, soldier.Transform.Forward) > 0.99f, $"torso {soldier.UpperBody.Forward}, body {soldier.Transform.Forward}");
    }

    [Fact]
    public void InactiveTargetingNeverShoots()
    {
        using var w = new SquadWorld();
        w.Start();
        w.Squad.AddCharacters(1, 1, Vector3.Zero, true);
        var soldier = w.Squad.Characters[0];
        // The target stands straight ahead, so aiming cannot be what holds the shot back; only the
        // missing Activate call does.
        DummyTarget.Create(w.World, soldier.Transform.Position + new Vector3(0f, 0f, 4f));
        w.Host.Step(30);
        Assert.True(soldier.Attacking!.IsReady);

        w.Squad.Activate();
        w.Host.Step(3);
        Assert.False(soldier.Attacking.IsReady);
        w.Squad.Deinitialize();
        Assert.False(soldier.Targeting!.IsActive);
    }

    [Fact]
    public void ForceDestroyRaisesTheSoldiersDeathButNotTheGameWideOne()
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        var deaths = 0;
        soldier.OnDeath += _ => deaths++;

        soldier.ForceDestroy();
        // The frame lets the destroyed object leave the world before Exists is read.
        w.Host.Step();

        Assert.Equal(1, deaths);
        Assert.Empty(w.Deaths);
        Assert.False(soldier.SceneObject.Exists());
    }

    [Fact]
    public void DeathStopsTheSoldierPlaysTheDeathAndRemovesTheBodyAfterTheDelay()
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        // With a second soldier the squad still has a member after the first one dies.
        w.Squad.AddCharacters(1, 6, Vector3.Zero, true);
        var animator = soldier.GetComponentInChildren<PlayerAnimationsController>()!.Animator!;

        // One point more than the full health kills in a single hit, whatever the tier's health
        // is.
        soldier.ApplyDamage(new DamageInfo(soldier.BaseHp + 1f, Vector3.Zero, 0f, 0f, false));
        w.Host.Step(20);

        // Twenty frames after the hit the body is still in the world, but it can no longer walk,
        // aim or be hit, and the squad has already let go of it.
        Assert.True(animator.GetBool(PlayerAnimationsController.IS_KILLED));
        Assert.False(animator.GetBool(PlayerAnimationsController.IS_ALIVE));
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.False(soldier.Agent!.Enabled);
        Assert.Null(soldier.GetComponentInChildren<RotatorToTarget>());
        Assert.Empty(soldier.SceneObject.GetComponentsInChildren<Phalanx.Engine.Physics.Collider>(true));
        Assert.DoesNotContain(soldier, w.Squad.Characters);

        // The removal delay must run out within the twenty frames above plus these 2.1 seconds.
        w.Host.RunSeconds(2.1f);
        Assert.False(soldier.SceneObject.Exists());
    }

    [Fact]
    public void DamageIsIgnoredWhileImmortal()
    {
        using var w = new SquadWorld();
        var soldier = OneSoldier(w);
        soldier.IsImmortal = true;
        soldier.ApplyDamage(new DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        Assert.Equal(soldier.BaseHp, soldier.RemainHp);
        Assert.True(soldier.IsAlive);
    }

    [Fact]
    public void AWeaponChangeReplacesTheWeaponOfEverySoldierAtItsOwnTier()
    {
        using var w = new SquadWorld(withWeapons: true);
        w.Start();
        // Mixing tiers 3 and 1 matters: with a single tier the check below could not tell a
        // soldier's own row from one row shared by the whole squad.
        w.Squad.AddCharacters(1, 3, Vector3.Zero, true);
        w.Squad.AddCharacters(2, 1, Vector3.Zero, true);
        var pistol = w.Weapons!.CurrentSettings!;
        Assert.Equal(WeaponType.Pistol, pistol.WeaponType);
        Assert.All(w.Squad.Characters, c => Assert.Same(pistol, c.WeaponSettings));

        var shotgun = w.Weapons.WeaponSettingsList.First(s => s.WeaponType == WeaponType.Shotgun);
        GameEvents.RaiseWeaponChanged(shotgun);

        Assert.All(w.Squad.Characters, c =>
        {
            var row = shotgun.GetInfoByTier(c.Tier)!;
            Assert.Same(shotgun, c.WeaponSettings);
            Assert.Equal(row.Distance, c.Targeting!.SphereRadius);
            Assert.Equal(row.Cooldown, c.Attacking!.Cooldown);
        });

        // Soldiers created later take the new choice.
        w.Squad.AddCharacters(1, 2, Vector3.Zero, false);
        Assert.Same(shotgun, w.Squad.Characters.First(c => c.Tier == 2).WeaponSettings);
    }

    [Fact]
    public void AWeaponObjectIsMountedOnTheGunReplacesTheTiersOwnModelAndFiresAtTheTarget()
    {
        using var w = new SquadWorld();
        // The only row is for tier 1, the tier OneSoldier creates by default. No crits and no push
        // keep each hit at exactly 7 damage and the target in place.
        var json = """
            { "kind": "pistol", "weaponType": "Pistol", "name": "Pistol", "weaponTemplate": "Weapons/Pistol",
              "pistolInfos": [ { "tier": 1, "distance": 8, "cooldown": 0.5, "damage": 7, "pushDistance": 0, "pushDuration": 0,
                                 "critChance": 0, "critDamageMultiplier": 2, "bulletSpeed": 30 } ] }
            """;
        var settings = System.Text.Json.JsonSerializer.Deserialize<WeaponSettings>(json, w.World.Content.JsonOptions)!;
        var soldier = OneSoldier(w);
        var defaultModel = soldier.WeaponMount!.Find("DefaultModel")!;
        Assert.True(defaultModel.SceneObject.ActiveSelf);

        soldier.SetWeapon(settings);

        Assert.NotNull(soldier.Weapon);
        Assert.Same(soldier.WeaponMount, soldier.Weapon!.Transform.Parent);
        // The tier's own model is hidden, not destroyed, so it can still be inspected here.
        Assert.False(defaultModel.SceneObject.ActiveSelf);

        var target = DummyTarget.Create(w.World, soldier.Transform.Position + new Vector3(0f, 0f, 5f));
        var shots = 0;
        soldier.Weapon.OnShooted += () => shots++;
        w.Host.RunSeconds(1.2f);

        // A cooldown of 0.5 seconds fits shots near 0, 0.5 and 1.0 into 1.2 seconds: three, or two
        // if the first comes late.
        Assert.InRange(shots, 2, 3);
        Assert.True(target.Hits >= 1, "a bullet reached the target");
        // Health is compared with hits, not shots, since the last bullet may still be in flight.
        // Two hits leave 100 - 14 = 86.
        Assert.Equal(100f - (7f * target.Hits), target.RemainHp, 3);
    }
}
