/*
 * Checks FindPath: its status, its corner list and its cost in allocations. Most tests share a map
 * whose wall leaves a gap at the far end, so a path between the two sides has to go round.
 * Complete means the goal itself was reached, Partial that the path ends at the nearest reachable
 * point, and Invalid that no usable start was found. A blocked start close to open ground is moved
 * onto it and still counts as Complete, whereas a moved goal gives Partial.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavPathTests
{
    /// <summary>20 x 20 units in half-unit cells with a wall at x = 10 from z = 0 up to z = 15.</summary>
    private static NavGrid WallGrid()
    {
        // The order matters: the whole area is opened first and the wall then cut out of it. The
        // wall takes up cells 19 and 20 in x and leaves z 15 to 20 free.
        var builder = new NavGridBuilder(Vector3.Zero, 0.5f, 40, 40).SetRect(new NavRect(0f, 0f, 20f, 20f), true);
        builder.SetRect(new NavRect(9.5f, 0f, 10.5f, 15f), false);
        return builder.Build();
    }

    [Fact]
    public void Path_around_a_wall_is_near_the_shortest_and_runs_over_walkable_cells()
    {
        var grid = WallGrid();
        var corners = new List<Vector3>();
        var from = new Vector3(5f, 0f, 5f);
        var to = new Vector3(15f, 0f, 5f);

        var status = grid.FindPath(from, to, corners);

        // The shortest way passes the wall's end, whose blocked cells stop at (9.5..10.5, 15).
        var optimum = Vector2.Distance(new(5f, 5f), new(9.5f, 15f)) + 1f + Vector2.Distance(new(10.5f, 15f), new(15f, 5f));
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // The optimum is about 22.9. No valid path can be shorter, so the lower bound catches a
        // cut through the wall; the upper one allows a single unit of detour.
        Assert.InRange(NavMaps.PathLength(corners), optimum, optimum + 2f * grid.CellSize);
        Assert.All(corners, c => Assert.True(grid.IsWalkable(c)));
        for (var i = 1; i < corners.Count; i++)
        {
            // Walkable corners alone would not show a segment that crosses the wall between them,
            // so each segment is cast as well.
            Assert.False(grid.Raycast(corners[i - 1], corners[i], out _), $"segment {i} crosses a blocked cell");
        }
    }

    [Fact]
    public void Straight_line_of_sight_gives_a_two_corner_path()
    {
        var grid = WallGrid();
        var corners = new List<Vector3>();

        // The line stays at x 8 or less, clear of the wall at 9.5, so start and goal should be the
        // whole path.
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(1f, 0f, 1f), new Vector3(8f, 0f, 19f), corners));

        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void An_enclosed_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // The goal lies in the pocket at x 4 to 6, z 3 to 4, which is itself walkable. Partial
        // therefore comes from the pocket being cut off, not from a blocked goal cell.
        var grid = NavMaps.Grid(
            1f,
            "..........",
            "..........",
            "...####...",
            "...#..#...",
            "...####...",
            "..........");
        var corners = new List<Vector3>();

        var status = grid.FindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(4.2f, 0f, 3.5f), corners);

        // Outside the enclosure the west side (1.2 away) is nearer than the north and south sides (1.5).
        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        Assert.True(grid.IsWalkable(end));
        // Two decimals leave room for the end to lie slightly short of the wall's face, since it
        // must still be in a walkable cell.
        Assert.Equal(3f, end.X, 2);
        Assert.Equal(3.5f, end.Z, 2);
    }

    [Theory]
    [InlineData(9.9f, 5f, 9.5f, 5f)] // inside the wall: the near side of it
    [InlineData(25f, 5f, 20f, 5f)] // beyond the grid's edge
    public void A_goal_off_the_walkable_area_ends_at_the_nearest_reachable_point(float gx, float gz, float ex, float ez)
    {
        var grid = WallGrid();
        var corners = new List<Vector3>();

        // The start is east of the wall. For the goal at 9.9 the west face is 0.4 away and the
        // east face 0.6, so the path goes round the wall to end at 9.5.
        var status = grid.FindPath(new Vector3(12f, 0f, 5f), new Vector3(gx, 0f, gz), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.Equal(ex, corners[^1].X, 2);
        Assert.Equal(ez, corners[^1].Z, 2);
    }

    [Fact]
    public void A_start_far_from_the_walkable_area_has_no_path()
    {
        var grid = WallGrid();
        // Holds an entry beforehand, so the empty list below proves that a failed query clears old
        // corners.
        var corners = new List<Vector3> { Vector3.One };

        Assert.Equal(NavPathStatus.Invalid, grid.FindPath(new Vector3(-30f, 0f, 5f), new Vector3(5f, 0f, 5f), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void A_start_just_inside_a_wall_is_pulled_onto_the_walkable_area()
    {
        var grid = WallGrid();
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(9.6f, 0f, 5f), new Vector3(5f, 0f, 5f), corners));

        Assert.Equal(9.5f, corners[0].X, 2);
        Assert.True(grid.IsWalkable(corners[0]));
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        var grid = WallGrid();
        var corners = new List<Vector3>(64);
        // One complete and one partial query beforehand, so that both kinds have already grown the
        // buffers they need before anything is measured.
        grid.FindPath(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 5f), corners);
        grid.FindPath(new Vector3(5f, 0f, 5f), new Vector3(25f, 0f, 5f), corners);

        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var i = 0; i < 20; i++)
            {
                // The goal's z runs from 5 to 14.5, so it stays behind the wall in every round.
                grid.FindPath(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 5f + i * 0.5f), corners);
                grid.FindPath(new Vector3(5f, 0f, 5f), new Vector3(25f, 0f, 5f), corners);
                grid.SamplePosition(new Vector3(10f, 0.5f, 5f), 2f, out _);
                grid.Raycast(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 5f), out _);
            }
        });

        Assert.Equal(0, fewest);
    }
}
