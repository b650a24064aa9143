/*
 * Loads levels into the preview and compares the overlay's badges, map area and legend with what
 * the level file asks for. Show loads a level and returns its overlay, while Expected counts the
 * same objects independently from the grid text. The placement tests project cells and objects
 * through the overlay's own camera and compare the result with the badges' screen positions.
 */
using System.Numerics;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Preview;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Preview;

[Collection(StaticsCollection.Name)]
public sealed class LevelPreviewTests : IDisposable
{
    private readonly LevelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    private LevelPreviewOverlay Show(string level)
    {
        var op = LevelPreview.Load(_world.World, level);
        for (var i = 0; i < 3; i++)
        {
            _world.Host.Step();
        }

        // The load has three frames to finish. Its error text doubles as the assertion message, so
        // a failed load reports its own reason.
        Assert.True(op.IsDone && op.Error is null, op.Error);
        return _world.World.FindFirst<LevelPreviewOverlay>() ?? throw new InvalidOperationException("no preview overlay");
    }

    /// <summary>What the level file asks for, counted from its grid alone: marker key to (cells, summed amount).</summary>
    private static Dictionary<string, (int Cells, int Amount)> Expected(LevelFile level)
    {
        var expected = new Dictionary<string, (int Cells, int Amount)>();
        void Add(string key, int amount)
        {
            // A missing key yields (0, 0), so the first cell needs no special case: pick-ups of 1
            // and then 3 give (1, 1) and then (2, 4).
            var (cells, sum) = expected.GetValueOrDefault(key);
            expected[key] = (cells + 1, sum + amount);
        }

        var legend = level.LegendBySymbol();
        foreach (var line in level.Grid)
        {
            foreach (var symbol in line)
            {
                if (!legend.TryGetValue(symbol, out var tile))
                {
                    continue;
                }

                var values = level.ParametersFor(symbol, tile);
                // A tile outside these cases adds nothing, so a new kind that gets a badge needs a
                // case here too, or the comparison fails.
                switch (tile)
                {
                    case TileNames.Enemy:
                        // Enemies are keyed by their kind, so each kind is counted separately; the
                        // cell count alone says how many there are.
                        Add(PreviewMarker.EnemyKey(values!["enemy"].GetString()!), 0);
                        break;
                    case "AddCharacter":
                        // A pick-up without a count parameter counts as one soldier.
                        Add(PreviewMarker.ADD_CHARACTER, values is not null && values.TryGetValue("count", out var c) ? c.GetInt32() : 1);
                        break;
                    case "MergeCharacters" or TileNames.Start or TileNames.Teleport or TileNames.Pillar or TileNames.BossArena:
                        Add(tile, 0);
                        break;
                    case TileNames.Bunker:
                        // The amount is the sum over all waves: a wave of 2 and 3 enemies followed
                        // by a wave of 4 gives 9.
                        Add(tile, level.Bunker!.Waves.Sum(w => w.Enemies.Sum(e => e.Count)));
                        break;
                }
            }
        }

        // The boss is read from the level's own Boss entry and not from a grid symbol, so it is
        // added once, after the walk over the grid.
        if (level.Boss is not null)
        {
            Add(PreviewMarker.BOSS, 0);
        }

        return expected;
    }

    [Theory]
    [InlineData("Level_12")]
    [InlineData("Level_10")]
    [InlineData("Level_14")]
    [InlineData("Level_15")]
    [InlineData("Survive_01")]
    public void Every_object_of_the_level_file_gets_one_badge_of_its_kind_with_its_count(string name)
    {
        var overlay = Show(name);
        var level = _world.World.Content.LoadSettings<LevelFile>($"levels/{name}");

        var shown = overlay.Badges
            .GroupBy(b => b.Marker.Key)
            .ToDictionary(g => g.Key, g => (g.Count(), g.Sum(b => b.Marker.Amount)));

        // Both sides are sorted by key because the comparison is ordered and a dictionary promises
        // no order.
        Assert.Equal(Expected(level).OrderBy(p => p.Key), shown.OrderBy(p => p.Key));
        Assert.Contains(shown.Keys, k => k == PreviewMarker.START);
    }

    [Theory]
    [InlineData("Level_12", 540, 960)]
    [InlineData("Level_17", 540, 960)]
    [InlineData("Level_15", 1280, 720)]
    public void Badges_sit_over_their_cells_inside_the_map_area_and_the_whole_level_is_in_view(string name, int width, int height)
    {
        // Resized before the load, so the overlay is built for this screen size.
        _world.World.Screen.Resize(width, height);
        var overlay = Show(name);
        var layout = _world.World.FindFirst<LevelSceneData>()!.Layout!;
        var camera = overlay.Camera!;
        var area = overlay.MapArea;

        Assert.True(area.Width > 0 && area.Height > 0);
        // On a screen 540 wide the map area may reach no further right than 440.
        Assert.True(area.X + area.Width <= width - 100, "the legend keeps its column");
        foreach (var (marker, badge) in overlay.Badges)
        {
            var cell = camera.WorldToScreen(layout.CellCenter(marker.Column, marker.Row));
            var centre = badge.ScreenRect.Center;
            Assert.True(area.Contains(new Vector2(cell.X, cell.Y)), $"{marker.Key} at ({marker.Column}, {marker.Row}) is outside the map area");
            // Chest and boss badges may sit up to 20 pixels from their cell's centre; the others
            // have 1 pixel for rounding.
            var shift = marker.Key is PreviewMarker.CHEST or PreviewMarker.BOSS ? 20f : 1f;
            Assert.True(Vector2.Distance(centre, new Vector2(cell.X, cell.Y)) <= shift, $"{marker.Key} badge at {centre}, its cell at {cell}");
        }

        // The level's ground corners (and so every wall) project into the map area.
        var size = new Vector3(layout.Map.Width * layout.Level.CellSize, 0f, layout.Map.Height * layout.Level.CellSize);
        foreach (var corner in new[] { Vector3.Zero, new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), size })
        {
            var p = camera.WorldToScreen(layout.Anchor + corner);
            Assert.True(area.Contains(new Vector2(p.X, p.Y)), $"corner {corner} projects to {p}, outside {area}");
        }
    }

    [Fact]
    public void After_a_resize_the_badges_follow_their_objects()
    {
        var overlay = Show("Level_12");
        _world.World.Screen.Resize(800, 600);
        // The overlay gets one frame to take up the new screen size before its badges are read.
        _world.Host.Step();

        var (marker, badge) = overlay.Badges.First(b => b.Marker.Key == PreviewMarker.TELEPORT);
        var p = overlay.Camera!.WorldToScreen(marker.Position);
        Assert.True(Vector2.Distance(badge.ScreenRect.Center, new Vector2(p.X, p.Y)) <= 1f);
        Assert.True(overlay.MapArea.Contains(new Vector2(p.X, p.Y)));
    }

    [Fact]
    public void The_legend_names_each_kind_with_its_count()
    {
        var overlay = Show("Level_12");

        Assert.Equal("Level_12", overlay.LegendLines[0]);
        Assert.Contains("[M] melee x22", overlay.LegendLines);
        Assert.Contains("[S] shooter x3", overlay.LegendLines);
        // Five pick-up cells whose counts add up to 8 soldiers.
        Assert.Contains("[+] pick-up x5: +8", overlay.LegendLines);
        Assert.Contains("[T] teleport (exit) x1", overlay.LegendLines);
    }
}
