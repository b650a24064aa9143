using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Utils;

/// <summary>The survive score: the experience of every enemy killed while the controller is active.</summary>
public sealed class ScoreController : SingletonComponent<ScoreController>
{
    [Tunable]
    private float _currentExp;

    public float CurrentExp => _currentExp;

    /// <summary>Counts a killed enemy's experience value (the enemy registry's kill event calls it).</summary>
    public void AddKilledEnemyExp(float exp)
    {
        if (IsActiveAndEnabled)
        {
            _currentExp += exp;
        }
    }
}
