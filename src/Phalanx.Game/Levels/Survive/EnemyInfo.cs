using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Survive;

/// <summary>One entry of a survive stage: an enemy kind, how many the stage releases and how many are still to come.</summary>
public sealed class EnemyInfo
{
    [Tunable]
    private Template? _template;

    [Tunable]
    private int _count;

    private int _remainCount;

    public EnemyInfo()
    {
    }

    public EnemyInfo(Template template, int count)
    {
        _template = template;
        _count = count;
        _remainCount = count;
    }

    public Template? Template => _template;

    public int Count => _count;

    public int RemainCount
    {
        get => _remainCount;
        set => _remainCount = value;
    }
}
