using System.Numerics;

namespace Phalanx.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    // The children again as a chain in list order, so telling the colliders below touches only transforms.
    private Transform? _firstChild;
    private Transform? _nextSibling;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private readonly TransformClock _clock;

    // The local values changed (or the parent did) since the matrix was built.
    private bool _dirty = true;

    // Bumped each time the matrix is rebuilt; a child keeps the parent's stamp its own matrix was built from,
    // so a moved parent makes its children stale without visiting them.
    private int _stamp;
    private int _parentStamp;

    // The clock's count when this transform was last found up to date.
    private int _checked = -1;

    // Colliders on this transform and below it, so a move tells them without walking parts that have none.
    private int _collidersBelow;

    // The world rotation is only needed by the few readers of Rotation, not by the draw list, so it is
    // worked out on demand. Marked stale by every rebuild of the matrix.
    private bool _rotationStale = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _clock = owner.World.TransformClock;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes whenever the world placement of this transform may have changed.</summary>
    public int Version
    {
        get
        {
            Ensure();
            return _stamp;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing the value already held moves nothing; animation and steering do it often.
            if (value == _localPosition)
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (rotation == _localRotation)
            {
                return;
            }

            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale)
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            RefreshRotation();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Product of the local scales up the hierarchy (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The up-to-date world matrix without a copy, for the draw list's per-renderer loop.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            Ensure();
            return ref _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis towards a world point; does nothing when the point is this position.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(direction, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>Reparents; by default the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        SceneObject.OnParentChanging(parent?.SceneObject);
        DetachFromParentSilently();
        Parent = parent;
        if (parent is not null)
        {
            parent.AddCollidersBelow(_collidersBelow);
            if (parent._children.Count == 0)
            {
                parent._firstChild = this;
            }
            else
            {
                parent._children[^1]._nextSibling = this;
            }

            parent._children.Add(this);
        }
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
            Parent.RelinkChildren();
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Parent.RelinkChildren();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public Transform? Find(string path)
    {
        // Walks the path's segments in place: binding a rig's animation looks up every part, and splitting
        // each path into strings would be most of that cost.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachFromParentSilently()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent.RelinkChildren();
            Parent.AddCollidersBelow(-_collidersBelow);
        }

        _nextSibling = null;
        Parent = null;
    }

    /// <summary>Colliders on this object; told when the placement changes so physics re-syncs only what moved.</summary>
    internal List<Physics.Collider>? Colliders { get; private set; }

    /// <summary>Room for <paramref name="count"/> children (a pool's holder, sized by the instances built).</summary>
    internal void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Room for <paramref name="count"/> colliders on this object before the first joins (a pool warm-up).</summary>
    internal void ReserveColliders(int count) => (Colliders ??= new List<Physics.Collider>(count)).EnsureCapacity(count);

    internal void AddCollider(Physics.Collider collider)
    {
        (Colliders ??= new List<Physics.Collider>(1)).Add(collider);
        AddCollidersBelow(1);
    }

    internal void RemoveCollider(Physics.Collider collider)
    {
        if (Colliders is not null && Colliders.Remove(collider))
        {
            AddCollidersBelow(-1);
        }
    }

    /// <summary>Tells the colliders of this object that their shapes must be recomputed.</summary>
    internal void NotifyColliders()
    {
        var colliders = Colliders;
        if (colliders is null)
        {
            return;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].MarkMoved();
        }
    }

    private void AddCollidersBelow(int count)
    {
        if (count == 0)
        {
            return;
        }

        for (var t = this; t is not null; t = t.Parent)
        {
            t._collidersBelow += count;
        }
    }

    /// <summary>
    /// The placement changed: the matrix is stale, and so, through the stamps, is everything below. Only the
    /// colliders below are visited, so moving a rig of twenty parts touches the parts that carry colliders.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        _clock.Epoch++;
        if (_collidersBelow > 0)
        {
            NotifyCollidersBelow();
        }
    }

    private void NotifyCollidersBelow()
    {
        // Stops once every collider below is told, so a character whose only collider is on its root never
        // looks at its parts.
        var remaining = _collidersBelow;
        if (Colliders is { } own)
        {
            NotifyColliders();
            remaining -= own.Count;
        }

        for (var c = _firstChild; c is not null && remaining > 0; c = c._nextSibling)
        {
            var below = c._collidersBelow;
            if (below > 0)
            {
                c.NotifyCollidersBelow();
                remaining -= below;
            }
        }
    }

    private void RelinkChildren()
    {
        _firstChild = _children.Count > 0 ? _children[0] : null;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i]._nextSibling = i + 1 < _children.Count ? _children[i + 1] : null;
        }
    }

    private void Refresh() => Ensure();

    /// <summary>Brings the matrix up to date, parents first; a transform checked since the last change anywhere is.</summary>
    private void Ensure()
    {
        if (_checked != _clock.Epoch)
        {
            Revalidate();
        }
    }

    private void Revalidate()
    {
        var parent = Parent;
        if (parent is not null)
        {
            parent.Ensure();
            if (parent._stamp != _parentStamp)
            {
                _dirty = true;
            }
        }

        if (_dirty)
        {
            Rebuild(parent);
        }

        _checked = _clock.Epoch;
    }

    private void Rebuild(Transform? parent)
    {
        // Scale, then rotation, then translation, built in place: the same matrix as the three-factor
        // product without its two full multiplies.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X;
        local.M12 *= _localScale.X;
        local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y;
        local.M22 *= _localScale.Y;
        local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z;
        local.M32 *= _localScale.Z;
        local.M33 *= _localScale.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (parent is null)
        {
            _localToWorld = local;
            _parentStamp = 0;
        }
        else
        {
            _localToWorld = local * parent._localToWorld;
            _parentStamp = parent._stamp;
        }

        _stamp++;
        _dirty = false;
        _rotationStale = true;
    }

    private void RefreshRotation()
    {
        // Staleness is found by bringing the matrix up to date: a rebuild marks the rotation stale.
        Ensure();
        if (!_rotationStale)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            _worldRotation = _localRotation;
        }
        else
        {
            parent.RefreshRotation();
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }

        _rotationStale = false;
    }
}
