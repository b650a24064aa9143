using System.Numerics;

namespace Phalanx.Game.Core.Utils;

/// <summary>Vector copies with one component replaced, and horizontal (height-free) distance and direction.</summary>
public static class VectorExtentions
{
    private const float MinDirectionLength = 0.00001f;

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    /// <summary>The distance from a to b once b is brought to a's height.</summary>
    public static float DistanceIgnoreY(this Vector3 a, Vector3 b) => Vector3.Distance(a, b.SetY(a.Y));

    /// <summary>The horizontal direction from a to b, of length 1; zero when the points are (nearly) above each other.</summary>
    public static Vector3 DirectionIgnoreY(this Vector3 a, Vector3 b)
    {
        var d = b.SetY(0f) - a.SetY(0f);
        var length = d.Length();
        return length > MinDirectionLength ? d / length : Vector3.Zero;
    }
}
