namespace Phalanx.Engine.Effects;

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the effect moves (smoke, sparks).</summary>
    World,

    /// <summary>Particles move with the effect (a muzzle flash on a turning gun).</summary>
    Local,
}
