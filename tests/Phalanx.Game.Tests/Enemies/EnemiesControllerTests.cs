/*
 * Checks how the enemy registry counts, scales, activates and releases enemies. Enemies are either
 * placed in the world before it starts, and so belong to the starting count, or made later through
 * CreateEnemy, which leaves that count alone. The share of killed enemies follows from the
 * starting count and the current one, and several tests pin its odd cases. Deaths are caused by
 * direct damage, which leads to the kill event and, after the last enemy, to the empty notice.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

/// <summary>
/// EnemiesController.OnEnemyKilled is static and so shared between tests; xUnit runs the classes of
/// one collection one after another, which keeps their events apart.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class EnemiesControllerTests : IDisposable
{
    private readonly EnemyWorld _world = new();

    [Fact]
    public void Three_placed_enemies_count_down_to_one_empty_notice()
    {
        var enemies = Enumerable.Range(0, 3).Select(i => _world.Place<EnemyMelee>("Melee_1", new Vector3(10f + (3f * i), 0f, 10f))).ToList();
        var events = new List<string>();
        EnemiesController.OnEnemyKilled += e => events.Add("killed " + e.SceneObject.Name);
        _world.Registry.OnCurrentEnemiesKilled += () => events.Add("empty");
        _world.Start();

        Assert.Equal(3, _world.Registry.StartEnemiesCount);
        Assert.Equal(0f, _world.Registry.Percent());
        Kill(enemies[0]);
        // The share is (start - current) / start, here (3 - 2) / 3.
        Assert.Equal(1f / 3f, _world.Registry.Percent(), 5);
        Kill(enemies[1]);
        Kill(enemies[2]);
        Assert.Equal(1f, _world.Registry.Percent());
        // The order matters: the last kill is reported before the notice that no enemies are left,
        // and that notice comes once.
        Assert.Equal(new[] { "killed Melee_1", "killed Melee_1", "killed Melee_1", "empty" }, events);
    }

    [Fact]
    public void Percent_of_a_level_without_enemies_is_zero_not_NaN()
    {
        // Also asked before the start, when nothing has been counted yet.
        Assert.Equal(0f, _world.Registry.Percent());
        _world.Start();
        Assert.Equal(0, _world.Registry.StartEnemiesCount);
        Assert.Equal(0f, _world.Registry.Percent());

        // An enemy spawned later still does not make it a number of nothing.
        var spawned = _world.Registry.CreateEnemy(_world.World.Content.LoadTemplate("Enemies/Melee_1"));
        // The starting count is still 0, so the plain formula would divide -1 by 0; zero is
        // expected instead.
        Assert.Equal(0f, _world.Registry.Percent());
        Kill(spawned);
        Assert.Equal(0f, _world.Registry.Percent());
    }

    [Fact]
    public void An_enemy_created_after_the_start_drives_the_percent_below_zero()
    {
        var placed = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        _world.Start();
        var spawned = _world.Registry.CreateEnemy(_world.World.Content.LoadTemplate("Enemies/Melee_1"));

        Assert.Equal(1, _world.Registry.StartEnemiesCount);
        // One enemy at the start and two now give (1 - 2) / 1 = -1. Code that shows this value
        // must cope with negative numbers.
        Assert.Equal(-1f, _world.Registry.Percent());
        Assert.True(spawned.IsActive);
        Kill(placed);
        // The spawned enemy makes up for the killed one: (1 - 1) / 1 = 0, although a kill has
        // happened.
        Assert.Equal(0f, _world.Registry.Percent());
    }

    [Theory]
    [InlineData("Melee_1", 1f)]
    [InlineData("Melee_rare", 1.6f)]
    [InlineData("Shooting_1", 2.3f)]
    public void Registration_scales_base_health_by_the_level_coefficient(string kind, float coefficient)
    {
        var enemy = _world.Place<EnemyBase>(kind, new Vector3(10f, 0f, 10f));
        var changes = 0;
        // Subscribed before registration, to prove that setting the scaled health is not announced
        // as a change.
        enemy.OnRemainHpChanged += (_, _) => changes++;
        _world.Start(coefficient);

        Assert.Equal(enemy.BaseHp * coefficient, enemy.RemainHp, 3);
        Assert.Equal(enemy.BaseHp * coefficient, enemy.StartHp, 3);
        Assert.Equal(0, changes);
        Assert.Same(_world.Registry.StatsController, enemy.StatsController);
        // The coefficient scales health alone; the damage stat stays at 1 even at 2.3.
        Assert.Equal(1f, enemy.StatsController!.GetStat(Phalanx.Game.Squad.Stats.StatType.DAMAGE)!.Value);
    }

    [Fact]
    public void Enemies_registered_before_activation_wait_for_it_and_later_ones_start_active()
    {
        var early = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        // Initialize and Activate are called separately here to look at the state between them:
        // registered, but with neither the enemy nor its targeting active.
        _world.Registry.Initialize(1f);
        Assert.False(early.IsActive);
        Assert.False(early.Targeting!.IsActive);

        _world.Registry.Activate();
        Assert.True(early.IsActive);
        Assert.True(early.Targeting!.IsActive);
        var late = _world.Registry.CreateEnemy(_world.World.Content.LoadTemplate("Enemies/Melee_1"));
        Assert.True(late.IsActive);
    }

    [Fact]
    public void Deinitialize_skips_enemies_destroyed_without_dying()
    {
        var kept = _world.Place<EnemyMelee>("Melee_1", new Vector3(10f, 0f, 10f));
        var removed = _world.Place<EnemyMelee>("Melee_1", new Vector3(14f, 0f, 10f));
        _world.Start();
        // Destroying the object bypasses damage and death, so the registry is not told and keeps
        // the entry.
        _world.World.Destroy(removed.SceneObject);
        _world.Step();

        _world.Registry.Deinitialize();

        Assert.False(kept.IsActive);
        // Still 2: the destroyed enemy remains listed, and Deinitialize has to pass over it
        // without failing while it shuts down the other.
        Assert.Equal(2, _world.Registry.Count);
    }

    [Fact]
    public void Prefab_table_finds_the_first_template_of_a_kind()
    {
        var obj = _world.World.Instantiate("Enemies/EnemiesController");
        var table = obj.GetComponent<EnemiesPrefabsReseter>()!;

        foreach (var kind in Enum.GetValues<EnemyType>().Where(t => t != EnemyType.None))
        {
            var template = table.GetPrefabByType(kind);
            Assert.NotNull(template);
            // Template names must match the enum names, so a new EnemyType needs a template called
            // "Enemies/" plus its name and an entry in the table.
            Assert.Equal("Enemies/" + kind, template!.Path);
        }

        Assert.Null(table.GetPrefabByType(EnemyType.None));
        // Looking up a template must not put an enemy into the world.
        Assert.Empty(_world.World.FindAll<EnemyBase>());
    }

    [Fact]
    public void Kills_while_the_enemy_list_is_walked_do_not_break_the_walk()
    {
        var enemies = Enumerable.Range(0, 5).Select(i => _world.Place<EnemyMelee>("Melee_1", new Vector3(2f * i, 0f, 12f))).ToList();
        var spawnedOnKill = 0;
        // The counter limits this to the first two kills; without a limit, each death could bring
        // a new enemy.
        EnemiesController.OnEnemyKilled += _ =>
        {
            // A kill handler that adds an enemy while the registry is being walked.
            if (spawnedOnKill++ < 2)
            {
                _world.Registry.CreateEnemy(_world.World.Content.LoadTemplate("Enemies/Melee_1"));
            }
        };
        _world.Start();

        // Each hit removes an enemy from the registry during the walk, and the first two also add
        // one.
        foreach (var enemy in _world.Registry.Enemies)
        {
            enemy.ApplyDamage(new DamageInfo(10_000f, Vector3.Zero, 0f, 0f, false));
        }

        Assert.All(enemies, e => Assert.False(e.IsAlive));
        // Five placed, five killed, two added. The walk did not reach the added ones, or the same
        // damage would have killed them and left 0.
        Assert.Equal(2, _world.Registry.Count);
        Assert.Equal(2, _world.Registry.Enemies.Count);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One more than the health left, so a single hit is enough whatever coefficient scaled it.
    /// </summary>
    private static void Kill(EnemyBase enemy) => enemy.ApplyDamage(new DamageInfo(enemy.RemainHp + 1f, Vector3.Zero, 0f, 0f, false));
}
