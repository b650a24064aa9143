namespace Phalanx.Engine.Rendering;

/// <summary>
/// What the draw list needs of one live renderer, kept side by side in one array so building the list
/// reads them in order instead of visiting each renderer object.
/// </summary>
internal struct RendererSlot
{
    public MeshRenderer? Renderer;
    public Transform Transform;

    /// <summary>The transform's node in the world's store, read by the draw list without visiting the transform.</summary>
    public int TransformSlot;
    /// <summary>Null until the renderer's material id is first resolved.</summary>
    public Material? Material;
    public string? Model;
    public Color? Tint;
    public MeshKind Mesh;
    public bool Visible;
}
