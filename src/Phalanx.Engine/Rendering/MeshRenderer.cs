namespace Phalanx.Engine.Rendering;

/// <summary>Draws one mesh with a shared material at the object's transform.</summary>
public class MeshRenderer : Component
{
    private Material? _material;
    private string _materialId = "default";
    private MeshKind _mesh = MeshKind.Box;
    private string? _model;
    private Color? _colorOverride;
    private bool _visible = true;
    private RendererRegistry? _registry;

    public MeshKind Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Resync();
        }
    }

    /// <summary>Content path of a model file when <see cref="Mesh"/> is <see cref="MeshKind.Model"/>.</summary>
    public string? Model
    {
        get => _model;
        set
        {
            _model = value;
            Resync();
        }
    }

    /// <summary>Id of the shared material; resolved against the world's material library when first drawn.</summary>
    public string MaterialId
    {
        get => _materialId;
        set
        {
            // A new id takes effect even after the old one was resolved.
            if (value != _materialId)
            {
                _materialId = value;
                _material = null;
                Resync();
            }
        }
    }

    /// <summary>Tint for this renderer only, multiplied with the material colour; null draws the material as is.</summary>
    public Color? ColorOverride
    {
        get => _colorOverride;
        set
        {
            _colorOverride = value;
            Resync();
        }
    }

    /// <summary>Hidden renderers stay registered but are skipped when drawing.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            Resync();
        }
    }

    public bool CastShadows { get; set; } = true;

    public Material Material
    {
        get => _material ??= World.Materials.Get(MaterialId);
        set
        {
            _materialId = value.Id;
            _material = value;
            Resync();
        }
    }

    public Color EffectiveColor => ColorOverride is { } tint ? Material.Color * tint : Material.Color;

    /// <summary>The material if already resolved; the draw list resolves it on first use.</summary>
    internal Material? ResolvedMaterial => _material;

    /// <summary>Slot in the world's renderer registry while live, else -1.</summary>
    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnBecameActive()
    {
        _registry = World.Renderers;
        _registry.Add(this);
    }

    protected internal override void OnBecameInactive() => World.Renderers.Remove(this);

    /// <summary>The transform's node moved in or out of the world's store.</summary>
    internal void SlotChanged() => Resync();

    /// <summary>The registry keeps a copy of what drawing needs; a change while live updates it.</summary>
    private void Resync()
    {
        if (RegistryIndex >= 0)
        {
            _registry?.Fill(this);
        }
    }
}
