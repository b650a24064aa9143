namespace Phalanx.Engine.Rendering;

/// <summary>The built-in low-poly meshes. Each is centred on its origin and one unit across.</summary>
public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,

    /// <summary>A mesh loaded from a model file named by <see cref="MeshRenderer.Model"/>.</summary>
    Model,
}
