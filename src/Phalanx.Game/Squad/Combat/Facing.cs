using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// The facing test shooters pass before they fire: the aiming part must point at the target on the ground
/// plane, or the shot waits while the part keeps turning.
/// </summary>
public static class Facing
{
    /// <summary>A soldier shoots when the dot product exceeds this (about 18 degrees).</summary>
    public const float SOLDIER_MIN_DOT = 0.95f;

    /// <summary>A turret or drone shoots when the dot product reaches this (about 16 degrees).</summary>
    public const float TURRET_MIN_DOT = 0.96f;

    /// <summary>Dot product of the part's forward and the direction to the target, heights ignored.</summary>
    public static float Dot(Transform aimingPart, Vector3 targetPosition)
    {
        var direction = Aim.Horizontal(aimingPart.Position, targetPosition);
        var forward = aimingPart.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var length = flat.Length();
        if (length < 1e-6f || direction == Vector3.Zero)
        {
            return 0f;
        }

        return Vector3.Dot(flat / length, direction);
    }

    public static bool SoldierMayShoot(Transform upperBody, Vector3 targetPosition) => Dot(upperBody, targetPosition) > SOLDIER_MIN_DOT;

    public static bool TurretMayShoot(Transform aimingPart, Vector3 targetPosition) => Dot(aimingPart, targetPosition) >= TURRET_MIN_DOT;
}
