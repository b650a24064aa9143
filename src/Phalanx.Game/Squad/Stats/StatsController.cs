using Phalanx.Engine;

namespace Phalanx.Game.Squad.Stats;

/// <summary>
/// A holder of one stat per type, each starting at 1. It initialises itself on the first
/// <see cref="GetStat"/> if nobody called <see cref="Initialize"/> before.
/// </summary>
public class StatsController : Component, IStatsController
{
    private readonly List<CharacterStat> _stats = new();
    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    public IReadOnlyList<CharacterStat> Stats => _stats;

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

    /// <summary>Creates DAMAGE, ATTACK_SPEED, BULLET_SPEED, MOVE_SPEED, HP and CRIT_CHANCE at 1, once.</summary>
    public virtual void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _stats.Add(new CharacterStat(StatType.DAMAGE, 1f));
        _stats.Add(new CharacterStat(StatType.ATTACK_SPEED, 1f));
        _stats.Add(new CharacterStat(StatType.BULLET_SPEED, 1f));
        _stats.Add(new CharacterStat(StatType.MOVE_SPEED, 1f));
        _stats.Add(new CharacterStat(StatType.HP, 1f));
        _stats.Add(new CharacterStat(StatType.CRIT_CHANCE, 1f));
        _isInitialized = true;
    }

    public virtual void Deinitialize()
    {
    }

    protected void AddStat(CharacterStat stat) => _stats.Add(stat);
}
