namespace Phalanx.Engine.Rendering;

/// <summary>One slot of the renderer registry; a struct so filling the array skips the covariant store check.</summary>
internal struct RendererSlot
{
    public MeshRenderer? Renderer;
}
