using System.Text.Json;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// A level as authored: a text grid of symbols, a legend naming each symbol's tile, parameters of the
/// objects placed by symbol or tile name, and the level-wide data (fights, lighting, camera). The file
/// "levels/NAME.json" is the level template of the scene NAME.
/// </summary>
public sealed class LevelFile : SettingsAsset, IContentValidation
{
    public const string FOLDER = "levels";

    /// <summary>Caps of a level's grid, far above the largest shipped level (72 x 27).</summary>
    public const int MAX_GRID_LINES = 400;

    public const int MAX_GRID_WIDTH = 400;

    public LevelType Type { get; set; }

    /// <summary>World size of one cell (metres).</summary>
    [Range(0.25, 20)]
    public float CellSize { get; set; } = 2f;

    /// <summary>Content path of the tile palette; the default palette when absent.</summary>
    public string? Palette { get; set; }

    /// <summary>Symbol (one character) to tile name.</summary>
    public Dictionary<string, string> Legend { get; set; } = new();

    /// <summary>The rows of the map, far end first.</summary>
    public List<string> Grid { get; set; } = new();

    /// <summary>Parameters of placed objects, keyed by legend symbol (one cell kind) or by tile name (all of them).</summary>
    public Dictionary<string, Dictionary<string, JsonElement>> Objects { get; set; } = new();

    /// <summary>Content path of the level's lighting settings.</summary>
    public string? Lighting { get; set; }

    /// <summary>Content path of the camera framings; the default framings when absent.</summary>
    public string? Camera { get; set; }

    public LevelBunkerData? Bunker { get; set; }

    public LevelBossData? Boss { get; set; }

    public LevelSurviveData? Survive { get; set; }

    /// <summary>Survive-mode levels only: name, rewards and colours.</summary>
    public SurviveLevelInfo? SurviveInfo { get; set; }

    private string? _sceneName;

    /// <summary>The scene this file builds: its file name, unless set for authoring.</summary>
    public string SceneName => _sceneName ?? (ContentPath.Length == 0 ? string.Empty : ContentPath[(ContentPath.LastIndexOf('/') + 1)..]);

    /// <summary>Names the scene of a level made in code (authoring tools and tests).</summary>
    public void SetSceneNameEditor(string name) => _sceneName = name;

    /// <summary>The legend with its symbols as characters (entries whose key is not one character are left out).</summary>
    public Dictionary<char, string> LegendBySymbol()
    {
        var result = new Dictionary<char, string>();
        foreach (var (key, name) in Legend)
        {
            if (key.Length == 1)
            {
                result[key[0]] = name;
            }
        }

        return result;
    }

    public TileMap BuildTileMap() => TileMap.FromGrid(Grid, LegendBySymbol());

    /// <summary>Parameters for a cell painted with <paramref name="symbol"/>: the symbol's own, else its tile name's.</summary>
    public IReadOnlyDictionary<string, JsonElement>? ParametersFor(char symbol, string tileName)
    {
        if (Objects.TryGetValue(symbol.ToString(), out var bySymbol))
        {
            return bySymbol;
        }

        return Objects.TryGetValue(tileName, out var byName) ? byName : null;
    }

    // The full checks with line and column are LevelFileValidator's; loading keeps to what would break building.
    public void Validate(ContentValidation validation)
    {
        validation.Require(Type != LevelType.None, "type", "a level needs a type (General, GeneralSurvive, GeneralBoss, GeneralBonus or Survive)");
        validation.Require(Grid.Count > 0, "grid", "a level needs a grid");
        validation.Require(Grid.Count <= MAX_GRID_LINES, "grid", $"has {Grid.Count} lines; a level has at most {MAX_GRID_LINES}");
        for (var i = 0; i < Grid.Count; i++)
        {
            if (Grid[i] is { Length: > MAX_GRID_WIDTH } line)
            {
                validation.Error($"grid[{i}]", $"has {line.Length} cells; a line has at most {MAX_GRID_WIDTH}");
            }
        }

        validation.Require(Objects.Count <= MAX_GRID_LINES, "objects", "names more symbols and tiles than a level can have");
        foreach (var key in Legend.Keys)
        {
            validation.Require(key.Length == 1 && key[0] != TileMap.EMPTY, $"legend.{key}", "a legend symbol is one character other than a space");
        }
    }
}
