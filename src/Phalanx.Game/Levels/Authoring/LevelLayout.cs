/*
 * Reads a level file against its palette once, in the constructor, and keeps the results for scene
 * building. The tile map comes first, then a walkable flag per cell, then the mask that navigation
 * turns into its grid. Cell positions and the reachability search work from the same anchor, cell
 * size and flags.
 */
using System.Numerics;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>A level file read against its palette: the tile map, walkability, and world positions of cells.</summary>
public sealed class LevelLayout
{
    public LevelLayout(LevelFile level, TilePaletteSettings palette, Vector3 anchor = default)
    {
        Level = level;
        Palette = palette;
        Anchor = anchor;
        Map = level.BuildTileMap();
        var walkable = new bool[Map.Width, Map.Height];
        for (var y = 0; y < Map.Height; y++)
        {
            for (var x = 0; x < Map.Width; x++)
            {
                // An empty cell, or a name the palette doesn't list, counts as not walkable. The
                // flags are taken here once, so a later SetTile on the map does not change them.
                walkable[x, y] = Map.GetTile(x, y) is { } name && palette.Find(name) is { Walkable: true };
            }
        }

        // The anchor is the corner of cell (0, 0), not its centre: with cell size 2 and a zero
        // anchor, cell (3, 0) starts at x = 6 and its centre is at x = 7.
        Mask = new LevelWalkableMask(walkable, anchor, level.CellSize);
    }

    public LevelFile Level { get; }

    public TilePaletteSettings Palette { get; }

    public Vector3 Anchor { get; }

    public TileMap Map { get; }

    public LevelWalkableMask Mask { get; }

    /// <summary>The world position of a cell's centre on the ground.</summary>
    public Vector3 CellCenter(int column, int row) =>
        Anchor + new Vector3((column + 0.5f) * Level.CellSize, 0f, (row + 0.5f) * Level.CellSize);

    /// <summary>Cells reachable from a cell by walking (four neighbours); empty when the cell itself is not walkable.</summary>
    public bool[,] Reachable(int column, int row)
    {
        var w = Map.Width;
        var h = Map.Height;
        var seen = new bool[w, h];
        if (!Map.Contains(column, row) || !Mask.Walkable[column, row])
        {
            return seen;
        }

        var queue = new Queue<(int X, int Y)>();
        queue.Enqueue((column, row));
        seen[column, row] = true;
        Span<(int Dx, int Dy)> steps = stackalloc (int, int)[] { (1, 0), (-1, 0), (0, 1), (0, -1) };
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in steps)
            {
                int nx = x + dx, ny = y + dy;
                if (Map.Contains(nx, ny) && !seen[nx, ny] && Mask.Walkable[nx, ny])
                {
                    // Marked when queued rather than when taken out, so a cell next to several
                    // reached ones enters the queue only once.
                    seen[nx, ny] = true;
                    queue.Enqueue((nx, ny));
                }
            }
        }

        return seen;
    }

    /// <summary>
    /// Keeps the map's order, bottom row first and left to right, so with several matches the first
    /// is the leftmost in the lowest row.
    /// </summary>
    public List<TileInfo> TilesNamed(string name) => Map.GetActiveTiles().FindAll(t => t.Name == name);
}
