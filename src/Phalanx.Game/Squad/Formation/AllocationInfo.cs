using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Formation;

/// <summary>One ring of the formation: how many slots and how far from the anchor.</summary>
public sealed class AllocationInfo
{
    [Tunable]
    [Range(1, 1000)]
    private int _countInRadius = 0;

    [Tunable]
    [Range(0.01, 1000)]
    private float _radius = 0f;

    private int _startCount;
    private int _totalCount;

    public AllocationInfo()
    {
    }

    public AllocationInfo(int countInRadius, float radius)
    {
        _countInRadius = countInRadius;
        _radius = radius;
    }

    public int CountInRadius => _countInRadius;

    public float Radius => _radius;

    /// <summary>Slots inside this ring, the centre included.</summary>
    public int StartCount => _startCount;

    /// <summary>Slots up to and including this ring.</summary>
    public int TotalCount => _totalCount;

    internal void SetCounts(int startCount)
    {
        _startCount = startCount;
        _totalCount = startCount + _countInRadius;
    }
}
