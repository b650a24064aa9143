using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels;

/// <summary>What a level needs to know about its location when it loads; made afresh for each load.</summary>
public sealed class LocationInfo
{
    public LocationInfo(ColorSchemeSettings? colorSettings, float enemyHpCoeff = 1f)
    {
        _colorSettings = colorSettings;
        _enemyHpCoeff = enemyHpCoeff;
    }

    private readonly ColorSchemeSettings? _colorSettings;
    private readonly float _enemyHpCoeff;

    public ColorSchemeSettings? ColorSettings => _colorSettings;

    public float EnemyHpCoeff => _enemyHpCoeff;
}
