using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Squad.Combat;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Enemies;

/// <summary>
/// A headless world on the game's content with the squad (its anchor at the origin), the enemy layers, an
/// open walkable field and an enemy registry wired to the squad. Class-wide enemy events are reset.
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    private readonly SquadWorld _squad;

    public EnemyWorld()
    {
        GameStatics.ResetAll();
        _squad = new SquadWorld();
        EnemyLayers.Define(World);
        var registry = World.CreateObject("Enemies");
        Registry = registry.AddComponent<EnemiesController>();
        Registry.PlayerController = _squad.Squad;
    }

    public HeadlessHost Host => _squad.Host;

    public World World => _squad.World;

    public PlayerController Squad => _squad.Squad;

    public EnemiesController Registry { get; }

    public float Now => (float)World.Time.Time;

    public T Place<T>(string kind, Vector3 position)
        where T : EnemyBase
    {
        var enemy = World.Instantiate("Enemies/" + kind).GetComponent<T>()!;
        enemy.SetPosition(position);
        return enemy;
    }

    /// <summary>A stand-in soldier body on the player layer that records its hits.</summary>
    public FakeTarget Soldier(Vector3 position, float hp = 1000f)
    {
        var obj = World.CreateObject("Soldier");
        obj.Layer = CombatLayers.PLAYER_LAYER;
        obj.Transform.Position = position;
        var body = obj.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.3f;
        body.Height = 1.8f;
        var target = obj.AddComponent<FakeTarget>();
        target.TargetCollider = body;
        target.BaseHp = hp;
        target.RemainHp = hp;
        return target;
    }

    public void Start(float hpMultiplier = 1f)
    {
        Registry.Initialize(hpMultiplier);
        Registry.Activate();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public int RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        _squad.Dispose();
        GameStatics.ResetAll();
    }

}
