namespace Phalanx.Engine.Rendering;

/// <summary>Materials of one world by id. Asking for an unknown id creates a white material.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> _byId = new(StringComparer.Ordinal);
    private readonly List<Material> _all = new();

    public IReadOnlyList<Material> All => _all;

    public Material Get(string id)
    {
        if (!_byId.TryGetValue(id, out var material))
        {
            material = new Material(id, _all.Count);
            _byId.Add(id, material);
            _all.Add(material);
        }

        return material;
    }

    public bool TryGet(string id, out Material material) => _byId.TryGetValue(id, out material!);

    /// <summary>Defines or updates a material; used when content declares materials.</summary>
    public Material Define(string id, Color color, string? mainTexture = null, bool unlit = false)
    {
        var m = Get(id);
        m.Color = color;
        m.MainTexture = mainTexture;
        m.Unlit = unlit;
        return m;
    }
}
