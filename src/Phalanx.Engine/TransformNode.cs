using System.Numerics;

namespace Phalanx.Engine;

/// <summary>
/// What bringing one transform's world matrix up to date reads and writes, kept in the world's
/// <see cref="TransformStore"/> so the parts of a rig sit next to each other in memory.
/// </summary>
internal struct TransformNode
{
    public Matrix4x4 World;
    public Quaternion LocalRotation;
    public Vector3 LocalPosition;
    public Vector3 LocalScale;

    /// <summary>The parent's slot in the store, or -1 for a root (or a transform outside the store).</summary>
    public int Parent;

    /// <summary>Bumped by every rebuild of <see cref="World"/>.</summary>
    public int Stamp;

    /// <summary>The parent's stamp the matrix was built from; a moved parent makes this stale without a visit.</summary>
    public int ParentStamp;

    /// <summary>The store's epoch when this node was last found up to date.</summary>
    public int Checked;

    /// <summary>The local values changed since the matrix was built.</summary>
    public bool Dirty;

    /// <summary>Set by every rebuild: the world rotation, worked out on demand, must be worked out again.</summary>
    public bool RotationStale;

    /// <summary>Colliders sit on this transform or below it, so a move must tell them (kept by the transform).</summary>
    public bool HasColliders;

    public static TransformNode Fresh => new()
    {
        World = Matrix4x4.Identity,
        LocalRotation = Quaternion.Identity,
        LocalScale = Vector3.One,
        Parent = -1,
        Checked = -1,
        Dirty = true,
        RotationStale = true,
    };

    /// <summary>
    /// Scale, then rotation, then translation, built in place (the same matrix as the three-factor product
    /// without its two full multiplies), then placed under the parent.
    /// </summary>
    public void Rebuild(ref readonly TransformNode parent)
    {
        World = Local() * parent.World;
        ParentStamp = parent.Stamp;
        Stamp++;
        Dirty = false;
        RotationStale = true;
    }

    public void RebuildRoot()
    {
        World = Local();
        ParentStamp = 0;
        Stamp++;
        Dirty = false;
        RotationStale = true;
    }

    private readonly Matrix4x4 Local()
    {
        var local = Matrix4x4.CreateFromQuaternion(LocalRotation);
        local.M11 *= LocalScale.X;
        local.M12 *= LocalScale.X;
        local.M13 *= LocalScale.X;
        local.M21 *= LocalScale.Y;
        local.M22 *= LocalScale.Y;
        local.M23 *= LocalScale.Y;
        local.M31 *= LocalScale.Z;
        local.M32 *= LocalScale.Z;
        local.M33 *= LocalScale.Z;
        local.M41 = LocalPosition.X;
        local.M42 = LocalPosition.Y;
        local.M43 = LocalPosition.Z;
        return local;
    }
}
