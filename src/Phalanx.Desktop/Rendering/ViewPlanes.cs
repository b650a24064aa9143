using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The camera's view for the frame being batched, for leaving out what lies wholly outside it; the planes are the
/// engine's <see cref="ViewFrustum"/> taken with OpenGL's depth range.
/// </summary>
internal sealed class ViewPlanes
{
    private ViewFrustum _frustum;

    /// <summary>False until <see cref="Set"/> is given a matrix: then nothing is outside.</summary>
    public bool Active { get; private set; }

    /// <param name="viewProjection">Row-vector view-projection with OpenGL's depth range; null lets everything in.</param>
    public void Set(Matrix4x4? viewProjection)
    {
        Active = viewProjection is not null;
        if (viewProjection is { } m)
        {
            _frustum = new ViewFrustum(m, depthFromMinusOne: true);
        }
    }

    /// <summary>True when the sphere lies wholly outside one of the planes.</summary>
    public bool Outside(Vector3 centre, float radius) => Active && !_frustum.Intersects(centre, radius);
}
