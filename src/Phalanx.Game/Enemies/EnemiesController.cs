using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies;

/// <summary>
/// The registry of the living enemies of the level: initialises them with the level's health multiplier and
/// the shared enemy stats, activates them, wakes groups, counts kills and announces them.
/// </summary>
public class EnemiesController : SingletonComponent<EnemiesController>, IEnemiesRegistry
{
    [Tunable]
    private PlayerController? _playerController;

    private int _startEnemiesCount = -1;
    private bool _isActivated;
    private readonly List<EnemyBase> _enemies = new();
    private float _enemyHpMultiplier = 1f;
    private StatsController? _statsController;

    // Readers get a copy that never changes under them, rebuilt only after the registry changed: a kill inside a
    // walk over Enemies (a blast, a chain) cannot break the walk.
    private EnemyBase[] _snapshot = Array.Empty<EnemyBase>();
    private bool _snapshotStale;
    private readonly Action<IDamageTarget> _deathHandler;

    public EnemiesController() => _deathHandler = Enemy_OnDeath;

    /// <summary>Raised for every registered enemy that dies.</summary>
    public static event Action<EnemyBase>? OnEnemyKilled;

    /// <summary>Raised when a death leaves no registered enemy.</summary>
    public event Action? OnCurrentEnemiesKilled;

    public PlayerController? PlayerController
    {
        get => _playerController;
        set => _playerController = value;
    }

    public StatsController? StatsController => _statsController;

    public int StartEnemiesCount => _startEnemiesCount;

    public bool IsActivated => _isActivated;

    public float EnemyHpMultiplier => _enemyHpMultiplier;

    /// <summary>The living registered enemies in registration order, as of this call.</summary>
    public IReadOnlyList<EnemyBase> Enemies
    {
        get
        {
            if (_snapshotStale)
            {
                _snapshot = _enemies.ToArray();
                _snapshotStale = false;
            }

            return _snapshot;
        }
    }

    /// <summary>Number of living registered enemies.</summary>
    public int Count => _enemies.Count;

    static EnemiesController() => StaticResets.Register(ResetEvents);

    /// <summary>Clears the class-wide event (tests).</summary>
    public static void ResetEvents() => OnEnemyKilled = null;

    public void Initialize(float enemyHpMultiplier)
    {
        _statsController = SceneObject.AddComponent<EnemyStatsController>();
        _statsController.Initialize();
        _enemyHpMultiplier = enemyHpMultiplier;
        var found = World.FindAll<EnemyBase>();
        _startEnemiesCount = found.Count;
        foreach (var enemy in found)
        {
            RegisterEnemy(enemy);
        }
    }

    public void Activate()
    {
        _isActivated = true;
        foreach (var enemy in Enemies)
        {
            enemy.Activate();
        }
    }

    public void Deinitialize()
    {
        foreach (var enemy in Enemies)
        {
            if (enemy.SceneObject.Exists())
            {
                enemy.Deinitialize();
            }
        }
    }

    public void RegisterEnemy(EnemyBase enemy)
    {
        enemy.Initialize(_playerController, _enemyHpMultiplier * enemy.BaseHp, _statsController);
        enemy.OnDeath += _deathHandler;
        if (_isActivated)
        {
            enemy.Activate();
        }

        _enemies.Add(enemy);
        _snapshotStale = true;
    }

    /// <summary>Creates an enemy from a template at the template's own placement, without a parent, and registers it.</summary>
    public EnemyBase CreateEnemy(Template template)
    {
        var obj = World.Instantiate(template);
        var enemy = obj.GetComponent<EnemyBase>()
            ?? throw new ContentException(template.Path, "components", "the template has no enemy component");
        RegisterEnemy(enemy);
        return enemy;
    }

    public void TriggerGroup(int groupIndex)
    {
        foreach (var enemy in Enemies)
        {
            if (enemy.GroupIndex == groupIndex)
            {
                enemy.Trigger();
            }
        }
    }

    /// <summary>
    /// Share of the start count that has been killed. With no enemy found at the start there is nothing to kill:
    /// 0, so a lost level never pays a share that is not a number.
    /// </summary>
    public float Percent()
    {
        if (_startEnemiesCount <= 0)
        {
            return 0f;
        }

        return 1f - (_enemies.Count / (float)_startEnemiesCount);
    }

    protected override void OnBecameInactive()
    {
        foreach (var enemy in _enemies)
        {
            enemy.OnDeath -= _deathHandler;
        }
    }

    private void Enemy_OnDeath(IDamageTarget target)
    {
        target.OnDeath -= _deathHandler;
        var enemy = target.GetComponent<EnemyBase>();
        if (enemy is null)
        {
            return;
        }

        _enemies.Remove(enemy);
        _snapshotStale = true;
        OnEnemyKilled?.Invoke(enemy);
        if (_enemies.Count == 0)
        {
            OnCurrentEnemiesKilled?.Invoke();
        }
    }
}
