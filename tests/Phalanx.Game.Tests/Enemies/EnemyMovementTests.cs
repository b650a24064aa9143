/*
 * Runs enemies through simulated time and checks where they end up: chasing, stopping in range,
 * being knocked back, and standing still once deinitialized. Tests place enemies, start the
 * registry and wake only those that should move, by group or directly. The squad anchor sits at
 * the origin, so an enemy placed on the Z axis approaches by lowering its Z, and its Z is also its
 * distance. Position checks use tolerances where an agent has been walking and tight values where
 * nothing may have moved it.
 */
using System.Numerics;
using Phalanx.Game.Enemies;
using Phalanx.Game.Enemies.Presentation;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

[Collection(StaticsCollection.Name)]
public sealed class EnemyMovementTests : IDisposable
{
    private readonly EnemyWorld _world = new();

    [Fact]
    public void Triggered_enemies_chase_the_squad_anchor_and_idle_ones_stand()
    {
        var chaser = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 20f));
        var idle = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 20f));
        chaser.GroupIndex = 4;
        _world.Start();
        // Only group 4 is woken; the second enemy was given no group and must stay where it is.
        _world.Registry.TriggerGroup(4);

        _world.Host.RunSeconds(2f);

        // Asks for at least 60 percent of the distance at full speed in 2 seconds, which leaves
        // room for getting under way. At a speed of 3 that is 3.6 units, so Z has to be below
        // 16.4.
        Assert.True(chaser.Transform.Position.Z < 20f - (0.6f * chaser.Speed * 2f), $"chaser at {chaser.Transform.Position}");
        Assert.InRange(MathF.Abs(chaser.Transform.Position.X), 0f, 0.5f);
        Assert.Equal(new Vector3(10f, 0f, 20f), idle.Transform.Position);
        Assert.True(chaser.Agent!.HasPath);
    }

    [Fact]
    public void A_shooting_enemy_walks_in_until_a_soldier_is_in_range_then_stops()
    {
        var shooter = _world.Place<EnemyShooting>("Shooting_1", new Vector3(0f, 0f, 25f));
        _world.Soldier(Vector3.Zero);
        _world.Start();
        shooter.Trigger();

        // A positive result means that the target was found within 600 frames. The enemy starts 25
        // units away, so it has to walk first.
        Assert.True(_world.RunUntil(() => shooter.Targeting!.GetTarget() is not null, 60 * 10) > 0);
        _world.Host.RunSeconds(1f);
        var stopped = shooter.Transform.Position;
        _world.Host.RunSeconds(1f);

        // The soldier stands at the origin, so Z is the distance at which the enemy stopped. The
        // extra second before the reading lets it come to rest.
        Assert.InRange(stopped.Z, 5f, 7.5f);
        Assert.True(Vector3.Distance(stopped, shooter.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Knock_back_pushes_a_living_active_enemy_at_once_and_never_a_dead_one()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 10f));
        var unstarted = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        // Start would activate both enemies. Initializing the registry and activating one by hand
        // leaves the other alive but inactive, the case in which knock back must do nothing.
        _world.Registry.Initialize(1f);
        enemy.Activate();

        enemy.ApplyDamage(new DamageInfo(1f, Vector3.UnitX, 1.5f, 0f, false));
        unstarted.ApplyDamage(new DamageInfo(1f, Vector3.UnitX, 1.5f, 0f, false));
        // Read without running a frame, so the push of 1.5 has to be applied inside ApplyDamage
        // itself.
        Assert.Equal(1.5f, enemy.Transform.Position.X, 3);
        Assert.Equal(10f, unstarted.Transform.Position.X, 3);

        // The same push on a fatal hit must leave X at 1.5; a second push would make it 3.
        enemy.ApplyDamage(new DamageInfo(10_000f, Vector3.UnitX, 1.5f, 0f, false));
        Assert.Equal(1.5f, enemy.Transform.Position.X, 3);
    }

    [Fact]
    public void Slowing_reaches_the_agent_through_the_movement_interface()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 10f));
        IMoving moving = enemy;
        moving.Speed = 1.25f;
        Assert.Equal(1.25f, enemy.Agent!.Speed);
    }

    [Fact]
    public void Deinitialize_stops_the_enemy_and_forbids_movement()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 20f));
        _world.Start();
        enemy.Trigger();
        _world.Host.RunSeconds(0.5f);
        var allowed = new List<bool>();
        // Attached after the enemy is already walking, so the list holds only what Deinitialize
        // raises: a single false.
        enemy.OnMovementAvailabilityChanged += allowed.Add;

        _world.Registry.Deinitialize();
        var at = enemy.Transform.Position;
        _world.Host.RunSeconds(1f);

        Assert.Equal(new[] { false }, allowed);
        Assert.True(enemy.Agent!.IsStopped);
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.05f);
        Assert.Equal(Vector3.Zero, enemy.MoveOffset);
    }

    [Fact]
    public void An_enemy_that_walked_away_keeps_running_in_its_animator_while_it_stands_to_hit()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 8f));
        var soldier = _world.Soldier(Vector3.Zero);
        _world.Start();
        enemy.Trigger();
        var animator = enemy.AnimationsController!.Animator!;

        Assert.True(_world.RunUntil(() => enemy.AttackingBehaviour!.IsHitting, 60 * 5) > 0);
        // Gives the animator two frames after the hit begins before its flags are read.
        _world.Step(2);

        // The two flags are independent: standing still to hit clears the permission to move but
        // leaves the running flag set.
        Assert.True(animator.GetBool(EnemyAnimationsController.IS_RUNNING));
        Assert.False(animator.GetBool(EnemyAnimationsController.IS_CAN_MOVE));
        // The soldier is still alive, so the enemy stands because it is hitting and not because
        // its target died.
        Assert.True(soldier.RemainHp > 0f);
    }

    public void Dispose() => _world.Dispose();
}
