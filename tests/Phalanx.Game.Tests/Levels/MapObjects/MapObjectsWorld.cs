using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Levels.MapObjects;

/// <summary>
/// The squad's headless world with the map-object layer and matrix, the map-object templates at hand, plain
/// bodies for stand-ins, and counts of the map-object and level events seen.
/// </summary>
public sealed class MapObjectsWorld : IDisposable
{
    private EnemiesController? _registry;

    public MapObjectsWorld()
    {
        GameStatics.ResetAll();
        Squad = new SquadWorld();
        EnemyLayers.Define(World);
        MapObjectLayers.Define(World);
        MapObjectBase.OnTriggered += m => Triggered.Add(m);
        GameEvents.OnLeveleForceComplete += _ => ForceCompleted++;
        GameEvents.OnBunkerFightStarted += b => BunkerFights.Add(b);
        GameEvents.OnBossFightTriggered += b => BossFightsTriggered.Add(b);
    }

    public SquadWorld Squad { get; }

    public World World => Squad.World;

    public PlayerController Controller => Squad.Squad;

    public List<MapObjectBase> Triggered { get; } = new();

    public int ForceCompleted { get; private set; }

    public List<MapObjectBunker> BunkerFights { get; } = new();

    public List<MapObjectBossFight> BossFightsTriggered { get; } = new();

    public void Step(int frames = 1) => Squad.Host.Step(frames);

    /// <summary>The squad initialised with <paramref name="soldiers"/> tier-1 soldiers on their slots.</summary>
    public void StartSquad(int soldiers)
    {
        Squad.Start();
        Controller.AddCharacters(soldiers, 1, Vector3.Zero, true);
        Step();
    }

    public T Place<T>(string template, Vector3 position, SceneObject? parent = null)
        where T : MapObjectBase
    {
        var obj = World.Instantiate($"MapObjects/{template}", parent);
        obj.Transform.Position = position;
        return obj.GetComponent<T>()!;
    }

    /// <summary>The level's enemy registry (created on first use).</summary>
    public EnemiesController Registry => _registry ??= World.CreateObject("Enemies").AddComponent<EnemiesController>();

    /// <summary>A registered enemy of 100 health standing far from everything (a coin pillar without coins).</summary>
    public EnemyPillar Enemy()
    {
        var obj = World.CreateObject("Enemy");
        obj.Transform.Position = new Vector3(20f, 0f, 20f);
        var enemy = obj.AddComponent<EnemyPillar>();
        enemy.SetFactor(1f, 0d, 0d);
        Registry.RegisterEnemy(enemy);
        return enemy;
    }

    public static void Kill(EnemyBase enemy) => enemy.ApplyDamage(new DamageInfo(enemy.RemainHp + 1f, Vector3.UnitZ, 0f, 0f, false));

    /// <summary>A solid capsule the size of a soldier on <paramref name="layer"/>.</summary>
    public SceneObject Body(string layer, Vector3 position)
    {
        var body = World.CreateObject($"Body_{layer}");
        body.Layer = World.Layers.NameToLayer(layer);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        body.Transform.Position = position;
        return body;
    }

    /// <summary>Steers the squad along +z until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames.</summary>
    public int RunForward(Func<bool> done, int maxFrames = 300)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Squad.Movement.OnDirectionChanged(new Vector2(0f, 1f));
            Step();
            if (done())
            {
                Squad.Movement.OnDirectionChanged(Vector2.Zero);
                return frame;
            }
        }

        throw new Xunit.Sdk.XunitException($"not reached within {maxFrames} frames");
    }

    public void Dispose()
    {
        Squad.Dispose();
        GameStatics.ResetAll();
    }
}
