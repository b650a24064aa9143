using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.Bunker;

/// <summary>
/// Releases a bunker's fight in timed waves from its spawn point. Killing everything after the last wave wins
/// the level. If the squad dies first, the survivors and the waves not yet out are stored in the progress
/// file; the next fight at the same level's bunker resumes with only those, and a fight in another level
/// drops the stored one.
/// </summary>
public sealed class BunkerSpawner : Component
{
    [Tunable]
    private List<BunkerSpawnInfo> _waves = new();

    [Tunable]
    private Transform? _spawnPoint;

    private bool _isWin;
    private bool _isLost;
    private Routine? _releaseRoutine;
    private bool _isSpawnComplete;
    private readonly Dictionary<EnemyBase, int> _enemiesByWave = new();
    private readonly Dictionary<EnemyBase, string> _templateNames = new();
    private readonly Dictionary<int, List<BunkerEnemySerializedInfo>> _waveInfos = new();
    private readonly List<int> _waveInfoOrder = new();
    private LevelsController.BunkerFightInfo? _bunkerFightInfo;
    private int _currentWaveIndex = -1;

    // The counts this fight releases: the designed ones, or what a stored fight left of them.
    private int[][] _counts = Array.Empty<int[]>();
    private float[] _delays = Array.Empty<float>();
    private EnemiesController? _enemiesController;
    private Action? _allKilledHandler;
    private Action? _playerKilledHandler;

    public IReadOnlyList<BunkerSpawnInfo> Waves => _waves;

    public bool IsWin => _isWin;

    public bool IsLost => _isLost;

    /// <summary>The release has begun (a bunker releases its waves once).</summary>
    public bool IsStarted => _releaseRoutine is not null;

    public bool IsSpawnComplete => _isSpawnComplete;

    /// <summary>Index of the next wave to release; −1 before the release.</summary>
    public int CurrentWaveIndex => _currentWaveIndex;

    public Transform? SpawnPoint => _spawnPoint;

    /// <summary>Sets the designer data (the level builder copies it from the level file).</summary>
    public void Configure(IEnumerable<BunkerSpawnInfo> waves, Transform? spawnPoint)
    {
        _waves = new List<BunkerSpawnInfo>(waves);
        _spawnPoint = spawnPoint ?? _spawnPoint;
    }

    /// <summary>Starts the fight; a second call is ignored.</summary>
    public void Spawn(PlayerController playerController)
    {
        if (_releaseRoutine is not null)
        {
            return;
        }

        _isSpawnComplete = false;
        _bunkerFightInfo = LevelsController.Instance?.CurrentBunkerFightInfo;
        _enemiesController = EnemiesController.Instance;
        if (_enemiesController is not null)
        {
            _enemiesController.OnCurrentEnemiesKilled += _allKilledHandler ??= OnCurrentEnemiesKilled;
        }

        GameEvents.OnPlayerKilled += _playerKilledHandler ??= OnPlayerKilled;
        _releaseRoutine = StartRoutine(Release());
    }

    protected override void OnDestroyed()
    {
        if (_enemiesController is not null && _allKilledHandler is not null)
        {
            _enemiesController.OnCurrentEnemiesKilled -= _allKilledHandler;
        }

        if (_playerKilledHandler is not null)
        {
            GameEvents.OnPlayerKilled -= _playerKilledHandler;
        }
    }

    private static string SceneNameOfLevel => Level.Instance?.SceneName ?? string.Empty;

    private IEnumerator Release()
    {
        PrepareCounts();
        _currentWaveIndex = 0;
        while (_currentWaveIndex < _waves.Count)
        {
            if (_delays[_currentWaveIndex] > 0f)
            {
                yield return Wait.Seconds(_delays[_currentWaveIndex]);
            }

            var wave = _waves[_currentWaveIndex];
            for (var entry = 0; entry < wave.Enemies.Count; entry++)
            {
                var template = wave.Enemies[entry].Template;
                for (var i = 0; i < _counts[_currentWaveIndex][entry] && template is not null; i++)
                {
                    ReleaseEnemy(template);
                }
            }

            _currentWaveIndex++;
        }

        _isSpawnComplete = true;
        if ((_enemiesController?.Count ?? 0) == 0)
        {
            Win();
        }
    }

    // The designed counts; a stored fight of this level replaces them with what it left, one of another level is dropped.
    private void PrepareCounts()
    {
        _counts = new int[_waves.Count][];
        _delays = new float[_waves.Count];
        for (var w = 0; w < _waves.Count; w++)
        {
            _delays[w] = _waves[w].Delay;
            _counts[w] = new int[_waves[w].Enemies.Count];
            for (var e = 0; e < _counts[w].Length; e++)
            {
                _counts[w][e] = _waves[w].Enemies[e].Count;
            }
        }

        var stored = LevelsController.Instance?.CurrentBunkerFightInfo;
        _bunkerFightInfo = stored;
        if (stored is null)
        {
            return;
        }

        if (stored._sceneName != SceneNameOfLevel)
        {
            LevelsController.Instance!.CurrentBunkerFightInfo = null;
            _bunkerFightInfo = null;
            return;
        }

        for (var w = 0; w < _waves.Count; w++)
        {
            var list = stored._waves.Find(l => l.Count > 0 && l[0]._wave == w);
            if (list is null)
            {
                // Beaten in full: skipped without its delay.
                _delays[w] = 0f;
                Array.Clear(_counts[w]);
                continue;
            }

            for (var e = 0; e < _counts[w].Length; e++)
            {
                var name = _waves[w].Enemies[e].Template?.Name;
                _counts[w][e] = list.Find(s => s._enemyPrefabName == name)?._remainCount ?? 0;
            }
        }

        // A stored wave index the bunker no longer has (the level changed since) is ignored rather than failing every retry.
        foreach (var list in stored._waves)
        {
            foreach (var entry in list)
            {
                if (entry._wave < 0 || entry._wave >= _waves.Count)
                {
                    continue;
                }

                var entries = _waves[entry._wave].Enemies;
                for (var e = 0; e < entries.Count; e++)
                {
                    if (entries[e].Template?.Name == entry._enemyPrefabName)
                    {
                        _counts[entry._wave][e] = entry._remainCount;
                    }
                }
            }
        }
    }

    private void ReleaseEnemy(Template template)
    {
        if (_enemiesController is null)
        {
            return;
        }

        var enemy = _enemiesController.CreateEnemy(template);
        enemy.Transform.SetParent(Transform, true);
        enemy.SetPosition(_spawnPoint.Exists() ? _spawnPoint!.Position : Transform.Position);
        enemy.Trigger();
        enemy.Activate();
        _enemiesByWave[enemy] = _currentWaveIndex;
        _templateNames[enemy] = template.Name;
    }

    // Before the last wave is out an empty registry means nothing: more waves are to come.
    private void OnCurrentEnemiesKilled()
    {
        if (_isSpawnComplete && !_isLost)
        {
            Win();
        }
    }

    private void Win()
    {
        if (_isWin)
        {
            return;
        }

        _isWin = true;
        if (LevelsController.Instance is { } levels)
        {
            levels.CurrentBunkerFightInfo = null;
        }

        GameEvents.RaiseLeveleForceComplete(true);
    }

    private void OnPlayerKilled()
    {
        if (_isWin || _isLost)
        {
            return;
        }

        _isLost = true;

        // No wave comes out behind the result screen.
        StopRoutine(_releaseRoutine);
        foreach (var (enemy, wave) in _enemiesByWave)
        {
            if (!enemy.Exists() || enemy.RemainHp <= 0f)
            {
                continue;
            }

            var name = _templateNames[enemy];
            if (!_waveInfos.TryGetValue(wave, out var list))
            {
                _waveInfos[wave] = new List<BunkerEnemySerializedInfo> { new() { _enemyPrefabName = name, _remainCount = 1, _wave = wave } };
                _waveInfoOrder.Add(wave);
                continue;
            }

            if (list.Find(s => s._enemyPrefabName == name) is { } existing)
            {
                existing._remainCount++;
            }
            else
            {
                list.Add(new BunkerEnemySerializedInfo { _enemyPrefabName = name, _remainCount = 1, _wave = wave });
            }
        }

        var fight = new LevelsController.BunkerFightInfo { _sceneName = SceneNameOfLevel };
        foreach (var wave in _waveInfoOrder)
        {
            fight._waves.Add(_waveInfos[wave]);
        }

        for (var w = Math.Max(_currentWaveIndex, 0); w < _waves.Count; w++)
        {
            var list = new List<BunkerEnemySerializedInfo>();
            for (var e = 0; e < _waves[w].Enemies.Count; e++)
            {
                list.Add(new BunkerEnemySerializedInfo { _enemyPrefabName = _waves[w].Enemies[e].Template?.Name ?? string.Empty, _remainCount = _counts.Length > w ? _counts[w][e] : _waves[w].Enemies[e].Count, _wave = w });
            }

            fight._waves.Add(list);
        }

        _bunkerFightInfo = fight;
        if (LevelsController.Instance is { } levels)
        {
            levels.CurrentBunkerFightInfo = fight;
        }
    }
}
