using System.Numerics;
using Phalanx.Engine;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// Where a camera looking straight down must stand so that a ground rectangle fills a part of the screen:
/// the level's far end at the top, its centre on the centre of that part, as large as it fits.
/// </summary>
public static class OverheadFraming
{
    /// <summary>The camera's rotation: looking down, the world's forward (z) up the screen.</summary>
    public static Quaternion Rotation => MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

    /// <param name="groundMin">The rectangle's corner with the smallest x and z.</param>
    /// <param name="groundMax">The corner with the largest x and z.</param>
    /// <param name="screen">Screen size in pixels.</param>
    /// <param name="area">The part of the screen to fill (pixels, y down): x, y, width, height.</param>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="height">Height of the rectangle's objects above the ground that must fit too (walls).</param>
    public static Vector3 Position(Vector3 groundMin, Vector3 groundMax, Vector2 screen, Vector4 area, float fieldOfView, float height)
    {
        var width = MathF.Max(groundMax.X - groundMin.X, 0.01f);
        var depth = MathF.Max(groundMax.Z - groundMin.Z, 0.01f);
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);

        // Pixels per metre at the ground: the rectangle fits the area both ways.
        var scale = MathF.Min(area.Z / width, area.W / depth);
        var distance = screen.Y / (2f * tan * scale);

        // The top of the walls is nearer, so it is drawn larger; stand back by their height.
        var cameraY = groundMin.Y + distance + height;
        var centre = (groundMin + groundMax) * 0.5f;

        // Shift the camera so the rectangle's centre lands on the area's centre, not the screen's.
        // The ground lies farther than the wall tops, so a pixel there spans a little more.
        var groundScale = screen.Y / (2f * tan * (distance + height));
        var areaCentre = new Vector2(area.X + area.Z * 0.5f, area.Y + area.W * 0.5f);
        var offsetPixels = areaCentre - screen * 0.5f;
        return new Vector3(centre.X - offsetPixels.X / groundScale, cameraY, centre.Z + offsetPixels.Y / groundScale);
    }
}
