/*
 * Turns enemy deaths into pick-ups through a countdown of experience. The first frame finds the
 * squad and sets the countdown from its size; after that all work happens in the handler of the
 * static kill event, which is subscribed only while the component is active. A kill lowers the
 * countdown, and when it runs out one pick-up is placed near the squad and the countdown starts
 * again.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.Survive;

/// <summary>
/// Drops soldier pick-ups near the squad of a survive level as enemies are killed: each time another
/// <see cref="ItemGenerationSettings.GetCount"/> of experience has been killed; a small squad waits less.
/// </summary>
public sealed class SurviveObjectsSpawner : Component
{
    [Tunable]
    private ItemGenerationSettings? _settings;

    [Tunable]
    private float _minSpawnRadius = 4f;

    [Tunable]
    private float _maxSpawnRadius = 8f;

    private PlayerController? _playerController;
    private float _remainAdd;
    private bool _isSubscribed;
    private Action<EnemyBase>? _killHandler;

    /// <summary>Experience still to kill before the next pick-up.</summary>
    public float RemainAdd => _remainAdd;

    /// <summary>Pick-ups dropped so far.</summary>
    public int Dropped { get; private set; }

    public void Configure(ItemGenerationSettings settings, float minSpawnRadius, float maxSpawnRadius)
    {
        _settings = settings;
        _minSpawnRadius = minSpawnRadius;
        // Keeps the range ordered: radii of 6 and 2 become 6 and 6.
        _maxSpawnRadius = Math.Max(minSpawnRadius, maxSpawnRadius);
    }

    protected override void OnBeforeFirstFrame()
    {
        _playerController = World.FindFirst<PlayerController>();
        if (_settings is not null)
        {
            _remainAdd = _settings.GetCount(SquadSize);
        }
    }

    protected override void OnBecameActive()
    {
        if (!_isSubscribed)
        {
            _isSubscribed = true;
            EnemiesController.OnEnemyKilled += _killHandler ??= OnEnemyKilled;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_isSubscribed)
        {
            _isSubscribed = false;
            EnemiesController.OnEnemyKilled -= _killHandler;
        }
    }

    /// <summary>
    /// The subscription flag makes this harmless if the component has already gone inactive.
    /// </summary>
    protected override void OnDestroyed() => OnBecameInactive();

    private int SquadSize => _playerController.Exists() ? _playerController!.Characters.Count : 0;

    private void OnEnemyKilled(EnemyBase enemy)
    {
        if (_settings is null)
        {
            return;
        }

        _remainAdd -= enemy.Exp;
        var count = _settings.GetCount(SquadSize);
        // A change in squad size can shorten a wait already running but never lengthen it: with 25
        // left and a new count of 12, 12 remain.
        if (_remainAdd > count)
        {
            _remainAdd = count;
        }

        if (_remainAdd > 0f || _settings.Template is null)
        {
            return;
        }

        var centre = _playerController.Exists() ? _playerController!.Position : Transform.Position;
        if (SurviveSpawnPoint.TryFind(World.GetService<NavigationSystem>(), World.Random, centre, _minSpawnRadius, _maxSpawnRadius, out var point))
        {
            point.Y = 0f;
            var pickUp = World.Instantiate(_settings.Template, SceneObject);
            pickUp.Transform.Position = point;
            Dropped++;
        }

        // Surplus is not carried over: 3 left and a kill worth 10 give one drop and a full new
        // wait. This also runs when no point was found, so that drop is skipped, not retried.
        _remainAdd = _settings.GetCount(SquadSize);
    }
}
