using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Enemies.Bosses;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// A boss arena: armed like a bunker; the squad entering it raises <see cref="GameEvents.OnBossFightTriggered"/>
/// once. <see cref="StartFight"/> closes the gates, creates the boss at its spawn point through the enemy
/// registry, lets it appear and reports its death with <see cref="GameEvents.OnBossFightFinished"/>.
/// </summary>
public class MapObjectBossFight : MapObjectBunker
{
    [Tunable]
    private Template? _bossTemplate = null;

    [Tunable]
    private Transform? _bossSpawnPoint = null;

    [Tunable]
    private SceneObject? _gatesObject = null;

    private EnemyBoss? _boss;
    private Action<IDamageTarget>? _bossDeathHandler;

    /// <summary>The boss created by <see cref="StartFight"/>, or null before.</summary>
    public EnemyBoss? Boss => _boss;

    /// <summary>The boss to create; an arena template leaves it to the level, which names the boss of the level.</summary>
    public override bool IsFightRunning => _boss.Exists() && _boss!.IsAlive;

    public Template? BossTemplate
    {
        get => _bossTemplate;
        set => _bossTemplate = value;
    }

    public SceneObject? GatesObject => _gatesObject;

    public Transform? BossSpawnPoint => _bossSpawnPoint;

    public override void StartFight(PlayerController controller)
    {
        if (_boss is not null)
        {
            return;
        }

        var registry = EnemiesController.Instance ?? throw new InvalidOperationException($"{SceneObject.Name}: a boss fight needs the level's enemy registry.");
        var template = _bossTemplate ?? throw new InvalidOperationException($"{SceneObject.Name}: the arena names no boss template.");
        _gatesObject?.SetActive(true);
        var created = registry.CreateEnemy(template);
        _boss = created as EnemyBoss ?? throw new InvalidOperationException($"{SceneObject.Name}: the boss template {template.Path} is not a boss.");
        _boss.SetPosition(_bossSpawnPoint?.Position ?? Transform.Position);
        _boss.Appear();
        _boss.OnDeath += _bossDeathHandler ??= HandleBossDeath;
        SetTriggerActive(false);
        GameEvents.RaiseBossFightStarted(this);
    }

    /// <summary>Lets tests and tools give what a template would.</summary>
    internal void Configure(Template bossTemplate, Transform? spawnPoint, SceneObject? gates)
    {
        _bossTemplate = bossTemplate;
        _bossSpawnPoint = spawnPoint;
        _gatesObject = gates;
    }

    protected override void ApplyInternal(PlayerController controller) => GameEvents.RaiseBossFightTriggered(this);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_boss is not null && _bossDeathHandler is not null)
        {
            _boss.OnDeath -= _bossDeathHandler;
        }
    }

    private void HandleBossDeath(IDamageTarget boss)
    {
        boss.OnDeath -= _bossDeathHandler;
        GameEvents.RaiseBossFightFinished(this);
    }
}
