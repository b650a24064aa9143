using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The frame's camera as OpenGL wants it. The world's left-handed view and projection already put world +x on
/// the right of the screen, so nothing is mirrored; only depth is remapped from [0, 1] to OpenGL's [-1, 1].
/// </summary>
internal static class CameraMatrices
{
    /// <summary>z' = 2z - w, in row-vector form.</summary>
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>Left-handed view-projection, the same as the camera component's for the same camera.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, float far, float aspect)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = Matrix4x4.CreateLookAtLeftHanded(position, position + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfViewDegrees * (MathF.PI / 180f), aspect, near, far);
        return view * projection;
    }

    public static Matrix4x4 ForGl(FrameCopy list, float aspect) =>
        ViewProjection(list.CameraPosition, list.CameraRotation, list.FieldOfView, list.Near, list.Far, aspect) * DepthToGl;

    public static Matrix4x4 ForGl(DrawList list, float aspect) =>
        ViewProjection(list.CameraPosition, list.CameraRotation, list.FieldOfView, list.Near, list.Far, aspect) * DepthToGl;
}
