/*
 * Checks how obstacles block grid cells and how paths and walking agents respond. An obstacle adds
 * one to the carve count of each cell it covers, and the cell opens again when its count is back
 * to zero. The tests place an obstacle in a running host, read the grid's cells or paths, then
 * disable, move or destroy the obstacle and read again. Some checks come straight after a change
 * and others after a host step, and that difference is part of what is tested.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavObstacleTests
{
    /// <summary>Two rooms joined by a short door at x 4..5 and a long way round at the bottom (cell size 1).</summary>
    private static NavGrid TwoRooms() => NavMaps.Grid(
        1f,
        "..........",
        "..........",
        "....#.....",
        "....#.....",
        "....#.....",
        "....#.....",
        "....#.....",
        "....#.....",
        "..........",
        "..........");

    /// <summary>
    /// Sets the position before adding the component, so the obstacle comes to life where it is
    /// meant to stand. Callers set Size or Radius afterwards.
    /// </summary>
    private static NavObstacle Obstacle(World world, Vector3 position, NavObstacleShape shape = NavObstacleShape.Box)
    {
        var obj = world.CreateObject("Pillar");
        obj.Transform.Position = position;
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.Shape = shape;
        return obstacle;
    }

    [Fact]
    public void An_enabled_obstacle_carves_its_cells_and_disabling_it_frees_them()
    {
        var grid = TwoRooms();
        var (host, _) = NavMaps.Host(grid);
        var version = grid.Version;

        var obstacle = Obstacle(host.World, new Vector3(4.5f, 0f, 1f));
        // Centred on (4.5, 1), the box covers x 4 to 5 and z 0 to 2, exactly the cells (4, 0) and
        // (4, 1). Its neighbour (3, 0) is merely touched and must stay open.
        obstacle.Size = new Vector3(1f, 1f, 2f);
        host.Step();

        Assert.False(grid.IsCellWalkable(4, 0));
        Assert.False(grid.IsCellWalkable(4, 1));
        Assert.True(grid.IsCellWalkable(3, 0));
        Assert.True(grid.IsCellWalkable(4, 8));
        Assert.Equal(1, grid.GetCarveCount(4, 0));
        Assert.NotEqual(version, grid.Version);

        obstacle.Enabled = false;

        // There is no step between disabling and this check, so the cells must be freed by the
        // disabling itself.
        Assert.True(grid.IsCellWalkable(4, 0));
        Assert.Equal(0, grid.GetCarveCount(4, 1));
        Assert.Empty(obstacle.CarvedCells);
    }

    [Fact]
    public void Overlapping_obstacles_count_their_carves()
    {
        var grid = TwoRooms();
        var (host, _) = NavMaps.Host(grid);
        var a = Obstacle(host.World, new Vector3(7.5f, 0f, 5.5f), NavObstacleShape.Circle);
        var b = Obstacle(host.World, new Vector3(7.5f, 0f, 5.5f));

        // Circle and box both cover cell (7, 5), so its count is 2. Deactivating one leaves 1 and
        // the cell stays blocked; it opens when the second is gone too, which is checked after a
        // step.
        Assert.Equal(2, grid.GetCarveCount(7, 5));
        a.SceneObject.SetActive(false);
        Assert.False(grid.IsCellWalkable(7, 5));
        host.World.Destroy(b.SceneObject);
        host.Step();

        Assert.True(grid.IsCellWalkable(7, 5));
    }

    [Fact]
    public void Carving_and_uncarving_change_the_path()
    {
        var grid = TwoRooms();
        var (host, _) = NavMaps.Host(grid);
        var corners = new List<Vector3>();
        var from = new Vector3(1.5f, 0f, 1.5f);
        var to = new Vector3(8.5f, 0f, 1.5f);
        grid.FindPath(from, to, corners);
        var open = NavMaps.PathLength(corners);

        var pillar = Obstacle(host.World, new Vector3(4.5f, 0f, 1f));
        pillar.Size = new Vector3(1f, 1f, 2f);
        // The box closes the door, so the path must go round the wall's lower end at z 8: about
        // 7.0 to the wall, 1 across and 7.4 back up, some 15.4 instead of the straight 7. The
        // query runs without a step, so the carve must already be in the grid.
        grid.FindPath(from, to, corners);
        var blocked = NavMaps.PathLength(corners);
        pillar.Enabled = false;
        grid.FindPath(from, to, corners);

        Assert.Equal(7f, open, 3);
        Assert.True(blocked > 14f, $"{blocked}");
        Assert.Equal(open, NavMaps.PathLength(corners), 3);
    }

    [Fact]
    public void A_walking_agent_replans_when_an_obstacle_closes_its_way_and_never_enters_the_carved_cells()
    {
        var grid = TwoRooms();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(1.5f, 0f, 1f), speed: 3f);
        var target = new Vector3(8.5f, 0f, 1f);
        agent.SetDestination(target);
        host.Step(10);

        // Dropped into the door while the agent is on its way, so the path it was given now leads
        // through blocked cells.
        var pillar = Obstacle(host.World, new Vector3(4.5f, 0f, 1f));
        pillar.Size = new Vector3(1f, 1f, 2f);
        var frames = 0;
        // The loop ends on arrival or at the frame limit, so arrival is asserted again afterwards
        // to tell the two apart.
        while (!agent.HasArrived && frames++ < 1200)
        {
            host.Step();
            Assert.True(grid.IsWalkable(agent.Transform.Position));
            // Compares against the box's own bounds, x 4 to 5 and z up to 2, so it does not depend
            // on the grid having been carved correctly.
            Assert.True(agent.Transform.Position.Z > 2f || MathF.Abs(agent.Transform.Position.X - 4.5f) > 0.5f);
        }

        Assert.True(agent.HasArrived);
        // The straight way is 7 units and the detour about 16, so a low frame count would mean the
        // agent went through the door.
        Assert.True(frames > 240, $"took the short way ({frames} frames)");
    }

    [Fact]
    public void Moving_an_obstacle_recarves_it_and_a_new_grid_is_carved_too()
    {
        var grid = TwoRooms();
        var (host, navigation) = NavMaps.Host(grid);
        var obstacle = Obstacle(host.World, new Vector3(7.5f, 0f, 5.5f), NavObstacleShape.Circle);
        // Centred in a cell of size 1, a radius of 0.3 stays within that one cell. After the move
        // it reaches x 1.8, which is why cell (2, 8) stays open.
        obstacle.Radius = 0.3f;

        obstacle.Transform.Position = new Vector3(1.5f, 0f, 8.5f);
        host.Step();
        Assert.True(grid.IsCellWalkable(7, 5));
        Assert.False(grid.IsCellWalkable(1, 8));

        var next = NavGrid.Open(Vector3.Zero, 1f, 10, 10);
        navigation.SetGrid(next);

        // Swapping grids must take the carve out of the old one and put it into the new one,
        // without a step in between.
        Assert.True(grid.IsCellWalkable(1, 8));
        Assert.False(next.IsCellWalkable(1, 8));
        Assert.True(next.IsCellWalkable(2, 8));
    }

    [Fact]
    public void A_turned_box_carves_along_its_own_axes()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 20, 20));
        var obstacle = Obstacle(host.World, new Vector3(5f, 0f, 5f));
        obstacle.Size = new Vector3(4f, 1f, 0.5f);
        obstacle.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.Step();
        var grid = host.World.RequireService<NavigationSystem>().Grid!;

        // Turned a quarter, the long side runs along z.
        Assert.False(grid.IsWalkable(new Vector3(5.1f, 0f, 6.6f)));
        Assert.True(grid.IsWalkable(new Vector3(6.6f, 0f, 5.1f)));
    }
}
