using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;

namespace Phalanx.Game.Levels.Survive;

/// <summary>
/// Where survive enemies and dropped pick-ups appear: a random direction (all three axes) at a random distance
/// between the radii from the centre, moved to the nearest walkable point within 1 unit. The search is bounded:
/// after <see cref="MAX_ATTEMPTS"/> misses (a direction far above or below the ground misses it) as many more
/// candidates are tried in the ground's plane, and without a hit there is no point: the caller tries again
/// on a later frame instead of hanging.
/// </summary>
public static class SurviveSpawnPoint
{
    public const int MAX_ATTEMPTS = 20;
    public const float SAMPLE_DISTANCE = 1f;

    public static bool TryFind(NavigationSystem? navigation, GameRandom random, Vector3 centre, float minRadius, float maxRadius, out Vector3 point)
    {
        point = Vector3.Zero;
        if (navigation is null)
        {
            return false;
        }

        for (var i = 0; i < MAX_ATTEMPTS; i++)
        {
            var r = random.Range(minRadius, maxRadius);
            var d = InsideUnitSphere(random);
            var length = d.Length();
            d = length > 0f ? d / length : Vector3.Zero;
            if (navigation.SamplePosition(centre + (r * d), SAMPLE_DISTANCE, out point))
            {
                return true;
            }
        }

        for (var i = 0; i < MAX_ATTEMPTS; i++)
        {
            var r = random.Range(minRadius, maxRadius);
            var angle = random.Range(0f, MathF.Tau);
            if (navigation.SamplePosition(centre + new Vector3(r * MathF.Sin(angle), 0f, r * MathF.Cos(angle)), SAMPLE_DISTANCE, out point))
            {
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
