/*
 * Builds the small world that the combat tests run in. The constructor creates a headless host,
 * defines the combat layers and fetches the physics service; the builder methods then create
 * objects in that world and return the component the test works with. Time moves only through the
 * host, usually by Step, so a test can set up its whole scene before the first frame. Disposing
 * the scene disposes the host.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Tests.Squad.Combat;

/// <summary>A headless world with the combat layers, and builders for targets, shooters and weapon rows.</summary>
public sealed class CombatScene : IDisposable
{
    public CombatScene(int seed = 1, string? contentRoot = null)
    {
        var root = contentRoot;
        // Both the game's assembly and this test assembly are listed, so the world knows the
        // components of each. The fixed default seed keeps runs repeatable.
        Host = new HeadlessHost(new WorldOptions { Seed = seed, ContentRoot = root, ComponentAssemblies = [typeof(Targeting).Assembly, typeof(CombatScene).Assembly] });
        // Comes before any builder can put an object on one of these layers.
        CombatLayers.Define(World);
        Physics = World.GetService<PhysicsWorld>()!;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// A mask has one bit for each layer, so the layer number must be shifted: layer 3 would give
    /// 8.
    /// </summary>
    public int EnemyMask => 1 << CombatLayers.ENEMY_LAYER;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>An enemy-layer target with one solid sphere collider centred on its position.</summary>
    public FakeTarget Target(Vector3 position, float hp = 100f, float radius = 0.5f, string name = "Target", int layer = CombatLayers.ENEMY_LAYER)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = radius;
        var target = obj.AddComponent<FakeTarget>();
        target.TargetCollider = collider;
        // Both values are set, so the target starts at full health.
        target.RemainHp = hp;
        target.BaseHp = hp;
        return target;
    }

    /// <summary>A second collider on a child of the target, offset from it.</summary>
    public SphereCollider ExtraCollider(FakeTarget target, Vector3 offset, float radius = 0.3f)
    {
        var child = World.CreateObject("Part", target.SceneObject);
        // The child takes the target's layer; on another layer a search by the enemy mask would
        // miss this collider.
        child.Layer = target.SceneObject.Layer;
        child.Transform.LocalPosition = offset;
        var collider = child.AddComponent<SphereCollider>();
        collider.Radius = radius;
        return collider;
    }

    public Targeting Targeting(Vector3 position, float radius, bool active = true)
    {
        var obj = World.CreateObject("Shooter");
        obj.Transform.Position = position;
        var targeting = obj.AddComponent<Targeting>();
        // Mask and radius are set before Activate, so the first search already uses them. With
        // active false the caller gets a component that is set up but not searching.
        targeting.TargetMask = EnemyMask;
        targeting.Initialize(radius);
        if (active)
        {
            targeting.Activate();
        }

        return targeting;
    }

    public StatsController Stats(float damage = 1f, float attackSpeed = 1f, float bulletSpeed = 1f, float critChance = 1f)
    {
        var stats = World.CreateObject("Stats").AddComponent<StatsController>();
        // Overwrites the controller's own starting values, so a stat the caller leaves out is 1.
        stats.GetStat(StatType.DAMAGE)!.Value = damage;
        stats.GetStat(StatType.ATTACK_SPEED)!.Value = attackSpeed;
        stats.GetStat(StatType.BULLET_SPEED)!.Value = bulletSpeed;
        stats.GetStat(StatType.CRIT_CHANCE)!.Value = critChance;
        return stats;
    }

    /// <summary>A weapon row written as content writes it.</summary>
    public T Row<T>(string json) => JsonSerializer.Deserialize<T>(json, World.Content.JsonOptions)!;

    public void Dispose() => Host.Dispose();
}
