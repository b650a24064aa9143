using System.Numerics;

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

    private readonly List<Transform> _parts = new();
    private readonly List<Vector3> _restPosition = new();
    private readonly List<Quaternion> _restRotation = new();
    private readonly List<Vector3> _restScale = new();
    private readonly List<byte> _channels = new();

    // Each part's slot in the world's transform store, kept so writing the pose goes straight to the nodes
    // (checked against the store's owner of the slot, and looked up again when the part moved out or in).
    private readonly List<int> _slots = new();
    private TransformStore? _store;
    private readonly Dictionary<AnimationClip, int[]> _trackParts = new();

    // Most frames sample the clip sampled last; this skips the dictionary for it.
    private AnimationClip? _lastClip;
    private int[]? _lastMap;
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private Vector3[] _scale = Array.Empty<Vector3>();
    private Vector3[] _posA = Array.Empty<Vector3>();
    private Quaternion[] _rotA = Array.Empty<Quaternion>();
    private Vector3[] _scaleA = Array.Empty<Vector3>();
    private Vector3[] _posB = Array.Empty<Vector3>();
    private Quaternion[] _rotB = Array.Empty<Quaternion>();
    private Vector3[] _scaleB = Array.Empty<Vector3>();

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

                var index = _parts.IndexOf(part);
                if (index < 0)
                {
                    index = _parts.Count;
                    _parts.Add(part);
                    _restPosition.Add(part.LocalPosition);
                    _restRotation.Add(part.LocalRotation);
                    _restScale.Add(part.LocalScale);
                    _channels.Add(0);
                    _slots.Add(part.Slot);
                }

                if (!track.IsBuilt)
                {
                    track.Build();
                }

                byte bits = 0;
                bits |= track.PositionChannel is null ? (byte)0 : PositionBit;
                bits |= track.RotationChannel is null ? (byte)0 : RotationBit;
                bits |= track.ScaleChannel is null ? (byte)0 : ScaleBit;
                _channels[index] |= bits;
                map[i] = index;
            }

            _trackParts[clip] = map;
        }

        if (_posA.Length != _parts.Count)
        {
            var n = _parts.Count;
            _pos = new Vector3[n];
            _rot = new Quaternion[n];
            _scale = new Vector3[n];
            _posA = new Vector3[n];
            _rotA = new Quaternion[n];
            _scaleA = new Vector3[n];
            _posB = new Vector3[n];
            _rotB = new Quaternion[n];
            _scaleB = new Vector3[n];
        }
    }

    /// <summary>Puts every bound part back in its rest pose and forgets the binding.</summary>
    public void Release()
    {
        for (var i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p.SceneObject.IsDestroyed)
            {
                continue;
            }

            var bits = _channels[i];
            if ((bits & PositionBit) != 0)
            {
                p.LocalPosition = _restPosition[i];
            }

            if ((bits & RotationBit) != 0)
            {
                p.LocalRotation = _restRotation[i];
            }

            if ((bits & ScaleBit) != 0)
            {
                p.LocalScale = _restScale[i];
            }
        }

        _parts.Clear();
        _restPosition.Clear();
        _restRotation.Clear();
        _restScale.Clear();
        _channels.Clear();
        _slots.Clear();
        _trackParts.Clear();
        _lastClip = null;
        _lastMap = null;
    }

    /// <summary>Starts a frame's pose from the rest pose.</summary>
    public void BeginPose()
    {
        Array.Fill(_pos, Vector3.Zero);
        Array.Fill(_rot, Quaternion.Identity);
        Array.Fill(_scale, Vector3.One);
    }

    /// <summary>
    /// Samples <paramref name="clip"/> into buffer A (<paramref name="intoB"/> false) or B. Channels the clip
    /// does not animate keep the pose built so far, so upper layers show the layers below there.
    /// </summary>
    public void Sample(AnimationClip? clip, double normalizedTime, bool loop, bool intoB)
    {
        var pos = intoB ? _posB : _posA;
        var rot = intoB ? _rotB : _rotA;
        var scale = intoB ? _scaleB : _scaleA;
        Array.Copy(_pos, pos, _pos.Length);
        Array.Copy(_rot, rot, _rot.Length);
        Array.Copy(_scale, scale, _scale.Length);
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

            if (track.PositionChannel is { } pc)
            {
                pos[part] = pc.Sample(seconds, clip.Length, smooth, loop);
            }

            if (track.RotationChannel is { } rc)
            {
                rot[part] = MathUtil.FromEulerDegrees(rc.Sample(seconds, clip.Length, smooth, loop));
            }

            if (track.ScaleChannel is { } sc)
            {
                scale[part] = sc.Sample(seconds, clip.Length, smooth, loop);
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
            (_pos, _posB) = (_posB, _pos);
            (_rot, _rotB) = (_rotB, _rot);
            (_scale, _scaleB) = (_scaleB, _scale);
            return;
        }

        for (var i = 0; i < _pos.Length; i++)
        {
            var p = fade >= 1f ? _posB[i] : Vector3.Lerp(_posA[i], _posB[i], fade);
            var r = fade >= 1f ? _rotB[i] : Quaternion.Slerp(_rotA[i], _rotB[i], fade);
            var s = fade >= 1f ? _scaleB[i] : Vector3.Lerp(_scaleA[i], _scaleB[i], fade);
            if (weight >= 1f)
            {
                _pos[i] = p;
                _rot[i] = r;
                _scale[i] = s;
            }
            else
            {
                _pos[i] = Vector3.Lerp(_pos[i], p, weight);
                _rot[i] = Quaternion.Slerp(_rot[i], r, weight);
                _scale[i] = Vector3.Lerp(_scale[i], s, weight);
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
        for (var i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            var bits = _channels[i];
            var slot = _slots[i];
            if (slot < 0 || owners[slot] != p)
            {
                slot = p.Slot;
                _slots[i] = slot;
            }

            if (slot < 0)
            {
                WriteThroughSetters(i, p, bits);
                continue;
            }

            ref var node = ref nodes[slot];
            var moved = false;
            if ((bits & PositionBit) != 0)
            {
                var value = _restPosition[i] + _pos[i];
                if (value != node.LocalPosition)
                {
                    node.LocalPosition = value;
                    moved = true;
                }
            }

            if ((bits & RotationBit) != 0)
            {
                var value = Quaternion.Normalize(_restRotation[i] * _rot[i]);
                if (value != node.LocalRotation)
                {
                    node.LocalRotation = value;
                    moved = true;
                }
            }

            if ((bits & ScaleBit) != 0)
            {
                var value = _restScale[i] * _scale[i];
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

    private void WriteThroughSetters(int i, Transform p, byte bits)
    {
        if ((bits & PositionBit) != 0)
        {
            p.LocalPosition = _restPosition[i] + _pos[i];
        }

        if ((bits & RotationBit) != 0)
        {
            p.LocalRotation = _restRotation[i] * _rot[i];
        }

        if ((bits & ScaleBit) != 0)
        {
            p.LocalScale = _restScale[i] * _scale[i];
        }
    }
}
