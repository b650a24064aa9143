using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Bunker;

/// <summary>One wave of a bunker fight: the seconds to wait before it and its entries in release order.</summary>
public sealed class BunkerSpawnInfo
{
    [Tunable]
    private List<BunkerEnemyInfo> _enemies = new();

    [Tunable]
    private float _delay;

    public BunkerSpawnInfo()
    {
    }

    public BunkerSpawnInfo(float delay, IEnumerable<BunkerEnemyInfo> enemies)
    {
        _delay = delay;
        _enemies = new List<BunkerEnemyInfo>(enemies);
    }

    public IReadOnlyList<BunkerEnemyInfo> Enemies => _enemies;

    public float Delay => _delay;
}
