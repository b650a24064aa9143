using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;

namespace Phalanx.Game.Core.Utils;

/// <summary>Navigation-mesh point search around a position (boss casts and teleports).</summary>
public static class NavmeshUtils
{
    public const int MAX_ATTEMPTS = 20;

    /// <summary>
    /// Up to 20 times: a candidate at a random distance in [minRadius, maxRadius] in a random direction
    /// (all three axes) from the start; the first candidate with a walkable point within
    /// <paramref name="maxDistance"/> gives that nearest point. Otherwise the zero vector and false.
    /// </summary>
    public static bool GetRandomPoint(World world, Vector3 startPosition, float minRadius, float maxRadius, out Vector3 point, float maxDistance) =>
        GetRandomPoint(world.GetService<NavigationSystem>(), world.Random, startPosition, minRadius, maxRadius, out point, maxDistance);

    public static bool GetRandomPoint(NavigationSystem? navigation, GameRandom random, Vector3 startPosition, float minRadius, float maxRadius, out Vector3 point, float maxDistance)
    {
        for (var i = 0; i < MAX_ATTEMPTS; i++)
        {
            var r = random.Range(minRadius, maxRadius);
            var d = InsideUnitSphere(random);
            var length = d.Length();
            d = length > 0f ? d / length : Vector3.Zero;
            var candidate = startPosition + r * d;
            if (navigation is not null && navigation.SamplePosition(candidate, maxDistance, out var hit))
            {
                point = hit;
                return true;
            }
        }

        point = Vector3.Zero;
        return false;
    }

    private static Vector3 InsideUnitSphere(GameRandom random)
    {
        while (true)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }
}
