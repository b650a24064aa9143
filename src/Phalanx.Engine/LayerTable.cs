namespace Phalanx.Engine;

/// <summary>Names of the 32 object layers of a world. Layer 0 is "Default".</summary>
public sealed class LayerTable
{
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];

    public LayerTable() => _names[0] = "Default";

    public void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are numbered 0 to {Count - 1}.");
        }

        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
        }

        _names[layer] = name;
    }

    /// <summary>
    /// Names layers from a content file of the form { "8": "Player", ... }; a world with content reads
    /// "layers.json" when it is created, so every template can name its layers.
    /// </summary>
    public void Load(string file, string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var layer) || layer is < 1 or >= Count)
            {
                throw new Content.ContentException(file, entry.Name, $"layer numbers run from 1 to {Count - 1}");
            }

            if (entry.Value.ValueKind != System.Text.Json.JsonValueKind.String || string.IsNullOrWhiteSpace(entry.Value.GetString()))
            {
                throw new Content.ContentException(file, entry.Name, "expected a layer name");
            }

            try
            {
                Define(layer, entry.Value.GetString()!);
            }
            catch (ArgumentException e)
            {
                throw new Content.ContentException(file, entry.Name, e.Message);
            }
        }
    }

    /// <summary>The layer of a name, or -1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string? LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : null;

    /// <summary>A bit mask of the named layers; unknown names throw, so typos surface at once.</summary>
    public int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"Unknown layer '{name}'.", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }
}
