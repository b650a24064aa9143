using System.Numerics;
using System.Runtime.InteropServices;

namespace Phalanx.Engine.Animation;

/// <summary>
/// The parts of one animated object that its clips move, with their rest poses, and two pose buffers
/// for cross-fades. Only channels some clip animates are written, so other code may move the rest.
/// </summary>
internal sealed class PoseBinding
{
    private const byte PositionBit = 1;
    private const byte RotationBit = 2;
    private const byte ScaleBit = 4;

    // One entry per bound part and one array per pose buffer, so a frame's pose reads and writes a few arrays
    // in order instead of a dozen lists.
    private readonly List<PosePart> _parts = new();
    private readonly Dictionary<AnimationClip, int[]> _trackParts = new();
    private TransformStore? _store;

    // Most frames sample the clip sampled last; this skips the dictionary for it.
    private AnimationClip? _lastClip;
    private int[]? _lastMap;
    private PartPose[] _pose = Array.Empty<PartPose>();
    private PartPose[] _a = Array.Empty<PartPose>();
    private PartPose[] _b = Array.Empty<PartPose>();

    public int PartCount => _parts.Count;

    /// <summary>Binds the parts the clips name below <paramref name="root"/>; parts already bound keep their rest pose.</summary>
    public void Bind(Transform root, IEnumerable<AnimationClip?> clips, Log log, string owner)
    {
        _store = root.Store;
        foreach (var clip in clips)
        {
            if (clip is null || _trackParts.ContainsKey(clip))
            {
                continue;
            }

            var map = new int[clip.Tracks.Count];
            for (var i = 0; i < clip.Tracks.Count; i++)
            {
                var track = clip.Tracks[i];
                var part = track.Path == "." || track.Path.Length == 0 ? root : root.Find(track.Path);
                if (part is null)
                {
                    log.Warning($"{owner}: clip '{clip.Name}' animates '{track.Path}', which is not below '{root.SceneObject.Name}'");
                    map[i] = -1;
                    continue;
                }

                var index = IndexOf(part);
                if (index < 0)
                {
                    index = _parts.Count;
                    _parts.Add(new PosePart
                    {
                        Transform = part,
                        Slot = part.Slot,
                        RestPosition = part.LocalPosition,
                        RestRotation = part.LocalRotation,
                        RestScale = part.LocalScale,
                    });
                }

                if (!track.IsBuilt)
                {
                    track.Build();
                }

                byte bits = 0;
                bits |= track.PositionChannel is null ? (byte)0 : PositionBit;
                bits |= track.RotationChannel is null ? (byte)0 : RotationBit;
                bits |= track.ScaleChannel is null ? (byte)0 : ScaleBit;
                CollectionsMarshal.AsSpan(_parts)[index].Channels |= bits;
                map[i] = index;
            }

            _trackParts[clip] = map;
        }

        if (_a.Length != _parts.Count)
        {
            var n = _parts.Count;
            _pose = new PartPose[n];
            _a = new PartPose[n];
            _b = new PartPose[n];
        }
    }

    /// <summary>Puts every bound part back in its rest pose and forgets the binding.</summary>
    public void Release()
    {
        foreach (var part in _parts)
        {
            var p = part.Transform;
            if (p.SceneObject.IsDestroyed)
            {
                continue;
            }

            var bits = part.Channels;
            if ((bits & PositionBit) != 0)
            {
                p.LocalPosition = part.RestPosition;
            }

            if ((bits & RotationBit) != 0)
            {
                p.LocalRotation = part.RestRotation;
            }

            if ((bits & ScaleBit) != 0)
            {
                p.LocalScale = part.RestScale;
            }
        }

        _parts.Clear();
        _trackParts.Clear();
        _lastClip = null;
        _lastMap = null;
    }

    /// <summary>Starts a frame's pose from the rest pose.</summary>
    public void BeginPose() => _pose.AsSpan().Fill(PartPose.Rest);

    /// <summary>
    /// Samples <paramref name="clip"/> into buffer A (<paramref name="intoB"/> false) or B. Channels the clip
    /// does not animate keep the pose built so far, so upper layers show the layers below there.
    /// </summary>
    public void Sample(AnimationClip? clip, double normalizedTime, bool loop, bool intoB)
    {
        var buffer = intoB ? _b : _a;
        _pose.AsSpan().CopyTo(buffer);
        if (clip is null)
        {
            return;
        }

        var map = _lastMap;
        if (clip != _lastClip || map is null)
        {
            if (!_trackParts.TryGetValue(clip, out map))
            {
                return;
            }

            _lastClip = clip;
            _lastMap = map;
        }

        var fraction = loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        var seconds = (float)(fraction * clip.Length);
        var smooth = clip.Interpolation == AnimationInterpolation.Smooth;
        for (var i = 0; i < map.Length; i++)
        {
            var part = map[i];
            if (part < 0)
            {
                continue;
            }

            var track = clip.Tracks[i];
            if (!track.IsBuilt)
            {
                track.Build();
            }

            ref var pose = ref buffer[part];
            if (track.PositionChannel is { } pc)
            {
                pose.Position = pc.Sample(seconds, clip.Length, smooth, loop);
            }

            if (track.RotationChannel is { } rc)
            {
                pose.Rotation = MathUtil.FromEulerDegrees(rc.Sample(seconds, clip.Length, smooth, loop));
            }

            if (track.ScaleChannel is { } sc)
            {
                pose.Scale = sc.Sample(seconds, clip.Length, smooth, loop);
            }
        }
    }

    /// <summary>
    /// Folds a layer into the pose: its own pose is A blended towards B by <paramref name="fade"/> (1 is B only),
    /// laid over the pose so far by <paramref name="weight"/>.
    /// </summary>
    public void Combine(float fade, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        // The whole pose becomes B: swap the buffers instead of copying (the next sample refills B).
        if (fade >= 1f && weight >= 1f)
        {
            (_pose, _b) = (_b, _pose);
            return;
        }

        for (var i = 0; i < _pose.Length; i++)
        {
            ref readonly var a = ref _a[i];
            ref readonly var b = ref _b[i];
            ref var pose = ref _pose[i];
            var p = fade >= 1f ? b.Position : Vector3.Lerp(a.Position, b.Position, fade);
            var r = fade >= 1f ? b.Rotation : Quaternion.Slerp(a.Rotation, b.Rotation, fade);
            var s = fade >= 1f ? b.Scale : Vector3.Lerp(a.Scale, b.Scale, fade);
            if (weight >= 1f)
            {
                pose.Position = p;
                pose.Rotation = r;
                pose.Scale = s;
            }
            else
            {
                pose.Position = Vector3.Lerp(pose.Position, p, weight);
                pose.Rotation = Quaternion.Slerp(pose.Rotation, r, weight);
                pose.Scale = Vector3.Lerp(pose.Scale, s, weight);
            }
        }
    }

    /// <summary>Writes the pose (relative to rest) to the parts' animated channels.</summary>
    public void Write()
    {
        var store = _store;
        if (store is null)
        {
            return;
        }

        // The same steps as the transform's setters (skip a value already held, normalise rotations, mark the
        // node dirty, bump the epoch, tell colliders), done on the node so the part objects are not visited.
        var nodes = store.Nodes;
        var owners = store.Owners;
        var parts = CollectionsMarshal.AsSpan(_parts);
        for (var i = 0; i < parts.Length; i++)
        {
            ref var part = ref parts[i];
            ref readonly var pose = ref _pose[i];
            var p = part.Transform;
            var bits = part.Channels;
            var slot = part.Slot;
            if (slot < 0 || owners[slot] != p)
            {
                slot = p.Slot;
                part.Slot = slot;
            }

            if (slot < 0)
            {
                WriteThroughSetters(in part, in pose);
                continue;
            }

            ref var node = ref nodes[slot];
            var moved = false;
            if ((bits & PositionBit) != 0)
            {
                var value = part.RestPosition + pose.Position;
                if (value != node.LocalPosition)
                {
                    node.LocalPosition = value;
                    moved = true;
                }
            }

            if ((bits & RotationBit) != 0)
            {
                var value = Quaternion.Normalize(part.RestRotation * pose.Rotation);
                if (value != node.LocalRotation)
                {
                    node.LocalRotation = value;
                    moved = true;
                }
            }

            if ((bits & ScaleBit) != 0)
            {
                var value = part.RestScale * pose.Scale;
                if (value != node.LocalScale)
                {
                    node.LocalScale = value;
                    moved = true;
                }
            }

            if (moved)
            {
                node.Dirty = true;
                store.Epoch++;
                if (node.HasColliders)
                {
                    p.NotifyMovedInStore();
                }
            }
        }
    }

    private static void WriteThroughSetters(ref readonly PosePart part, ref readonly PartPose pose)
    {
        var p = part.Transform;
        if ((part.Channels & PositionBit) != 0)
        {
            p.LocalPosition = part.RestPosition + pose.Position;
        }

        if ((part.Channels & RotationBit) != 0)
        {
            p.LocalRotation = part.RestRotation * pose.Rotation;
        }

        if ((part.Channels & ScaleBit) != 0)
        {
            p.LocalScale = part.RestScale * pose.Scale;
        }
    }

    private int IndexOf(Transform part)
    {
        for (var i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].Transform == part)
            {
                return i;
            }
        }

        return -1;
    }
}
