using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>
/// The shared materials by id ("floor_1", "obstacle", "enemy", "player"). Loaded once per world from the
/// resource "MaterialsStorage"; the first load defines the world's materials with their authored looks,
/// so every renderer naming a material id shares the instance a colour scheme recolours.
/// </summary>
public sealed class MaterialsStorage : SettingsAsset, IContentValidation
{
    public const string RESOURCE_PATH = "MaterialsStorage";

    private MaterialLibrary? _library;

    public List<MaterialInfo> MeterialInfos { get; set; } = new();

    /// <summary>Loads the resource "MaterialsStorage" of the world (cached by the content store) and binds it to the world's materials.</summary>
    public static MaterialsStorage Load(World world)
    {
        var storage = world.Content.LoadSettings<MaterialsStorage>(RESOURCE_PATH);
        storage.Bind(world.Materials);
        return storage;
    }

    /// <summary>Defines the storage's materials in a library, once; later binds to the same library do nothing.</summary>
    public void Bind(MaterialLibrary library)
    {
        if (ReferenceEquals(_library, library))
        {
            return;
        }

        _library = library;
        foreach (var info in MeterialInfos)
        {
            library.Define(info.Material ?? info.Id, info.Color, info.MainTexture, info.Unlit);
        }
    }

    /// <summary>The material of the first entry with the id; an id the storage does not hold is an error.</summary>
    public Material GetMaterialById(string materialId)
    {
        var library = _library ?? throw new InvalidOperationException("MaterialsStorage is not bound to a world; load it with MaterialsStorage.Load.");
        foreach (var info in MeterialInfos)
        {
            if (info.Id == materialId)
            {
                return library.Get(info.Material ?? info.Id);
            }
        }

        throw new KeyNotFoundException($"MaterialsStorage has no material '{materialId}'.");
    }

    public void Validate(ContentValidation validation)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < MeterialInfos.Count; i++)
        {
            validation.Require(seen.Add(MeterialInfos[i].Id), $"meterialInfos[{i}].id", $"'{MeterialInfos[i].Id}' is listed twice");
        }
    }
}
