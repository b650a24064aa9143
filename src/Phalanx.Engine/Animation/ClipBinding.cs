namespace Phalanx.Engine.Animation;

/// <summary>A clip's tracks bound to one animator's parts, refreshed when the clip's keys were edited.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(BoundTrack[] tracks) => Tracks = tracks;

    public BoundTrack[] Tracks { get; }

    /// <summary>The clip's <see cref="AnimationClip.Version"/> the channels were read at.</summary>
    public int Version { get; set; } = -1;

    /// <summary>Reads the channels again from the clip's tracks (building them) if the clip changed since.</summary>
    public void Refresh(AnimationClip clip)
    {
        if (Version == clip.Version)
        {
            return;
        }

        for (var i = 0; i < Tracks.Length; i++)
        {
            ref var bound = ref Tracks[i];
            if (i >= clip.Tracks.Count)
            {
                // A track removed after binding poses nothing.
                bound.Part = -1;
                continue;
            }

            var track = clip.Tracks[i];
            if (!track.IsBuilt)
            {
                track.Build();
            }

            bound.Position = track.PositionChannel;
            bound.Rotation = track.RotationChannel;
            bound.Scale = track.ScaleChannel;
            bound.RotationIsConstant = track.RotationChannel is { KeyCount: 1 };
            bound.ConstantRotation = bound.RotationIsConstant ? MathUtil.FromEulerDegrees(track.RotationChannel!.FirstValue) : default;
        }

        Version = clip.Version;
    }
}
