/*
 * Checks that constrained movement keeps a position on walkable cells, first through
 * NavGrid.ConstrainMove itself and then through agents stepped by a host. The random tests build a
 * seeded map, feed it many displacements and test the position after each one, so a failure
 * repeats with the same seed. The remaining tests use small fixed maps whose expected end points
 * can be worked out by hand. In the maps drawn as strings, a character's place in its row gives x
 * and the row gives z.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavMoveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Constrained_moves_never_leave_the_walkable_area(int seed)
    {
        var random = new Random(seed);
        var walkable = new bool[24, 24];
        for (var x = 0; x < 24; x++)
        {
            for (var z = 0; z < 24; z++)
            {
                walkable[x, z] = random.NextDouble() > 0.3;
            }
        }

        // The walk starts in this cell, so it has to be open whatever the seed gave: a move that
        // starts on a blocked cell goes nowhere.
        walkable[12, 12] = true;
        // 24 cells of 0.5 span 12 units, so the map runs from -6 to 6 on both axes and the walk
        // crosses negative coordinates too.
        var grid = NavGrid.FromWalkable(new Vector3(-6f, 0f, -6f), 0.5f, walkable);
        var position = grid.GetCellCenter(12, 12);
        for (var i = 0; i < 5000; i++)
        {
            // Mostly frame-sized steps, now and then a long shove across several cells.
            var length = random.NextDouble() < 0.1 ? 6.0 : 0.3;
            var displacement = new Vector3((float)((random.NextDouble() * 2 - 1) * length), 0f, (float)((random.NextDouble() * 2 - 1) * length));

            var next = grid.ConstrainMove(position, displacement);

            Assert.True(grid.IsWalkable(next), $"step {i}: {position} + {displacement} -> {next}");
            // A wall may shorten a move but must not lengthen it. The small margin absorbs float
            // rounding.
            Assert.True(NavMaps.Horizontal(position, next) <= displacement.Length() + 1e-4f);
            // Each result is the next start, so positions left right against a cell edge are tried
            // as starting points as well.
            position = next;
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(19)]
    public void A_crowd_shoved_about_at_random_stays_on_the_walkable_area(int seed)
    {
        var random = new Random(seed);
        var walkable = new bool[40, 40];
        for (var x = 0; x < 40; x++)
        {
            for (var z = 0; z < 40; z++)
            {
                // Cells 16 to 24 on both axes are kept open, which is 8 to 12.5 in world units.
                // The shared spawn point (10, 10) lies in cell (20, 20), inside that clearing.
                walkable[x, z] = random.NextDouble() > 0.25 || (x > 15 && x < 25 && z > 15 && z < 25);
            }
        }

        var grid = NavGrid.FromWalkable(Vector3.Zero, 0.5f, walkable);
        var (host, _) = NavMaps.Host(grid);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 20; i++)
        {
            // Everyone starts on the same point, so separation pushes add to the random moves
            // below.
            agents.Add(NavMaps.Agent(host.World, new Vector3(10f, 0f, 10f), radius: 0.4f));
        }

        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var agent in agents)
            {
                var roll = random.NextDouble();
                if (roll < 0.3)
                {
                    // Up to 1.5 units on each axis, or three cells, which is enough to reach past
                    // a single blocked cell.
                    agent.Move(new Vector3((float)(random.NextDouble() - 0.5), 0f, (float)(random.NextDouble() - 0.5)) * 3f);
                }
                else if (roll < 0.35)
                {
                    agent.SetDestination(new Vector3((float)random.NextDouble() * 20f, 0f, (float)random.NextDouble() * 20f));
                }
            }

            host.Step();
            foreach (var agent in agents)
            {
                Assert.True(grid.IsWalkable(agent.Transform.Position), $"frame {frame}: {agent.Transform.Position}");
            }
        }
    }

    [Fact]
    public void A_move_into_a_wall_slides_along_it()
    {
        // The last column blocks x from 3 to 4 in every row. From (2.5, 0.5) the move (1, 2) loses
        // the part of x beyond 3 but keeps all of z, ending at z 2.5.
        var grid = NavMaps.Grid(1f, "...#", "...#", "...#", "...#");

        var end = grid.ConstrainMove(new Vector3(2.5f, 0f, 0.5f), new Vector3(1f, 0f, 2f));

        Assert.Equal(3f, end.X, 2);
        // x = 3 already belongs to the blocked cell, so the end must stay strictly below it even
        // though it rounds to 3.
        Assert.True(end.X < 3f);
        Assert.Equal(2.5f, end.Z, 4);
    }

    [Fact]
    public void A_move_from_off_the_walkable_area_stays_put()
    {
        var grid = NavMaps.Grid(1f, ".#", "..");

        // The start is inside the blocked cell (1, 0). The move would lead to the open cell (0,
        // 0), yet it is refused because of where it begins.
        var start = new Vector3(1.5f, 0f, 0.5f);

        Assert.Equal(start, grid.ConstrainMove(start, new Vector3(-1f, 0f, 0f)));
    }

    [Fact]
    public void Agent_Move_displaces_at_once_on_the_grid_height_and_slides()
    {
        var grid = NavGrid.FromWalkable(new Vector3(0f, 1.5f, 0f), 1f, NavMaps.Parse("....", "....", "####"));
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(1.5f, 0f, 1.5f));

        // The host is not stepped before the checks, so Move itself must write the transform. The
        // row at z 2 is blocked: x gets its full unit while z stops at 2, and y comes from the
        // grid's origin, 1.5, not from the agent's 0.
        agent.Move(new Vector3(1f, 0f, 3f));

        Assert.Equal(2.5f, agent.Transform.Position.X, 3);
        Assert.Equal(1.5f, agent.Transform.Position.Y);
        Assert.Equal(2f, agent.Transform.Position.Z, 2);
        Assert.True(grid.IsWalkable(agent.Transform.Position));
    }

    [Fact]
    public void A_disabled_agent_or_a_world_without_a_grid_ignores_moves()
    {
        var (host, navigation) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 1f, 10, 10));
        var agent = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f));

        agent.Enabled = false;
        agent.Move(Vector3.UnitX);
        Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
        agent.Enabled = true;
        navigation.SetGrid(null);
        // Both ignored moves point along +x, so they could not cancel out; the one position check
        // below covers the disabled agent and the missing grid together.
        agent.Move(Vector3.UnitX);

        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(1f, 0f, 1f)));
        Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
    }
}
