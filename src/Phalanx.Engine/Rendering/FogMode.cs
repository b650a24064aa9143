/*
 * Selects the fog falloff curve for RenderSettings, which starts as Linear.
 */
namespace Phalanx.Engine.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}
