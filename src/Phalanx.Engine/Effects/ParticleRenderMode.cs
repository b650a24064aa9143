namespace Phalanx.Engine.Effects;

public enum ParticleRenderMode
{
    /// <summary>Camera-facing quads (soft dots, or a texture).</summary>
    Billboard,

    /// <summary>Small built-in meshes with a shared material (debris, coins).</summary>
    Mesh,
}
