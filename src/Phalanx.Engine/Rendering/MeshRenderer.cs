namespace Phalanx.Engine.Rendering;

/// <summary>Draws one mesh with a shared material at the object's transform.</summary>
public class MeshRenderer : Component
{
    private Material? _material;

    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>Content path of a model file when <see cref="Mesh"/> is <see cref="MeshKind.Model"/>.</summary>
    public string? Model { get; set; }

    /// <summary>Id of the shared material; resolved against the world's material library.</summary>
    public string MaterialId { get; set; } = "default";

    /// <summary>Tint for this renderer only, multiplied with the material colour; null draws the material as is.</summary>
    public Color? ColorOverride { get; set; }

    /// <summary>Hidden renderers stay registered but are skipped when drawing.</summary>
    public bool Visible { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    public Material Material
    {
        get => _material ??= World.Materials.Get(MaterialId);
        set
        {
            _material = value;
            MaterialId = value.Id;
        }
    }

    public Color EffectiveColor => ColorOverride is { } tint ? Material.Color * tint : Material.Color;

    /// <summary>Slot in the world's renderer registry while live, else -1.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The object's transform, kept here so building the draw list skips a hop per renderer.</summary>
    internal Transform? DrawTransform { get; private set; }

    protected internal override void OnBecameActive()
    {
        DrawTransform = Transform;
        World.Renderers.Add(this);
    }

    protected internal override void OnBecameInactive() => World.Renderers.Remove(this);
}
