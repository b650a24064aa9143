namespace Phalanx.Game.Core.Utils;

/// <summary>A moving window of the last values added, and their mean.</summary>
public sealed class Sampler
{
    private readonly int _size;
    private readonly Queue<float> _samples;

    public Sampler(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        _size = size;
        _samples = new Queue<float>(size);
    }

    public int Count => _samples.Count;

    public void Add(float value)
    {
        if (_samples.Count == _size)
        {
            _samples.Dequeue();
        }

        _samples.Enqueue(value);
    }

    /// <summary>The mean of the held values; 0 when none.</summary>
    public float Average()
    {
        if (_samples.Count == 0)
        {
            return 0f;
        }

        var sum = 0.0;
        foreach (var v in _samples)
        {
            sum += v;
        }

        return (float)(sum / _samples.Count);
    }
}
