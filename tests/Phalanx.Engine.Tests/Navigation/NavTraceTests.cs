using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

/// <summary>
/// The line of sight answers open ground from a table of blocked cells without walking the line; it must give
/// the walk's answer for every segment, also after carving changes the grid.
/// </summary>
public class NavTraceTests
{
    private static bool[,] SparseWalls(int size, Random random, double blocked)
    {
        var cells = new bool[size, size];
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                cells[x, z] = random.NextDouble() >= blocked;
            }
        }

        return cells;
    }

    // Ends anywhere, on cell edges and corners (exact corner crossings), and a little off the grid.
    private static float End(Random random, int size, float cell) => random.Next(4) switch
    {
        0 => random.Next(-1, size + 2) * cell,
        1 => (random.Next(size) + 0.5f) * cell,
        _ => (float)((random.NextDouble() * (size + 2)) - 1) * cell,
    };

    [Theory]
    [InlineData(1, 0.002)]
    [InlineData(2, 0.01)]
    [InlineData(3, 0.05)]
    public void The_shortcut_gives_the_walks_answer_for_every_segment(int seed, double blocked)
    {
        const int SIZE = 48;
        const float CELL = 0.5f;
        var random = new Random(seed);
        var grid = NavGrid.FromWalkable(new Vector3(-3f, 0f, 2f), CELL, SparseWalls(SIZE, random, blocked));
        var shortcuts = 0;
        for (var i = 0; i < 20_000; i++)
        {
            float ax = End(random, SIZE, CELL) - 3f, az = End(random, SIZE, CELL) + 2f;
            float bx, bz;
            if (i % 3 == 0)
            {
                // Short hops, as a pushed agent's check to its next corner mostly is.
                bx = ax + ((float)random.NextDouble() - 0.5f) * 6f;
                bz = az + ((float)random.NextDouble() - 0.5f) * 6f;
            }
            else
            {
                bx = End(random, SIZE, CELL) - 3f;
                bz = End(random, SIZE, CELL) + 2f;
            }

            var walked = grid.TraceLineCellByCell(ax, az, bx, bz);
            Assert.Equal(walked, grid.TraceLine(ax, az, bx, bz));
            shortcuts += walked >= 1f ? 1 : 0;
        }

        // The table must have been used for a fair share of the segments, or the test shows nothing.
        Assert.True(shortcuts > 1000, $"only {shortcuts} clear segments");
    }

    [Fact]
    public void A_cell_carved_after_a_clear_answer_blocks_the_line()
    {
        var grid = NavGrid.Open(Vector3.Zero, 1f, 20, 20);
        var (host, _) = NavMaps.Host(grid);
        Assert.Equal(1f, grid.TraceLine(3.5f, 10.5f, 16.5f, 10.5f));

        var obj = host.World.CreateObject("Pillar");
        obj.Transform.Position = new Vector3(10.5f, 0f, 10.5f);
        obj.AddComponent<NavObstacle>().Size = new Vector3(1f, 1f, 1f);
        host.Step();

        Assert.False(grid.IsCellWalkable(10, 10));
        var blocked = grid.TraceLine(3.5f, 10.5f, 16.5f, 10.5f);
        Assert.True(blocked < 1f);
        Assert.Equal(grid.TraceLineCellByCell(3.5f, 10.5f, 16.5f, 10.5f), blocked);
    }
}
