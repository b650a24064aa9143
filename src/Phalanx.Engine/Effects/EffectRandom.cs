namespace Phalanx.Engine.Effects;

/// <summary>
/// A small per-effect random source (xorshift), so effects never draw from the world's game random
/// sequence; seeded from the world seed and the effect's creation order, it still replays identically.
/// </summary>
internal struct EffectRandom
{
    private uint _state;

    public EffectRandom(int seed, long sequence)
    {
        _state = (uint)seed ^ (uint)(sequence * 2654435761L) ^ 0x9E3779B9u;
        if (_state == 0)
        {
            _state = 1;
        }
    }

    /// <summary>A value in [0, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (Next() * (max - min));
}
