using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Survive;

/// <summary>
/// How often a survive level drops a soldier pick-up: the experience to kill between two drops, scaled from
/// <see cref="MaxCoeff"/> for an empty squad down to <see cref="MinCoeff"/> for a full one (loaded from
/// "Settings/Levels/ItemGenerationSettings").
/// </summary>
public sealed class ItemGenerationSettings : SettingsAsset
{
    public const string RESOURCE_PATH = "Settings/Levels/ItemGenerationSettings";

    [Tunable]
    [Range(0, 1_000_000)]
    private int _baseExpToKill = 10;

    [Tunable]
    private Curve? _currentCountCurve;

    [Tunable]
    [Range(1, 10_000)]
    private int _maxPlayerCount = 20;

    [Tunable]
    [Range(0, 1000)]
    private float _minCoeff = 1f;

    [Tunable]
    [Range(0, 1000)]
    private float _maxCoeff = 1f;

    [Tunable]
    private Template? _template;

    public int BaseExpToKill => _baseExpToKill;

    public int MaxPlayerCount => _maxPlayerCount;

    public float MinCoeff => _minCoeff;

    public float MaxCoeff => _maxCoeff;

    /// <summary>The pick-up dropped.</summary>
    public Template? Template => _template;

    public void Configure(int baseExpToKill, Curve? currentCountCurve, int maxPlayerCount, float minCoeff, float maxCoeff, Template? template)
    {
        _baseExpToKill = baseExpToKill;
        _currentCountCurve = currentCountCurve;
        _maxPlayerCount = Math.Max(1, maxPlayerCount);
        _minCoeff = minCoeff;
        _maxCoeff = maxCoeff;
        _template = template;
    }

    /// <summary>Experience to kill before the next drop for a squad of <paramref name="currentCount"/> soldiers.</summary>
    public int GetCount(int currentCount)
    {
        var fullness = currentCount / (float)_maxPlayerCount;
        var x = _currentCountCurve?.Evaluate(fullness) ?? Math.Clamp(fullness, 0f, 1f);
        return (int)(float.Lerp(_maxCoeff, _minCoeff, x) * _baseExpToKill);
    }
}
