/*
 * Checks the search for a random navigable point around a start position. Each test builds a world
 * with a fixed seed and, where needed, installs navigation with a small grid. A failed search
 * returns false and sets the point to the zero vector, so callers must check the result before
 * using the point.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class NavmeshUtilsTests
{
    [Fact]
    public void Without_a_navigation_mesh_nearby_the_search_gives_up_with_the_zero_vector()
    {
        using var world = new World(new WorldOptions { Clock = new ManualClock(), Seed = 4 });
        var navigation = NavigationSystem.Install(world);
        // The grid is fully walkable but lies around 100 units away on both axes, far beyond the
        // distances passed to the search.
        navigation.SetGrid(new NavGridBuilder(new Vector3(100, 0, 100), 1f, 10, 10).Fill((_, _) => true).Build());

        Assert.False(NavmeshUtils.GetRandomPoint(world, Vector3.Zero, 2f, 5f, out var point, 1f));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void Without_any_navigation_the_search_fails()
    {
        using var world = new World(new WorldOptions { Clock = new ManualClock(), Seed = 4 });

        Assert.False(NavmeshUtils.GetRandomPoint(world, new Vector3(3, 0, 3), 1f, 2f, out var point, 5f));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void On_walkable_ground_the_point_lies_on_the_mesh_within_reach()
    {
        using var world = new World(new WorldOptions { Clock = new ManualClock(), Seed = 8 });
        var navigation = NavigationSystem.Install(world);
        navigation.SetGrid(new NavGridBuilder(new Vector3(-20, 0, -20), 0.5f, 80, 80).Fill((x, _) => x > 0).Build());
        var start = new Vector3(5, 0, 0);

        // Repeats the search because each call draws a new point; one success would prove little.
        for (var i = 0; i < 50; i++)
        {
            Assert.True(NavmeshUtils.GetRandomPoint(world, start, 2f, 4f, out var point, 3f));
            Assert.True(navigation.IsWalkable(point));
            // The upper limit of 7 is the search distance 4 plus the 3 passed last, because the
            // point found on the mesh may lie beyond the one drawn.
            Assert.InRange(Vector3.Distance(start, point), 0f, 4f + 3f);
        }
    }
}
