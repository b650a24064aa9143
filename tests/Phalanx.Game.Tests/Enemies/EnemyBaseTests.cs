/*
 * Checks how a placed EnemyMelee takes damage, dies and wakes, through the state and events it
 * exposes. Each test places enemies in an EnemyWorld, changes what must differ before the start
 * (group, ragdoll name, preference), calls Start to initialize and activate the registry, then
 * applies DamageInfo hits by hand. Results that come at once are read straight after the hit;
 * those that need time are read after stepping frames or running seconds. Static events are
 * listened to as well, so the order matters: the world resets them when built, and tests subscribe
 * afterwards.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests subscribe to static
/// events and set a global preference, so running beside another class that uses them would mix up
/// the counts.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class EnemyBaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// world, and Dispose resets the static events that the tests never unsubscribe from.
    /// </summary>
    private readonly EnemyWorld _world = new();

    [Fact]
    public void An_overkill_hit_goes_negative_and_kills_once()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        _world.Start();
        // Leaves exactly 25 HP whatever the template's health is. It lands before the listeners
        // are attached, so none of the lists or counters below contain it.
        enemy.ApplyDamage(Hit(enemy.RemainHp - 25f));
        var changes = new List<(float Current, float Start)>();
        var deaths = 0;
        var hurts = 0;
        var statics = new List<float>();
        enemy.OnRemainHpChanged += (c, s) => changes.Add((c, s));
        enemy.OnDeath += _ => deaths++;
        enemy.OnRecieveDamage += _ => hurts++;
        EnemyBase.OnRecieveDamageStatic += (_, info) => statics.Add(info.Damage);

        enemy.ApplyDamage(Hit(30f));
        enemy.ApplyDamage(Hit(30f));

        // 25 - 30 = -5: health is not clamped at zero. The second hit of 30 must change nothing,
        // or this would read -35 and Single below would find two changes.
        Assert.Equal(-5f, enemy.RemainHp, 3);
        Assert.Equal((-5f, enemy.StartHp), (MathF.Round(changes.Single().Current, 3), changes.Single().Start));
        Assert.Equal(1, deaths);
        // The instance hurt event stays silent on a fatal hit, while the static one still reports
        // it, with the full 30 damage and not the 25 that were left.
        Assert.Equal(0, hurts);
        Assert.Equal(new[] { 30f }, statics);
    }

    [Fact]
    public void Immortal_enemies_still_take_damage()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        _world.Start();
        enemy.IsImmortal = true;
        enemy.ApplyDamage(Hit(10f));
        Assert.Equal(enemy.StartHp - 10f, enemy.RemainHp, 3);
    }

    [Fact]
    public void A_plain_death_removes_the_colliders_at_once_and_the_object_after_its_delay()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        _world.Start();
        enemy.ApplyDamage(Hit(1000f));
        _world.Step();

        Assert.Empty(enemy.SceneObject.GetComponentsInChildren<Collider>(true));
        Assert.Null(enemy.Ragdoll);
        Assert.False(enemy.Agent!.Enabled);
        Assert.True(enemy.SceneObject.Exists());
        // The object must outlive the first frame but be gone once 2.1 more seconds have run, so
        // the removal delay has to fit within that time.
        _world.Host.RunSeconds(2.1f);
        Assert.False(enemy.SceneObject.Exists());
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, true)]
    public void Critical_hits_or_the_always_preference_give_a_ragdoll(bool crit, int ragdollAlways, bool ragdoll)
    {
        Saves.IsRagdollAlways.Value = ragdollAlways;
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        var kills = 0;
        EnemiesController.OnEnemyKilled += _ => kills++;
        _world.Start();

        enemy.ApplyDamage(new DamageInfo(1000f, Vector3.UnitX, 0f, 0f, crit));

        // The kill counts the same with or without a ragdoll. The three rows cover neither cause,
        // the critical hit alone and the preference alone.
        Assert.Equal(1, kills);
        Assert.Equal(ragdoll, enemy.Ragdoll is not null);
        // The living model is hidden exactly when a ragdoll takes its place, so the two are never
        // both shown.
        Assert.Equal(!ragdoll, enemy.CharacterTransform!.SceneObject.ActiveSelf);
        if (ragdoll)
        {
            // Thrown along the hit, then it settles, sinks a unit and goes with the enemy.
            _world.Step(12);
            // The enemy stood at X = 10 and was hit along +X, so a centre body past 10.5 after 12
            // frames shows that the throw followed the direction of the hit.
            Assert.True(enemy.Ragdoll!.GetComponent<Phalanx.Game.Squad.Presentation.RagdollObject>()!.CenterBody!.Transform.Position.X > 10.5f);
            var frames = _world.RunUntil(() => !enemy.SceneObject.Exists(), 60 * 12);
            Assert.True(frames > 0);
            Assert.False(enemy.Ragdoll.Exists());
        }
    }

    [Fact]
    public void A_ragdoll_name_without_a_template_falls_back_to_a_plain_death_that_still_counts()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        // Set before Start and before the hit, so the critical death finds a name that leads to no
        // template.
        SetRagdollName(enemy, "NoSuchRagdoll");
        var kills = new List<EnemyBase>();
        EnemiesController.OnEnemyKilled += kills.Add;
        _world.Start();

        enemy.ApplyDamage(new DamageInfo(1000f, Vector3.UnitX, 0f, 0f, true));

        Assert.Equal(new[] { (EnemyBase)enemy }, kills);
        Assert.Null(enemy.Ragdoll);
        Assert.True(enemy.CharacterTransform!.SceneObject.ActiveSelf);
        _world.Host.RunSeconds(2.1f);
        Assert.False(enemy.SceneObject.Exists());
    }

    [Fact]
    public void Critical_hits_leave_their_effect_behind_the_model_for_a_moment()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        _world.Start();

        enemy.ApplyDamage(new DamageInfo(1f, Vector3.UnitX, 0f, 0f, true));
        var fx = _world.World.FindAll<Phalanx.Engine.Effects.ParticleEffect>().Single(e => e.SceneObject.Name == "Crit_FX");

        // The effect hangs beside the model, under the same parent, and not inside it.
        Assert.Same(enemy.CharacterTransform!.Parent, fx.Transform.Parent);
        _world.Host.RunSeconds(1.6f);

        // Gone from the fight: inactive and parked in the pool for the next critical hit.
        Assert.False(fx.SceneObject.ActiveInHierarchy);
        Assert.True(_world.World.Pool.IsParked(fx.SceneObject));
    }

    [Fact]
    public void Without_a_model_there_is_no_crit_effect_and_no_ragdoll()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        // The model goes before Start, so the enemy is initialized without one and both hits must
        // cope with its absence.
        _world.World.DestroyImmediate(enemy.CharacterTransform!.SceneObject);
        _world.Start();

        // The first critical hit is survivable and would leave the effect; the second is fatal and
        // would make the ragdoll. One enemy thus covers both cases.
        enemy.ApplyDamage(new DamageInfo(1f, Vector3.UnitX, 0f, 0f, true));
        enemy.ApplyDamage(new DamageInfo(1000f, Vector3.UnitX, 0f, 0f, true));

        Assert.DoesNotContain(_world.World.FindAll<Phalanx.Engine.Effects.ParticleEffect>(), e => e.SceneObject.Name == "Crit_FX");
        Assert.Null(enemy.Ragdoll);
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void The_first_hit_on_a_grouped_enemy_wakes_its_whole_group_only()
    {
        var hit = Grouped(new Vector3(5f, 0f, 20f), 1);
        // Group membership decides, not distance: this mate is about 49 units from the enemy that
        // is hit, while the one in group 2 is only 25 units away and must stay asleep.
        var far = Grouped(new Vector3(25f, 0f, -25f), 1);
        var other = Grouped(new Vector3(-20f, 0f, 20f), 2);
        _world.Start();

        hit.ApplyDamage(Hit(1f));

        Assert.True(hit.IsTriggered);
        Assert.True(far.IsTriggered);
        Assert.False(other.IsTriggered);
    }

    [Fact]
    public void A_soldier_entering_the_wake_volume_wakes_the_group_but_not_ungrouped_enemies()
    {
        var grouped = Grouped(new Vector3(0f, 0f, 20f), 3);
        var mate = Grouped(new Vector3(20f, 0f, 25f), 3);
        var loner = _world.Place<EnemyMelee>("Melee_1", new Vector3(-20f, 0f, 20f));
        _world.Start();
        var soldier = _world.Soldier(new Vector3(0f, 0f, 0f));
        var loneSoldier = _world.Soldier(new Vector3(-20f, 0f, 0f));
        _world.Step(2);
        Assert.False(grouped.IsTriggered);

        // Each soldier moves from 20 units to 4 units in front of its enemy. The mate is still
        // about 22 units from the nearest soldier, farther than the 20 at which nothing woke, so
        // it can only wake through its group.
        soldier.Transform.Position = new Vector3(0f, 0f, 16f);
        loneSoldier.Transform.Position = new Vector3(-20f, 0f, 16f);
        _world.Step(2);

        Assert.True(grouped.IsTriggered);
        Assert.True(mate.IsTriggered);
        Assert.False(loner.IsTriggered);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A hit with no direction, no knock back and no critical flag, so that only the damage can
    /// cause what a test sees.
    /// </summary>
    private static DamageInfo Hit(float damage) => new(damage, Vector3.Zero, 0f, 0f, false);

    /// <summary>
    /// Reaches the private field by its name as a string. Renaming the field compiles but makes
    /// GetField return null, and the call then throws.
    /// </summary>
    private static void SetRagdollName(EnemyBase enemy, string name) =>
        typeof(EnemyBase).GetField("_ragdollName", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(enemy, name);

    /// <summary>
    /// The group is assigned before the callers run Start, so the registry is initialized with the
    /// index already in place.
    /// </summary>
    private EnemyMelee Grouped(Vector3 position, int group)
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", position);
        enemy.GroupIndex = group;
        return enemy;
    }
}
