using System.Numerics;

namespace Phalanx.Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public struct MeshDraw
{
    public MeshKind Mesh;

    /// <summary>Index of the model path in <see cref="DrawList.ModelPaths"/> when <see cref="Mesh"/> is a model.</summary>
    public int ModelIndex;

    /// <summary>Index of the material in the world's <see cref="MaterialLibrary"/>.</summary>
    public int MaterialIndex;

    public Color Color;

    public Matrix4x4 World;
}
