namespace Phalanx.Game.Perks.Objects;

/// <summary>A turret that flies after the squad and never runs out of bullets.</summary>
public sealed class DroneObject : TurretObject
{
    protected override void AttackInternal()
    {
    }
}
