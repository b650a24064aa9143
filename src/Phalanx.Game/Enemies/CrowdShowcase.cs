using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Enemies;

/// <summary>
/// The squad showcase with a crowd (content/scenes/CrowdTest): a ring of awake enemies that chase the squad and
/// never die, round immortal soldiers, so a window shows a big fight that stays the same size. For measuring the
/// whole frame with drawing: <c>--scene CrowdTest --bench-frames N</c>.
/// </summary>
public sealed class CrowdShowcase : Phalanx.Game.Squad.Controller.SquadShowcase
{
    // Templates taken in turn round the ring (the fight benchmark's mix is three melee to one gunner).
    [Tunable]
    private string[] _enemyTemplates = Array.Empty<string>();

    [Tunable]
    [Range(0, 20000)]
    private int _enemyCount = 0;

    // The ring: enemies stand between these distances from the squad, spread evenly over the area.
    [Tunable]
    [Range(0, 200)]
    private float _innerRadius = 10f;

    [Tunable]
    [Range(0, 200)]
    private float _outerRadius = 30f;

    protected override void OnCreated()
    {
        base.OnCreated();
        var squad = Squad;
        if (squad is null || _enemyTemplates.Length == 0)
        {
            return;
        }

        foreach (var soldier in squad.Characters)
        {
            soldier.IsImmortal = true;
        }

        EnemyLayers.Define(World);
        var templates = Array.ConvertAll(_enemyTemplates, World.Content.LoadTemplate);
        var registry = World.CreateObject("Enemies").AddComponent<EnemiesController>();
        registry.PlayerController = squad;
        var centre = squad.Transform.Position;
        for (var i = 0; i < _enemyCount; i++)
        {
            var enemy = World.Instantiate(templates[i % templates.Length]).GetComponent<EnemyBase>();

            // A sunflower spiral: even density without random numbers, so every run places the same crowd.
            var angle = i * 2.39996f;
            var radius = _innerRadius + ((_outerRadius - _innerRadius) * MathF.Sqrt((i + 0.5f) / _enemyCount));
            enemy?.SetPosition(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }

        // Hit points scaled so that no enemy dies and the crowd keeps its size.
        registry.Initialize(1_000_000f);
        registry.Activate();
        registry.TriggerGroup(-1);
    }
}
