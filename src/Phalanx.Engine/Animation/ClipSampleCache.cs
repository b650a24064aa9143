namespace Phalanx.Engine.Animation;

/// <summary>
/// What a clip's tracks give at recent sample times, shared by every animator playing the clip. A crowd that
/// started a state on the same frame samples the same times (in the 2,000-enemy fight about four animators per
/// distinct time), so most samples copy a few values instead of working out Catmull-Rom segments and angle
/// conversions again. Values are worked out by the same calls as without the cache, so poses are the same to
/// the bit. Direct-mapped by time: a clash replaces the older entry, and nothing is allocated after creation.
/// </summary>
internal sealed class ClipSampleCache
{
    private const int SlotBits = 8;
    private const int Slots = 1 << SlotBits;

    private const byte PositionBit = AnimationTrack.PositionBit;
    private const byte RotationBit = AnimationTrack.RotationBit;
    private const byte ScaleBit = AnimationTrack.ScaleBit;

    private readonly List<AnimationTrack> _tracks;
    private readonly int _trackCount;
    private readonly float _length;
    private readonly bool _smooth;
    private readonly byte[] _channels;
    private readonly int[] _keys = new int[Slots];

    // 0: empty; 1: filled for a one-shot sample; 2: for a looping one (neighbours wrap).
    private readonly byte[] _filled = new byte[Slots];
    private readonly PartPose[] _values;

    public ClipSampleCache(AnimationClip clip)
    {
        _tracks = clip.Tracks;
        _trackCount = clip.Tracks.Count;
        _length = clip.Length;
        _smooth = clip.Interpolation == AnimationInterpolation.Smooth;
        _channels = new byte[_trackCount];
        for (var i = 0; i < _trackCount; i++)
        {
            _channels[i] = _tracks[i].BuiltChannels();
        }

        _values = new PartPose[Slots * _trackCount];
    }

    /// <summary>Which channels each track has (position, rotation and scale bits, as a part's).</summary>
    public ReadOnlySpan<byte> Channels => _channels;

    /// <summary>Whether the cache still describes the clip (its tracks, length and interpolation are the ones it was made for).</summary>
    public bool Fits(AnimationClip clip) =>
        ReferenceEquals(clip.Tracks, _tracks) && clip.Tracks.Count == _trackCount && clip.Length == _length &&
        (clip.Interpolation == AnimationInterpolation.Smooth) == _smooth;

    /// <summary>The value of every track at <paramref name="seconds"/>, worked out on the first request for that time.</summary>
    public ReadOnlySpan<PartPose> At(float seconds, bool loop)
    {
        var key = BitConverter.SingleToInt32Bits(seconds);
        var slot = (int)(((uint)key * 0x9E3779B1u) >> (32 - SlotBits));
        var tag = loop ? (byte)2 : (byte)1;
        var values = _values.AsSpan(slot * _trackCount, _trackCount);
        if (_filled[slot] == tag && _keys[slot] == key)
        {
            return values;
        }

        for (var i = 0; i < _trackCount; i++)
        {
            var track = _tracks[i];
            ref var v = ref values[i];
            if (track.PositionChannel is { } pc)
            {
                v.Position = pc.Sample(seconds, _length, _smooth, loop);
            }

            if (track.RotationIsConstant)
            {
                v.Rotation = track.ConstantRotation;
            }
            else if (track.RotationChannel is { } rc)
            {
                v.Rotation = MathUtil.FromEulerDegrees(rc.Sample(seconds, _length, _smooth, loop));
            }

            if (track.ScaleChannel is { } sc)
            {
                v.Scale = sc.Sample(seconds, _length, _smooth, loop);
            }
        }

        _keys[slot] = key;
        _filled[slot] = tag;
        return values;
    }
}
