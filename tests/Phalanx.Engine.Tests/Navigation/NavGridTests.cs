using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavGridTests
{
    // x → columns, z → rows (first row z = 0). Cell size 1.
    private static readonly NavGrid Room = NavMaps.Grid(
        1f,
        ".....",
        ".#.#.",
        ".....",
        "##.##",
        "#...#");

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 1f, true, 0.5f, 0.5f)] // on a walkable cell: the point itself
    [InlineData(2.5f, 0.7f, 2.5f, 1f, true, 2.5f, 2.5f)] // above the ground, within reach: dropped onto it
    [InlineData(2.5f, 1.5f, 2.5f, 1f, false, 0f, 0f)] // too high above the ground
    [InlineData(1.5f, 0f, 1.2f, 1f, true, 1.5f, 1f)] // inside a blocked cell: out through its nearest edge
    [InlineData(-0.5f, 0f, 2.5f, 1f, true, 0f, 2.5f)] // off the grid, beside it
    [InlineData(-3f, 0f, 2.5f, 1f, false, 0f, 0f)] // off the grid, too far
    [InlineData(0.5f, 0f, 4.5f, 0.4f, false, 0f, 0f)] // blocked corner cell, walkable cell 0.5 away
    [InlineData(0.5f, 0f, 4.5f, 0.6f, true, 1f, 4.5f)]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(float px, float py, float pz, float maxDistance, bool found, float hx, float hz)
    {
        var ok = Room.SamplePosition(new Vector3(px, py, pz), maxDistance, out var hit);

        Assert.Equal(found, ok);
        if (found)
        {
            Assert.Equal(hx, hit.X, 2);
            Assert.Equal(0f, hit.Y);
            Assert.Equal(hz, hit.Z, 2);
            Assert.True(Room.IsWalkable(hit));
        }
    }

    [Fact]
    public void SamplePosition_breaks_ties_towards_lower_z_then_lower_x()
    {
        // The blocked centre cell is 0.5 from its four walkable neighbours.
        var grid = NavMaps.Grid(1f, "#.#", ".#.", "#.#");

        Assert.True(grid.SamplePosition(new Vector3(1.5f, 0f, 1.5f), 1f, out var hit));

        Assert.Equal(1.5f, hit.X, 2);
        Assert.Equal(1f, hit.Z, 2);
        Assert.True(hit.Z < 1f);
    }

    [Fact]
    public void Building_erodes_cells_closer_than_the_agent_radius_to_a_wall_or_the_edge()
    {
        var walkable = new bool[8, 8];
        for (var x = 0; x < 8; x++)
        {
            for (var z = 0; z < 8; z++)
            {
                walkable[x, z] = x != 4;
            }
        }

        var grid = NavGrid.FromWalkable(new Vector3(10f, 2f, 0f), 0.5f, walkable, agentRadius: 0.6f);

        // Centres 0.25 from the wall (or the edge) fall within 0.6; 0.75 does not.
        Assert.False(grid.IsCellWalkable(3, 4));
        Assert.True(grid.IsCellWalkable(2, 4));
        Assert.True(grid.IsCellWalkable(1, 4));
        Assert.False(grid.IsCellWalkable(0, 4));
        Assert.False(grid.IsCellWalkable(1, 0));
        Assert.True(grid.IsCellWalkable(1, 2));
        Assert.True(grid.IsWalkable(new Vector3(10.75f, 99f, 1.1f)));
        Assert.Equal(2f, grid.Y);
    }

    [Fact]
    public void Builder_marks_rectangles_and_asks_a_callback_about_cell_centres()
    {
        var grid = new NavGridBuilder(Vector3.Zero, 0.5f, 10, 4)
            .SetRect(new NavRect(0f, 0f, 5f, 2f), true)
            .SetRect(new NavRect(2f, 0f, 3f, 2f), false)
            .Build();
        var centres = new List<(float X, float Z)>();
        var probed = new NavGridBuilder(new Vector3(1f, 0f, 1f), 1f, 2, 2).Fill((x, z) =>
        {
            centres.Add((x, z));
            return x > 2f;
        }).Build();

        Assert.True(grid.IsWalkable(new Vector3(1.9f, 0f, 1f)));
        Assert.False(grid.IsWalkable(new Vector3(2.4f, 0f, 1f)));
        Assert.True(grid.IsWalkable(new Vector3(3.1f, 0f, 1f)));
        Assert.Equal(new[] { (1.5f, 1.5f), (2.5f, 1.5f), (1.5f, 2.5f), (2.5f, 2.5f) }, centres);
        Assert.False(probed.IsCellWalkable(0, 0));
        Assert.True(probed.IsCellWalkable(1, 1));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 4.5f, 0.5f, false, 4.5f, 0.5f)] // along the open top row
    [InlineData(0.5f, 1.5f, 4.5f, 1.5f, true, 1f, 1.5f)] // into the first pillar
    [InlineData(2.5f, 2.5f, 2.5f, 4.5f, false, 2.5f, 4.5f)] // down through the doorway
    [InlineData(0.5f, 2.5f, 0.5f, 4.5f, true, 0.5f, 3f)] // into the wall below
    [InlineData(1f, 2f, 3f, 4f, true, 2f, 3f)] // through the doorway's corner: blocked on one side
    public void Raycast_stops_at_the_first_blocked_cell(float ax, float az, float bx, float bz, bool blocked, float hx, float hz)
    {
        var hitSomething = Room.Raycast(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), out var hit);

        Assert.Equal(blocked, hitSomething);
        Assert.Equal(hx, hit.X, 2);
        Assert.Equal(hz, hit.Z, 2);
        Assert.True(Room.IsWalkable(hit));
    }

    [Fact]
    public void Raycast_through_a_corner_between_two_blocked_cells_is_blocked()
    {
        var grid = NavMaps.Grid(1f, ".#", "#.");

        Assert.True(grid.Raycast(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f), out _));
    }
}
