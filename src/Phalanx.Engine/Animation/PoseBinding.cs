using System.Numerics;

namespace Phalanx.Engine.Animation;

/// <summary>
/// The parts of one animated object that its clips move, with their rest poses, and two pose buffers
/// for cross-fades. Only channels some clip animates are written, so other code may move the rest.
/// </summary>
internal sealed class PoseBinding
{
    private const byte PositionBit = AnimationTrack.PositionBit;
    private const byte RotationBit = AnimationTrack.RotationBit;
    private const byte ScaleBit = AnimationTrack.ScaleBit;

    // One entry per bound part and one array for the three pose buffers (the pose so far, A and B side by side),
    // so a frame's pose reads and writes two arrays in order instead of a dozen lists.
    private readonly Dictionary<AnimationClip, int[]> _clips = new();
    private PosePart[] _parts = Array.Empty<PosePart>();
    private int _partCount;
    private TransformStore? _store;

    // Most frames sample the clip sampled last; this skips the dictionary for it.
    private AnimationClip? _lastClip;
    private int[]? _lastMap;
    private PartPose[] _buffers = Array.Empty<PartPose>();

    // Where the pose so far, buffer A and buffer B start in _buffers; a full-weight layer swaps B and the pose.
    private int _poseAt;
    private int _aAt;
    private int _bAt;

    // The pose so far is the rest pose but not yet filled in: the first layer fills its buffer with the rest
    // pose directly instead of filling the pose and then copying it.
    private bool _poseIsRest;

    public int PartCount => _partCount;

    /// <summary>
    /// How far the rig reaches from its root in any pose (root space), or -1 when it must be posed every frame
    /// (see <see cref="PoseReach.Measure"/>); measured after each binding.
    /// </summary>
    public float Reach { get; private set; } = -1f;

    private Span<PartPose> PoseSpan => _buffers.AsSpan(_poseAt, _partCount);

    /// <summary>Binds the parts the clips name below <paramref name="root"/>; parts already bound keep their rest pose.</summary>
    public void Bind(Transform root, IEnumerable<AnimationClip?> clips, Log log, string owner)
    {
        _store = root.Store;
        foreach (var clip in clips)
        {
            if (clip is null || _clips.ContainsKey(clip))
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
                    index = AddPart(new PosePart
                    {
                        Transform = part,
                        Slot = part.Slot,
                        RestPosition = part.LocalPosition,
                        RestRotation = part.LocalRotation,
                        RestScale = part.LocalScale,
                    });
                }

                _parts[index].Channels |= track.BuiltChannels();
                map[i] = index;
            }

            _clips[clip] = map;

            // Made now, with the binding, so the first frame that samples the clip allocates nothing.
            clip.SampleCache();
        }

        if (_buffers.Length != 3 * _partCount)
        {
            var n = _partCount;
            _buffers = new PartPose[3 * n];
            _poseAt = 0;
            _aAt = n;
            _bAt = 2 * n;
        }
    }

    public void MeasureReach(Transform root) => Reach = PoseReach.Measure(root, _parts.AsSpan(0, _partCount), _clips);

    /// <summary>Puts every bound part back in its rest pose and forgets the binding.</summary>
    public void Release()
    {
        foreach (var part in _parts.AsSpan(0, _partCount))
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

        _parts.AsSpan(0, _partCount).Clear();
        _partCount = 0;
        _clips.Clear();
        _lastClip = null;
        _lastMap = null;
        Reach = -1f;
    }

    /// <summary>Starts a frame's pose from the rest pose.</summary>
    public void BeginPose() => _poseIsRest = true;

    /// <summary>
    /// Samples <paramref name="clip"/> into buffer A (<paramref name="intoB"/> false) or B. Channels the clip
    /// does not animate keep the pose built so far, so upper layers show the layers below there.
    /// </summary>
    public void Sample(AnimationClip? clip, double normalizedTime, bool loop, bool intoB)
    {
        var buffer = _buffers.AsSpan(intoB ? _bAt : _aAt, _partCount);
        if (_poseIsRest)
        {
            buffer.Fill(PartPose.Rest);
        }
        else
        {
            PoseSpan.CopyTo(buffer);
        }

        if (clip is null)
        {
            return;
        }

        var map = _lastMap;
        if (clip != _lastClip || map is null)
        {
            if (!_clips.TryGetValue(clip, out map))
            {
                return;
            }

            _lastClip = clip;
            _lastMap = map;
        }

        var fraction = loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        var seconds = (float)(fraction * clip.Length);

        // The clip's samples are shared by every animator playing it (animators that entered a state on the same
        // frame sample the same times); the map, which of this rig's parts each track moves, is this one's.
        var cache = clip.SampleCache();
        var values = cache.At(seconds, loop);
        var channels = cache.Channels;
        var n = Math.Min(map.Length, values.Length);
        for (var i = 0; i < n; i++)
        {
            var part = map[i];
            if (part < 0)
            {
                continue;
            }

            ref var pose = ref buffer[part];
            ref readonly var v = ref values[i];
            var bits = channels[i];
            if ((bits & PositionBit) != 0)
            {
                pose.Position = v.Position;
            }

            if ((bits & RotationBit) != 0)
            {
                pose.Rotation = v.Rotation;
            }

            if ((bits & ScaleBit) != 0)
            {
                pose.Scale = v.Scale;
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
            (_poseAt, _bAt) = (_bAt, _poseAt);
            _poseIsRest = false;
            return;
        }

        FillRestIfPending();
        var all = _buffers.AsSpan();
        var poseSpan = all.Slice(_poseAt, _partCount);
        var aSpan = all.Slice(_aAt, _partCount);
        var bSpan = all.Slice(_bAt, _partCount);
        for (var i = 0; i < poseSpan.Length; i++)
        {
            ref readonly var a = ref aSpan[i];
            ref readonly var b = ref bSpan[i];
            ref var pose = ref poseSpan[i];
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
        FillRestIfPending();
        var nodes = store.Nodes;
        var owners = store.Owners;
        var parts = _parts.AsSpan(0, _partCount);
        var poses = PoseSpan;
        for (var i = 0; i < parts.Length; i++)
        {
            ref var part = ref parts[i];
            ref readonly var pose = ref poses[i];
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

    private void FillRestIfPending()
    {
        if (_poseIsRest)
        {
            PoseSpan.Fill(PartPose.Rest);
            _poseIsRest = false;
        }
    }

    private int AddPart(in PosePart part)
    {
        if (_partCount == _parts.Length)
        {
            Array.Resize(ref _parts, Math.Max(8, _parts.Length * 2));
        }

        _parts[_partCount] = part;
        return _partCount++;
    }

    private int IndexOf(Transform part)
    {
        for (var i = 0; i < _partCount; i++)
        {
            if (_parts[i].Transform == part)
            {
                return i;
            }
        }

        return -1;
    }
}
