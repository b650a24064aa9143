using Phalanx.Engine.Content;
using Phalanx.Game.Enemies;

namespace Phalanx.Game.Core.Utils;

/// <summary>The survive score: the experience of every enemy killed while the controller is active.</summary>
public sealed class ScoreController : SingletonComponent<ScoreController>
{
    [Tunable]
    private float _currentExp;

    private bool _isSubscribed;
    private Action<EnemyBase>? _killHandler;

    public float CurrentExp => _currentExp;

    /// <summary>Counts a killed enemy's experience value (the enemy registry's kill event calls it).</summary>
    public void AddKilledEnemyExp(float exp)
    {
        if (IsActiveAndEnabled)
        {
            _currentExp += exp;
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

    protected override void OnDestroyed() => OnBecameInactive();

    private void OnEnemyKilled(EnemyBase enemy) => AddKilledEnemyExp(enemy.Exp);
}
