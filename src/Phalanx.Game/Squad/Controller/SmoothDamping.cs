using System.Numerics;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// Critically damped approach toward a target (a spring that never overshoots), for camera follow and turning.
/// The caller keeps the velocity between frames.
/// </summary>
public static class SmoothDamping
{
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;

        // Never pass the target: a spring step may not overshoot it.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            Damp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Damp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Damp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Damps an angle in degrees along the shorter way round.</summary>
    public static float DampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var delta = (target - current) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return Damp(current, current + delta, ref velocity, smoothTime, deltaTime);
    }
}
