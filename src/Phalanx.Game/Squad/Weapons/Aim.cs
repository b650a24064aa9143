using System.Numerics;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>Direction helpers shared by the weapons: shots are aimed on the ground plane.</summary>
public static class Aim
{
    /// <summary>The unit direction from one point to another with heights ignored; zero when they stand on each other.</summary>
    public static Vector3 Horizontal(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    /// <summary>Turns a direction about the vertical axis; positive degrees turn forward (+z) towards right (+x).</summary>
    public static Vector3 TurnAboutVertical(Vector3 direction, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3((direction.X * cos) + (direction.Z * sin), direction.Y, (-direction.X * sin) + (direction.Z * cos));
    }

    /// <summary>Signed degrees from one horizontal direction to another, positive to the right.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        var cross = (from.Z * to.X) - (from.X * to.Z);
        var dot = (from.X * to.X) + (from.Z * to.Z);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }
}
