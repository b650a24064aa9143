using System.Text.Json;
using Phalanx.Engine;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// The authored parameters of one placed element (its cell, symbol and the level file's values for it).
/// Added while the scene is built, so the element's own components can read it when they are created.
/// </summary>
public sealed class TileParameters : Component
{
    private static readonly IReadOnlyDictionary<string, JsonElement> None = new Dictionary<string, JsonElement>();

    public TileInfo? Tile { get; internal set; }

    public char Symbol { get; internal set; }

    public IReadOnlyDictionary<string, JsonElement> Values { get; internal set; } = None;

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public int GetInt(string key, int fallback) => TryGetInt(key, out var v) ? v : fallback;

    public string? GetString(string key) => Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
}
