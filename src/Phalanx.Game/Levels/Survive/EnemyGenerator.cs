using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.UI;

namespace Phalanx.Game.Levels.Survive;

/// <summary>
/// Releases the enemies of a survive level around the squad in timed stages. Each stage releases its enemies
/// along its spawn curve; it ends when its time is up (and, if it waits, when no enemy is left), or at once
/// when everything it had is out and dead. After the last stage the level is won as soon as no enemy is left.
/// </summary>
public sealed class EnemyGenerator : SingletonComponent<EnemyGenerator>, IEnemyGenerator, IWaveProgress
{
    [Tunable]
    private List<SurviveStageSettings> _stagesSettings = new();

    [Tunable]
    private SurviveStageSettings? _startStage;

    [Tunable]
    private float _minSpawnRadius = 8f;

    [Tunable]
    private float _maxSpawnRadius = 14f;

    [Tunable]
    private PlayerController? _playerController;

    [Tunable]
    private EnemiesController? _enemiesController;

    private float _currentTime;
    private SurviveStageSettings? _currentStageSettings;
    private int _currentSettingsIndex;
    private int _currentCount;
    private float _maxPossibleExp;
    private bool _isActive = true;
    private bool _isInitialized;
    private EnemiesController? _subscribedRegistry;
    private Action? _allKilledHandler;
    private Action? _playerKilledHandler;
    private readonly List<EnemyInfo> _candidates = new();
    private readonly Dictionary<Template, float> _expByTemplate = new();

    static EnemyGenerator() => StaticResets.Register(static () => OnWaveCompleted = null);

    /// <summary>Raised when a new stage begins: the stage number (from 1) and the number of stages.</summary>
    public static event Action<int, int>? OnWaveCompleted;

    // The wave counter listens through the interface; the class-wide event carries it.
    event Action<int, int>? IWaveProgress.OnWaveCompleted
    {
        add => OnWaveCompleted += value;
        remove => OnWaveCompleted -= value;
    }

    public float MaxPossibleExp => _maxPossibleExp;

    public int CurrentWave => Math.Clamp(_currentSettingsIndex + 1, 1, Math.Max(1, _stagesSettings.Count));

    public int WavesCount => _stagesSettings.Count;

    public bool IsActive => _isActive;

    /// <summary>The stage being played; null before the start and after the last stage.</summary>
    public SurviveStageSettings? CurrentStage => _currentStageSettings;

    public int CurrentStageIndex => _currentSettingsIndex;

    /// <summary>Enemies of the current stage released so far.</summary>
    public int CurrentCount => _currentCount;

    public float CurrentTime => _currentTime;

    public IReadOnlyList<SurviveStageSettings> Stages => _stagesSettings;

    public float MinSpawnRadius => _minSpawnRadius;

    public float MaxSpawnRadius => _maxSpawnRadius;

    /// <summary>Sets the designer data (the level builder copies it from the level file).</summary>
    public void Configure(IEnumerable<SurviveStageSettings> stages, SurviveStageSettings? startStage, float minSpawnRadius, float maxSpawnRadius, PlayerController? playerController, EnemiesController? enemiesController)
    {
        _stagesSettings = new List<SurviveStageSettings>(stages);
        _startStage = startStage;
        _minSpawnRadius = minSpawnRadius;
        _maxSpawnRadius = Math.Max(minSpawnRadius, maxSpawnRadius);
        _playerController = playerController;
        _enemiesController = enemiesController;
    }

    public void Initialize()
    {
        _isActive = true;
        _enemiesController ??= EnemiesController.Instance;
        _playerController ??= _enemiesController?.PlayerController;
        _maxPossibleExp = 0f;
        foreach (var stage in _stagesSettings)
        {
            foreach (var entry in stage.Enemies)
            {
                entry.RemainCount = entry.Count;
                _maxPossibleExp += ExpOf(entry.Template) * entry.Count;
            }
        }

        if (_startStage is not null)
        {
            foreach (var entry in _startStage.Enemies)
            {
                for (var i = 0; i < entry.Count && entry.Template is not null; i++)
                {
                    Release(entry.Template);
                }
            }
        }

        _currentTime = 0f;
        _currentCount = 0;
        // Developer aid (--survive-stage): start at a later stage to measure its crowd without playing the ones before.
        _currentSettingsIndex = DevOptions.SurviveStageOf(World) is { } devStage && _stagesSettings.Count > 0 ? Math.Clamp(devStage, 1, _stagesSettings.Count) - 1 : 0;
        _currentStageSettings = _stagesSettings.Count > 0 ? _stagesSettings[_currentSettingsIndex] : null;
        if (_currentSettingsIndex > 0)
        {
            World.Log.Info($"--survive-stage: the enemies start at stage {CurrentWave} of {WavesCount}.");
            OnWaveCompleted?.Invoke(CurrentWave, WavesCount);
        }
        if (!_isInitialized)
        {
            _isInitialized = true;
            _subscribedRegistry = _enemiesController;
            if (_subscribedRegistry is not null)
            {
                _subscribedRegistry.OnCurrentEnemiesKilled += _allKilledHandler ??= OnCurrentEnemiesKilled;
            }

            // Once the squad is dead nothing more is released behind the result screen.
            GameEvents.OnPlayerKilled += _playerKilledHandler ??= Deinitialize;
        }
    }

    public void Deinitialize() => _isActive = false;

    protected override void OnUpdate()
    {
        if (_currentStageSettings is null || !_isActive)
        {
            return;
        }

        CheckStage();
        _currentTime += Time.DeltaTime;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedRegistry is not null && _allKilledHandler is not null)
        {
            _subscribedRegistry.OnCurrentEnemiesKilled -= _allKilledHandler;
        }

        if (_playerKilledHandler is not null)
        {
            GameEvents.OnPlayerKilled -= _playerKilledHandler;
        }
    }

    // A template's experience value is read from a copy built under an inactive holder: nothing of it runs, no
    // registry sees it, and it is gone at the end of the frame.
    private float ExpOf(Template? template)
    {
        if (template is null)
        {
            return 0f;
        }

        if (_expByTemplate.TryGetValue(template, out var exp))
        {
            return exp;
        }

        var holder = World.CreateObject("ExpProbe", SceneObject);
        holder.SetActive(false);
        var copy = World.Instantiate(template, holder);
        exp = copy.GetComponent<EnemyBase>()?.Exp ?? 0f;
        World.Destroy(holder);
        _expByTemplate[template] = exp;
        return exp;
    }

    private int LivingEnemies => _enemiesController?.Count ?? 0;

    private void CheckStage()
    {
        var stage = _currentStageSettings!;
        var target = (int)float.Lerp(0f, stage.TotalCount, stage.ReleasedShare(_currentTime));
        while (_currentCount < target)
        {
            if (!ReleaseFromStage(stage))
            {
                break;
            }
        }

        // Whatever the curve has not released yet stays due; it can no longer be released once exhausted.
        if (!HasRemaining(stage))
        {
            _currentCount = Math.Max(_currentCount, target);
        }

        if (LivingEnemies == 0 && stage.Enemies.Count > 0 && !HasRemaining(stage))
        {
            NextStage();
            return;
        }

        if (_currentTime >= stage.Duration && (!stage.IsWait || LivingEnemies == 0))
        {
            NextStage();
        }
    }

    private static bool HasRemaining(SurviveStageSettings stage)
    {
        foreach (var entry in stage.Enemies)
        {
            if (entry.RemainCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    // One enemy of a random entry that still has some; false when none is left or no spawn point was found.
    private bool ReleaseFromStage(SurviveStageSettings stage)
    {
        _candidates.Clear();
        foreach (var entry in stage.Enemies)
        {
            if (entry.RemainCount > 0 && entry.Template is not null)
            {
                _candidates.Add(entry);
            }
        }

        if (_candidates.Count == 0)
        {
            return false;
        }

        var chosen = _candidates[World.Random.Range(0, _candidates.Count)];
        if (!Release(chosen.Template!))
        {
            return false;
        }

        chosen.RemainCount--;
        _currentCount++;
        return true;
    }

    private bool Release(Template template)
    {
        if (_enemiesController is null)
        {
            return false;
        }

        var centre = _playerController.Exists() ? _playerController!.Position : Transform.Position;
        if (!SurviveSpawnPoint.TryFind(World.GetService<NavigationSystem>(), World.Random, centre, _minSpawnRadius, _maxSpawnRadius, out var point))
        {
            return false;
        }

        var enemy = _enemiesController.CreateEnemy(template);
        enemy.Transform.SetParent(Transform, true);
        enemy.SetPosition(point);
        enemy.Trigger();
        return true;
    }

    private void NextStage()
    {
        _currentTime = 0f;
        _currentSettingsIndex++;
        _currentCount = 0;
        if (_currentSettingsIndex >= _stagesSettings.Count)
        {
            _currentStageSettings = null;
            if (LivingEnemies == 0)
            {
                GameEvents.RaiseLeveleForceComplete(true);
            }

            return;
        }

        foreach (var entry in _stagesSettings[_currentSettingsIndex - 1].Enemies)
        {
            entry.RemainCount = entry.Count;
        }

        _currentStageSettings = _stagesSettings[_currentSettingsIndex];
        OnWaveCompleted?.Invoke(CurrentWave, WavesCount);
    }

    private void OnCurrentEnemiesKilled()
    {
        if (_currentStageSettings is null && _isInitialized && _currentSettingsIndex >= _stagesSettings.Count)
        {
            GameEvents.RaiseLeveleForceComplete(true);
        }
    }
}
