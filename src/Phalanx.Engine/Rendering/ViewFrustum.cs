using System.Numerics;

namespace Phalanx.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, for telling whether a sphere can show on screen.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <summary>
    /// From a left-handed world-to-clip matrix in row-vector form (depth 0 to 1, as <see cref="CameraComponent.ViewProjection"/>).
    /// A point is inside when -w &lt;= x, y &lt;= w and 0 &lt;= z &lt;= w; each plane is scaled to a unit normal.
    /// </summary>
    /// <param name="depthFromMinusOne">The matrix maps depth to -1..1 (OpenGL's range), so the near plane is -w &lt;= z.</param>
    public ViewFrustum(Matrix4x4 m, bool depthFromMinusOne = false)
    {
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Unit(cw + cx);
        _right = Unit(cw - cx);
        _bottom = Unit(cw + cy);
        _top = Unit(cw - cy);
        _near = Unit(depthFromMinusOne ? cw + cz : cz);
        _far = Unit(cw - cz);
    }

    /// <summary>False only when the whole sphere lies outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Unit(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
