using System.Numerics;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view, for leaving out what lies wholly outside it: planes from the
/// view-projection's columns (clip = point times matrix), left w + x, right w - x, bottom w + y, top w - y,
/// near w + z, far w - z, each scaled to a unit normal so distances are in world units.
/// </summary>
internal sealed class ViewPlanes
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>False until <see cref="Set"/> is given a matrix: then nothing is outside.</summary>
    public bool Active { get; private set; }

    /// <param name="viewProjection">Row-vector view-projection with OpenGL's depth range; null lets everything in.</param>
    public void Set(Matrix4x4? viewProjection)
    {
        Active = viewProjection is not null;
        if (viewProjection is not { } m)
        {
            return;
        }

        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = w + x;
        _planes[1] = w - x;
        _planes[2] = w + y;
        _planes[3] = w - y;
        _planes[4] = w + z;
        _planes[5] = w - z;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var length = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = length > 0f ? p / length : p;
        }
    }

    /// <summary>True when the sphere lies wholly outside one of the planes.</summary>
    public bool Outside(Vector3 centre, float radius)
    {
        if (!Active)
        {
            return false;
        }

        var c = new Vector4(centre, 1f);
        for (var i = 0; i < 6; i++)
        {
            if (Vector4.Dot(_planes[i], c) < -radius)
            {
                return true;
            }
        }

        return false;
    }
}
