namespace Phalanx.Engine.Rendering;

public enum AmbientMode
{
    /// <summary>One colour from every direction.</summary>
    Flat,

    /// <summary>Sky, equator and ground colours blended by the surface's facing.</summary>
    Gradient,

    /// <summary>Taken from the skybox colours (top, horizon, bottom).</summary>
    Skybox,
}
