using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// Base of every collider shape. A solid collider is touched by triggers and found by queries; a trigger
/// collider reports the colliders overlapping it through trigger notices (see docs/physics.md).
/// Enabling or disabling the component adds it to or removes it from the physics world.
/// </summary>
public abstract class Collider : Component
{
    internal WorldShape Shape;
    internal int PhysicsIndex = -1;

    /// <summary>Slot in the broad-phase grid, or -1 while unregistered.</summary>
    internal int ProxyIndex = -1;
    internal PhysicsWorld? Physics;

    /// <summary>Bumped on every activation, so a pair seen before a deactivation is never taken for a new one.</summary>
    internal int Generation;

    internal int CellMinX;
    internal int CellMinZ;
    internal int CellMaxX;
    internal int CellMaxZ;

    private object? _parentFound;
    private Type? _parentFoundType;
    private SceneObject? _parentFoundObject;
    private long _parentFoundStamp = -1;
    private int _paramVersion;
    private int _shapeParamVersion = -1;
    private int _shapeTransformVersion = -1;
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkMoved();
        }
    }

    /// <summary>World-space bounds of the shape as the transform stands now.</summary>
    public BoundingBox Bounds
    {
        get
        {
            Refresh();
            return Shape.Bounds;
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            Refresh();
            return Shape.Center;
        }
    }

    /// <summary>The point of the shape nearest to a world point; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Refresh();
        return ShapeMath.ClosestPoint(Shape, point);
    }

    /// <summary>True when the two shapes touch or overlap, whatever their layers and trigger flags.</summary>
    public bool Overlaps(Collider other)
    {
        Refresh();
        other.Refresh();
        return ShapeMath.Overlaps(Shape, other.Shape);
    }

    /// <summary>
    /// The first T (class or interface) on this collider's object or its ancestors, nearest first. The answer
    /// for the last type asked is kept: searches and hits ask it of the same colliders thousands of times a
    /// frame, and walking the components of a crowd's objects is most of their cost. It is taken again once
    /// any object it walked (this one up to the one it found, or to the root) changed its components or its
    /// parent since, so it is always what <see cref="SceneObject.GetComponentInParent{T}"/> answers now.
    /// </summary>
    public T? FindInParents<T>()
        where T : class
    {
        if (_parentFoundType == typeof(T) && ParentFoundValid())
        {
            return (T?)_parentFound;
        }

        var stamp = SceneObject.World.StructureNow;
        var found = SceneObject.GetComponentInParent<T>();
        _parentFound = found;
        _parentFoundType = typeof(T);
        _parentFoundStamp = stamp;
        _parentFoundObject = found is Component c ? c.SceneObject : null;
        return found;
    }

    // True while no object from this one up to the found one's (or the root, when none was found) changed
    // after the answer was taken.
    private bool ParentFoundValid()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.StructureStamp > _parentFoundStamp)
            {
                return false;
            }

            if (ReferenceEquals(obj, _parentFoundObject))
            {
                return true;
            }
        }

        return _parentFoundObject is null;
    }

    /// <summary>True while the collider takes part in physics (live and registered).</summary>
    internal bool IsRegistered => PhysicsIndex >= 0;

    /// <summary>Brings the world shape up to date; true when it changed.</summary>
    internal bool Refresh()
    {
        var version = Transform.Version;
        if (version == _shapeTransformVersion && _paramVersion == _shapeParamVersion)
        {
            return false;
        }

        ComputeShape(ref Shape);
        _shapeTransformVersion = version;
        _shapeParamVersion = _paramVersion;
        return true;
    }

    internal abstract void ComputeShape(ref WorldShape shape);

    /// <summary>Shapes call this when a size, centre or axis changes.</summary>
    private protected void ShapeChanged()
    {
        _paramVersion++;
        MarkMoved();
    }

    /// <summary>On the physics world's list of colliders to re-sync.</summary>
    internal bool IsMoved;

    /// <summary>The transform moved or the object changed layer: re-sync this collider before the next query.</summary>
    internal void MarkMoved() => Physics?.MarkMoved(this);

    // A pooled object built ahead: the object's list of colliders is made now, not when the first one joins.
    protected internal override void OnWarm()
    {
        var count = 0;
        foreach (var component in SceneObject.Components)
        {
            count += component is Collider ? 1 : 0;
        }

        Transform.ReserveColliders(count);
    }

    protected internal override void OnBecameActive()
    {
        Generation++;
        Transform.AddCollider(this);
        PhysicsWorld.Install(World).AddCollider(this);
    }

    protected internal override void OnBecameInactive()
    {
        Transform.RemoveCollider(this);
        Physics?.RemoveCollider(this);
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
