using System.Numerics;

namespace Phalanx.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily when this transform or an ancestor changes. While the object lives, the values and the
/// cached matrix sit in the world's <see cref="TransformStore"/>; a destroyed object keeps them here.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    // The children again as a chain in list order, so telling the colliders below touches only transforms.
    private Transform? _firstChild;
    private Transform? _nextSibling;
    private readonly TransformStore _store;

    // This transform's node in the store, or -1 once it left it (the object was destroyed, or hangs below one
    // that was); then the node lives in _outside and parents are reached through their objects.
    private int _slot;
    private TransformNode _outside;

    // The world rotation is only needed by the few readers of Rotation, not by the draw list, so it is
    // worked out on demand (the node's RotationStale says when).
    private Quaternion _worldRotation = Quaternion.Identity;

    // Colliders on this transform and below it, so a move tells them without walking parts that have none.
    private int _collidersBelow;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _store = owner.World.Transforms;
        _slot = _store.Allocate(this);
    }

    internal TransformStore Store => _store;

    /// <summary>The node in the world's store while live, else -1; readers that keep it must expect a change.</summary>
    internal int Slot => _slot;

    private ref TransformNode Node
    {
        get
        {
            if (_slot >= 0)
            {
                return ref _store.Nodes[_slot];
            }

            return ref _outside;
        }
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
            return Node.Stamp;
        }
    }

    public Vector3 LocalPosition
    {
        get => Node.LocalPosition;
        set
        {
            // Writing the value already held moves nothing; animation and steering do it often.
            ref var node = ref Node;
            if (value == node.LocalPosition)
            {
                return;
            }

            node.LocalPosition = value;
            node.Dirty = true;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => Node.LocalRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            ref var node = ref Node;
            if (rotation == node.LocalRotation)
            {
                return;
            }

            node.LocalRotation = rotation;
            node.Dirty = true;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set
        {
            ref var node = ref Node;
            if (value == node.LocalScale)
            {
                return;
            }

            node.LocalScale = value;
            node.Dirty = true;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(Node.LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get
        {
            Ensure();
            return Node.World.Translation;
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
    public Vector3 LossyScale => Parent is null ? Node.LocalScale : Parent.LossyScale * Node.LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Ensure();
            return Node.World;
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

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Node.LocalRotation * MathUtil.FromEulerDegrees(eulerDegrees);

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

        FollowParentInStore();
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

        Node.Dirty = true;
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
            Parent.UnlinkChild(this);
            Parent.AddCollidersBelow(-_collidersBelow);
        }

        _nextSibling = null;
        Parent = null;
        if (_slot >= 0)
        {
            Node.Parent = -1;
        }

        // A kept parent search through this object is no longer the answer (Collider.FindInParents).
        SceneObject.TouchStructure();
    }

    /// <summary>
    /// The object is destroyed: its node leaves the store (the slot goes to a new object) and stays readable
    /// here. Called for every object of a destroyed tree, root first.
    /// </summary>
    internal void LeaveStore()
    {
        if (_slot < 0)
        {
            return;
        }

        _outside = _store.Nodes[_slot];
        _store.Free(_slot);
        _slot = -1;
    }

    /// <summary>
    /// Keeps the store's rule after a reparent: a node in the store has every ancestor in it. Hanging below a
    /// destroyed object takes this subtree out; coming back below a live one (or to the top) brings it in.
    /// </summary>
    private void FollowParentInStore()
    {
        var parent = Parent;
        if (parent is not null && parent._slot < 0)
        {
            LeaveStoreWithChildren();
            return;
        }

        if (_slot < 0)
        {
            if (SceneObject.IsDestroyed)
            {
                return;
            }

            EnterStoreWithChildren();
        }

        Node.Parent = parent?._slot ?? -1;
    }

    private void LeaveStoreWithChildren()
    {
        LeaveStore();
        ResyncRenderers();
        for (var c = _firstChild; c is not null; c = c._nextSibling)
        {
            c.LeaveStoreWithChildren();
        }
    }

    private void EnterStoreWithChildren()
    {
        if (_slot < 0)
        {
            _slot = _store.Allocate(this);
            _store.Nodes[_slot] = _outside;
            _outside = default;
            ResyncRenderers();
        }

        Node.Parent = Parent?._slot ?? -1;
        for (var c = _firstChild; c is not null; c = c._nextSibling)
        {
            c.EnterStoreWithChildren();
        }
    }

    /// <summary>Live renderers keep the node's slot for drawing; a move in or out of the store tells them.</summary>
    private void ResyncRenderers()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rendering.MeshRenderer renderer)
            {
                renderer.SlotChanged();
            }
        }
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
            t.Node.HasColliders = t._collidersBelow > 0;
        }
    }

    /// <summary>
    /// The placement changed (the caller marked the node dirty): the matrix is stale, and so, through the
    /// stamps, is everything below. Only the
    /// colliders below are visited, so moving a rig of twenty parts touches the parts that carry colliders.
    /// </summary>
    private void MarkDirty()
    {
        _store.Epoch++;
        if (_collidersBelow > 0)
        {
            NotifyCollidersBelow();
        }
    }

    /// <summary>
    /// A writer changed this transform's node in the store directly (and bumped the epoch): tells the
    /// colliders, as a setter would.
    /// </summary>
    internal void NotifyMovedInStore()
    {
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

    /// <summary>
    /// Takes a child out of the list and mends the chain around it only: a pool's holder of hundreds of parked
    /// shots hands one out per shot, and relinking every sibling each time was most of that cost.
    /// </summary>
    private void UnlinkChild(Transform child)
    {
        var i = _children.IndexOf(child);
        if (i < 0)
        {
            return;
        }

        _children.RemoveAt(i);
        var next = i < _children.Count ? _children[i] : null;
        if (i == 0)
        {
            _firstChild = next;
        }
        else
        {
            _children[i - 1]._nextSibling = next;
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

    /// <summary>Brings the matrix up to date, parents first; a transform checked since the last change anywhere is.</summary>
    private void Ensure()
    {
        if (_slot >= 0)
        {
            _store.Ensure(_slot);
        }
        else if (_outside.Checked != _store.Epoch)
        {
            RevalidateOutside();
        }
    }

    // The same steps as the store's, for a node outside it: its parents are reached through their objects.
    private void RevalidateOutside()
    {
        var parent = Parent;
        if (parent is not null)
        {
            parent.Ensure();
            ref var p = ref parent.Node;
            if (p.Stamp != _outside.ParentStamp)
            {
                _outside.Dirty = true;
            }

            if (_outside.Dirty)
            {
                _outside.Rebuild(in p);
            }
        }
        else if (_outside.Dirty)
        {
            _outside.RebuildRoot();
        }

        _outside.Checked = _store.Epoch;
    }

    private void RefreshRotation()
    {
        // Staleness is found by bringing the matrix up to date: a rebuild marks the rotation stale.
        Ensure();
        ref var node = ref Node;
        if (!node.RotationStale)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            _worldRotation = node.LocalRotation;
        }
        else
        {
            parent.RefreshRotation();
            _worldRotation = Quaternion.Normalize(parent._worldRotation * node.LocalRotation);
        }

        node.RotationStale = false;
    }
}
