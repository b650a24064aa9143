using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Survive;

/// <summary>
/// One timed stage of a survive level: its entries, how long it lasts, the curve of the share of its enemies
/// out by a share of its duration (linear when absent), and whether it waits for the last enemy to die.
/// </summary>
public sealed class SurviveStageSettings : SettingsAsset
{
    [Tunable]
    private List<EnemyInfo> _enemies = new();

    [Tunable]
    private float _duration;

    [Tunable]
    private Curve? _spawnCurve;

    [Tunable]
    private bool _isWait;

    public SurviveStageSettings()
    {
    }

    public SurviveStageSettings(IEnumerable<EnemyInfo> enemies, float duration, Curve? spawnCurve, bool isWait)
    {
        _enemies = new List<EnemyInfo>(enemies);
        _duration = duration;
        _spawnCurve = spawnCurve;
        _isWait = isWait;
    }

    public IReadOnlyList<EnemyInfo> Enemies => _enemies;

    public float Duration => _duration;

    public Curve? SpawnCurve => _spawnCurve;

    public bool IsWait => _isWait;

    public int TotalCount
    {
        get
        {
            var total = 0;
            foreach (var entry in _enemies)
            {
                total += entry.Count;
            }

            return total;
        }
    }

    /// <summary>
    /// Share of the stage's enemies that should be out after <paramref name="time"/> seconds, in [0, 1]. A stage
    /// of no length releases everything at once (the ratio would be 0 / 0).
    /// </summary>
    public float ReleasedShare(float time)
    {
        if (_duration <= 0f)
        {
            return 1f;
        }

        var t = time / _duration;
        var a = _spawnCurve is null ? t : _spawnCurve.Evaluate(t);
        return float.IsNaN(a) ? 1f : Math.Clamp(a, 0f, 1f);
    }
}
