namespace Phalanx.Engine.Navigation;

/// <summary>Footprint of a navigation obstacle on the ground plane.</summary>
public enum NavObstacleShape
{
    /// <summary>A rectangle of <see cref="NavObstacle.Size"/> (x and z), turned with the object's yaw.</summary>
    Box,

    /// <summary>A circle of <see cref="NavObstacle.Radius"/>.</summary>
    Circle,
}
