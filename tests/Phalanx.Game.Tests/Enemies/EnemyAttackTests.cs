/*
 * Follows the attacks of melee and shooting enemies against a soldier that records the hits it
 * takes. Melee tests start with the soldier in reach and then disturb the swing, by moving the
 * soldier away or killing either side, to show that damage is decided when the blow lands and not
 * when the swing begins. Shooting tests control or watch the torso's aim, since a shot depends on
 * both aim and cooldown. Scenes are set up before the world starts and then stepped until
 * something happens or a frame limit runs out.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Enemies;
using Phalanx.Game.Enemies.Presentation;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

[Collection(StaticsCollection.Name)]
public sealed class EnemyAttackTests : IDisposable
{
    private readonly EnemyWorld _world = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_melee_enemy_hits_when_the_blow_lands_with_or_without_an_event_receiver(bool withReceiver)
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 1.2f));
        if (!withReceiver)
        {
            // Without a receiver no animation event can announce the blow, so the attack must time
            // it by itself and still land in the same window.
            enemy.AttackingBehaviour!.Reciver = null;
        }

        var soldier = _world.Soldier(Vector3.Zero);
        var weapon = enemy.GetComponentInChildren<WeaponMelee>()!;
        var allowed = new List<bool>();
        // Subscribed before the start, because the first swing may forbid movement straight away.
        enemy.OnMovementAvailabilityChanged += allowed.Add;
        _world.Start();

        var start = _world.Now;
        Assert.True(_world.RunUntil(() => soldier.Hits.Count > 0, 120) > 0);
        var struck = _world.Now - start;
        Assert.InRange(struck, 0.45f, 0.7f);
        Assert.Equal(weapon.Damage, soldier.Hits[0].Damage);

        // One swing at a time: the next comes only after the pause that follows the blow.
        _world.Step(3);
        Assert.Single(soldier.Hits);
        Assert.True(_world.RunUntil(() => soldier.Hits.Count > 1, 120) > 0);
        // The first swing forbids movement, the pause after its blow allows it, and the second
        // swing forbids it again. No further permission is there yet, as the run stops at the
        // second blow.
        Assert.Equal(new[] { false, true, false }, allowed);
    }

    [Fact]
    public void A_target_that_steps_out_of_reach_during_the_swing_is_not_hurt()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 1.2f));
        var soldier = _world.Soldier(Vector3.Zero);
        _world.Start();
        // Zero frames is accepted, since the swing may already be under way after the start.
        Assert.True(_world.RunUntil(() => enemy.AttackingBehaviour!.IsHitting, 10) >= 0);

        // The distance grows from 1.2 to 4.2 in mid-swing; the swing plays on to its end, but the
        // blow finds nobody in reach.
        soldier.Transform.Position = new Vector3(0f, 0f, -3f);
        Assert.True(_world.RunUntil(() => !enemy.AttackingBehaviour!.IsHitting, 120) > 0);

        Assert.Empty(soldier.Hits);
        // A miss must not leave the attack blocked.
        Assert.True(enemy.AttackingBehaviour!.IsReady);
    }

    [Fact]
    public void A_target_killed_during_the_swing_ends_it_without_damage()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 1.2f));
        var soldier = _world.Soldier(Vector3.Zero);
        _world.Start();
        _world.Step();
        Assert.True(enemy.AttackingBehaviour!.IsHitting);

        soldier.ApplyDamage(new DamageInfo(10_000f, Vector3.Zero, 0f, 0f, false));
        _world.Step(60);

        // The single recorded hit is the test's own killing damage; the enemy added none.
        Assert.Single(soldier.Hits);
        Assert.False(enemy.AttackingBehaviour.IsHitting);
        // The swing held the enemy in place, so ending it early has to free the agent too.
        Assert.True(enemy.Agent!.IsStopped == false);
    }

    [Fact]
    public void An_enemy_killed_in_its_swing_neither_hits_nor_is_allowed_to_move_again()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 1.2f));
        var soldier = _world.Soldier(Vector3.Zero);
        var allowed = new List<bool>();
        enemy.OnMovementAvailabilityChanged += allowed.Add;
        _world.Start();
        _world.Step();

        enemy.ApplyDamage(new DamageInfo(10_000f, Vector3.Zero, 0f, 0f, false));
        _world.Step(60);

        Assert.Empty(soldier.Hits);
        // Just the ban from the start of the swing. A late permission would let a dead enemy walk.
        Assert.Equal(new[] { false }, allowed);
        Assert.False(enemy.AnimationsController!.Animator!.GetBool(EnemyAnimationsController.IS_ALIVE));
    }

    [Fact]
    public void A_shooting_enemy_fires_only_once_its_aim_is_close_and_then_waits_its_cooldown()
    {
        var shooter = _world.Place<EnemyShooting>("Shooting_1", Vector3.Zero);
        // The rotator would turn the torso to the target and spoil the fixed angles set below.
        shooter.GetComponent<RotatorToTarget>()!.Enabled = false;
        var target = _world.Soldier(new Vector3(0f, 0f, 5f));
        var torso = shooter.AimingPart;
        // The target lies straight along Z, so the direction (sin 30°, 0, cos 30°) makes the aim
        // 30 degrees off.
        torso.Rotation = MathUtil.YawTowards(new Vector3(MathF.Sin(30f * MathF.PI / 180f), 0f, MathF.Cos(30f * MathF.PI / 180f)));
        _world.Start();
        var shots = 0;
        shooter.Weapon!.OnShooted += () => shots++;

        _world.Step(30);
        Assert.Equal(0, shots);
        // Holding fire over a bad aim does not use up the cooldown, so the shot can follow as soon
        // as the aim is good.
        Assert.True(shooter.Attacking!.IsReady);

        // At 15 degrees off the shot comes within one step, so the permitted error lies between 15
        // and 30 degrees.
        torso.Rotation = MathUtil.YawTowards(new Vector3(MathF.Sin(15f * MathF.PI / 180f), 0f, MathF.Cos(15f * MathF.PI / 180f)));
        _world.Step();
        Assert.Equal(1, shots);
        Assert.False(shooter.Attacking.IsReady);

        var info = shooter.WeaponSettings!.GetInfoByTier(shooter.Tier)!;
        // The cooldown is approached from both sides: 0.1 s before its end there is still one
        // shot, 0.1 s after it there are two.
        _world.Host.RunSeconds(info.Cooldown - 0.1f);
        Assert.Equal(1, shots);
        _world.Host.RunSeconds(0.2f);
        Assert.Equal(2, shots);

        // The bullets fly at the soldier and hurt it.
        Assert.True(_world.RunUntil(() => target.Hits.Count > 0, 120) >= 0);
        Assert.Equal(info.Damage, target.Hits[0].Damage);
    }

    [Fact]
    public void A_shooting_enemy_turns_its_torso_to_the_target_by_itself()
    {
        var shooter = _world.Place<EnemyShooting>("Shooting_1", Vector3.Zero);
        // Seen from the shooter, (4, 0, 3) is about 53 degrees off the Z axis, more than the 30
        // degrees at which the test above gets no shot. A shot therefore shows that the torso has
        // turned.
        _world.Soldier(new Vector3(4f, 0f, 3f));
        _world.Start();
        var shots = 0;
        shooter.Weapon!.OnShooted += () => shots++;

        Assert.True(_world.RunUntil(() => shots > 0, 60) > 0);
    }

    public void Dispose() => _world.Dispose();
}
