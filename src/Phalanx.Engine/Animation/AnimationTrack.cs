using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>The keys of one named part, addressed by its path below the animated object ("Body/LegL").</summary>
public sealed class AnimationTrack : IContentValidation
{
    internal const byte PositionBit = 1;
    internal const byte RotationBit = 2;
    internal const byte ScaleBit = 4;

    public string Path { get; set; } = string.Empty;

    public List<AnimationKey> Keys { get; set; } = new();

    internal AnimationChannel? PositionChannel { get; private set; }

    internal AnimationChannel? RotationChannel { get; private set; }

    internal AnimationChannel? ScaleChannel { get; private set; }

    internal bool IsBuilt { get; private set; }

    /// <summary>True for a rotation of one key, held as <see cref="ConstantRotation"/>: a still part costs no angle conversion.</summary>
    internal bool RotationIsConstant { get; private set; }

    internal Quaternion ConstantRotation { get; private set; }

    public void Validate(ContentValidation validation)
    {
        validation.Require(Path.Length > 0, "path", "a track needs the path of a part");
        for (var i = 1; i < Keys.Count; i++)
        {
            validation.Require(Keys[i].Time >= Keys[i - 1].Time, $"keys[{i}].time", "keys must be in time order");
        }
    }

    /// <summary>Splits the keys into per-channel arrays once; sampling reads only those.</summary>
    internal void Build()
    {
        PositionChannel = AnimationChannel.From(Keys, static k => k.Position);
        RotationChannel = AnimationChannel.From(Keys, static k => k.Rotation);
        ScaleChannel = AnimationChannel.From(Keys, static k => k.Scale);
        RotationIsConstant = RotationChannel is { KeyCount: 1 };
        ConstantRotation = RotationIsConstant ? MathUtil.FromEulerDegrees(RotationChannel!.FirstValue) : Quaternion.Identity;
        IsBuilt = true;
    }

    internal void Invalidate() => IsBuilt = false;

    /// <summary>The channels the track has, as <see cref="PositionBit"/>, <see cref="RotationBit"/> and <see cref="ScaleBit"/>; builds the track first when it is not.</summary>
    internal byte BuiltChannels()
    {
        if (!IsBuilt)
        {
            Build();
        }

        byte bits = 0;
        bits |= PositionChannel is null ? (byte)0 : PositionBit;
        bits |= RotationChannel is null ? (byte)0 : RotationBit;
        bits |= ScaleChannel is null ? (byte)0 : ScaleBit;
        return bits;
    }
}
