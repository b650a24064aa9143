using Phalanx.Engine;

namespace Phalanx.Game.Squad.Stats;

/// <summary>Holds one stat per kind; uninitialised until the first <see cref="Initialize"/> or <see cref="GetStat"/>.</summary>
public class StatsController : Component, IStatsController
{
    private List<CharacterStat> _stats = new();
    private bool _isInitialized;

    protected List<CharacterStat> Stats => _stats;

    protected bool IsInitialized => _isInitialized;

    public CharacterStat? GetStat(StatType type)
    {
        if (!_isInitialized)
        {
            Initialize();
        }

        foreach (var stat in _stats)
        {
            if (stat.StatType == type)
            {
                return stat;
            }
        }

        return null;
    }

    public virtual void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _stats = new List<CharacterStat>
        {
            new(StatType.DAMAGE, 1f),
            new(StatType.ATTACK_SPEED, 1f),
            new(StatType.BULLET_SPEED, 1f),
            new(StatType.MOVE_SPEED, 1f),
            new(StatType.HP, 1f),
            new(StatType.CRIT_CHANCE, 1f),
        };
        _isInitialized = true;
    }

    public virtual void Deinitialize()
    {
    }
}
