using System.Numerics;

namespace Phalanx.Engine.Rendering;

/// <summary>A camera-facing quad (a particle) to draw this frame.</summary>
public struct BillboardDraw
{
    public Vector3 Position;
    public float Size;
    public float Rotation;
    public Color Color;

    /// <summary>Content path index of the texture in <see cref="DrawList.TexturePaths"/>, or -1 for a soft dot.</summary>
    public int TextureIndex;
}
