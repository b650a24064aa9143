/*
 * Pins the coordinate rules of text-drawn levels: how grid lines become tile positions, in which
 * order tiles are listed, how the creator resolves tile names, and how a JSON path maps back to a
 * line and column. Grid rows count from zero at the bottom line, while text positions count from
 * one at the top.
 */
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Checking;

namespace Phalanx.Game.Tests.Levels.Authoring;

public sealed class TileMapTests
{
    private static readonly Dictionary<char, string> Legend = new() { ['T'] = "Teleport", ['a'] = "A", ['b'] = "B", ['c'] = "C" };

    [Fact]
    public void A_cell_at_column_3_row_7_is_the_tile_at_3_0_7()
    {
        // Eight lines: rows count up from the bottom line, so row 7 is the top line.
        var lines = new[] { "   T", "", "", "", "", "", "", "" };

        var tile = Assert.Single(TileMap.FromGrid(lines, Legend).GetActiveTiles());

        Assert.Equal(new TilePosition(3, 0, 7), tile.Position);
        Assert.Equal("Teleport", tile.Name);
    }

    [Fact]
    public void Empty_cells_are_skipped_and_tiles_come_x_fastest_then_by_row()
    {
        // The last line is row 0, so "C" at (1, 0, 0) comes before "A" and "B" in row 1.
        var map = TileMap.FromGrid(new[] { "a b", " c" }, Legend);

        var tiles = map.GetActiveTiles();

        Assert.Equal(new[] { "C", "A", "B" }, tiles.Select(t => t.Name));
        Assert.Equal(new[] { new TilePosition(1, 0, 0), new TilePosition(0, 0, 1), new TilePosition(2, 0, 1) }, tiles.Select(t => t.Position));
        // Column 1 of "a b" is a space, while column 2 lies past the end of the shorter " c"; both
        // read as empty.
        Assert.Null(map.GetTile(1, 1));
        Assert.Null(map.GetTile(2, 0));
    }

    [Fact]
    public void The_creator_lists_the_same_tiles_and_refuses_an_unknown_tile_name()
    {
        using var world = new Phalanx.Engine.World(new Phalanx.Engine.WorldOptions { Seed = 1 });
        var creator = world.CreateObject("Creator").AddComponent<LevelCreaterFromTilemap>();
        creator.Tilemap = TileMap.FromGrid(new[] { "a b" }, Legend);
        creator.MapItems = new() { new MapItem { Name = "A" } };

        Assert.Equal(2, creator.GetActiveTiles().Count);
        // A listed item without an object gives null; only a name missing from MapItems throws.
        Assert.Null(creator.GetMapObjectByName("A"));
        Assert.Throws<KeyNotFoundException>(() => creator.GetMapObjectByName("Lava"));
    }

    [Fact]
    public void Positions_of_values_name_lines_and_columns()
    {
        var index = JsonPositionIndex.Build("{\n  \"grid\": [\n    \"..#\",\n    \"S.T\"\n  ],\n  // note\n  \"legend\": { \"#\": \"Wall\" }\n}");

        Assert.Equal(new TextPosition(4, 5), index.Find("grid[1]"));
        Assert.Equal(new TextPosition(7, 20), index.Find("legend.#"));
        Assert.Equal(new TextPosition(2, 11), index.Find("grid[9]"));
    }
}
