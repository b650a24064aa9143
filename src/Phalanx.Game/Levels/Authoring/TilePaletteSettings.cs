using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The tile names level files may paint with, each with its element template.</summary>
public sealed class TilePaletteSettings : SettingsAsset, IContentValidation
{
    public const string DEFAULT_PATH = "Settings/Levels/TilePalette";

    /// <summary>Laid under every cell whose item asks for floor.</summary>
    public Template? FloorElement { get; set; }

    public List<MapItem> MapItems { get; set; } = new();

    public MapItem? Find(string tileName)
    {
        foreach (var item in MapItems)
        {
            if (item.Name == tileName)
            {
                return item;
            }
        }

        return null;
    }

    public void Validate(ContentValidation validation)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < MapItems.Count; i++)
        {
            validation.Require(seen.Add(MapItems[i].Name), $"mapItems[{i}].name", $"'{MapItems[i].Name}' is listed twice");
        }
    }
}
