namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// A painted grid of tile names. Cells are addressed by column (x, from the left) and row (y, from the
/// bottom line of the text grid, so the top line is the far end of the level); the map has one layer.
/// A space, or a cell past the end of a short line, is empty.
/// </summary>
public sealed class TileMap
{
    public const char EMPTY = ' ';

    private readonly string?[,] _cells;

    public TileMap(int width, int height)
    {
        Width = width;
        Height = height;
        _cells = new string?[width, height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Builds the map from text lines (first line = top = highest row) and a legend of symbols.</summary>
    public static TileMap FromGrid(IReadOnlyList<string> lines, IReadOnlyDictionary<char, string> legend)
    {
        var width = 0;
        foreach (var line in lines)
        {
            width = Math.Max(width, line.Length);
        }

        var map = new TileMap(width, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var row = map.RowOfLine(i);
            var line = lines[i];
            for (var x = 0; x < line.Length; x++)
            {
                if (line[x] != EMPTY && legend.TryGetValue(line[x], out var name))
                {
                    map._cells[x, row] = name;
                }
            }
        }

        return map;
    }

    /// <summary>The row of a text line: lines count down from the top, rows up from the bottom.</summary>
    public int RowOfLine(int lineIndex) => Height - 1 - lineIndex;

    public int LineOfRow(int row) => Height - 1 - row;

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public string? GetTile(int x, int y) => Contains(x, y) ? _cells[x, y] : null;

    public void SetTile(int x, int y, string? name) => _cells[x, y] = name;

    /// <summary>Every painted cell in bounds order (x fastest, then row, then layer).</summary>
    public List<TileInfo> GetActiveTiles()
    {
        var result = new List<TileInfo>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (_cells[x, y] is { } name)
                {
                    result.Add(new TileInfo(x, y, 0, name));
                }
            }
        }

        return result;
    }
}
