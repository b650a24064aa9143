using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Bunker;

/// <summary>One entry of a bunker wave: an enemy kind (its template's name identifies it in a stored fight) and how many.</summary>
public sealed class BunkerEnemyInfo
{
    [Tunable]
    private Template? _template;

    [Tunable]
    private int _count;

    public BunkerEnemyInfo()
    {
    }

    public BunkerEnemyInfo(Template template, int count)
    {
        _template = template;
        _count = count;
    }

    public Template? Template => _template;

    public int Count => _count;
}
