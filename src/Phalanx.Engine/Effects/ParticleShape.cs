namespace Phalanx.Engine.Effects;

/// <summary>Where particles start and which way they fly, in the effect's own space.</summary>
public enum ParticleShape
{
    /// <summary>From the centre in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of the shape radius, outward.</summary>
    Sphere,

    /// <summary>From inside the upper half (+y) of a sphere, outward and up.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius, within the shape angle of the forward (+z) axis.</summary>
    Cone,
}
