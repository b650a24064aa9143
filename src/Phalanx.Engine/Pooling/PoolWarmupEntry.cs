using Phalanx.Engine.Content;

namespace Phalanx.Engine.Pooling;

/// <summary>One template of a warm-up and how many of it to have parked.</summary>
public sealed class PoolWarmupEntry
{
    [Tunable]
    private Template? _template = null;

    [Tunable]
    [Range(0, 100000)]
    private int _count;

    public PoolWarmupEntry()
    {
    }

    public PoolWarmupEntry(Template template, int count)
    {
        _template = template;
        _count = count;
    }

    public Template? Template => _template;

    public int Count => _count;
}
