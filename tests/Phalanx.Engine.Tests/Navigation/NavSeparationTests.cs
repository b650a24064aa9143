using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavSeparationTests
{
    [Fact]
    public void Two_agents_on_one_point_are_pushed_apart()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 20, 20));
        var a = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f), radius: 0.4f);
        var b = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f), radius: 0.4f);

        host.Step(60);

        Assert.InRange(NavMaps.Horizontal(a.Transform.Position, b.Transform.Position), 0.79f, 0.81f);
        var middle = (a.Transform.Position + b.Transform.Position) / 2f;
        Assert.Equal(5f, middle.X, 3);
        Assert.Equal(5f, middle.Z, 3);
    }

    [Fact]
    public void Agents_that_take_no_part_are_neither_pushed_nor_push()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 20, 20));
        var anchor = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f));
        anchor.SeparationWeight = 0f;
        var soldier = NavMaps.Agent(host.World, new Vector3(5.1f, 0f, 5f));

        host.Step(30);

        Assert.Equal(new Vector3(5f, 0f, 5f), anchor.Transform.Position);
        Assert.Equal(new Vector3(5.1f, 0f, 5f), soldier.Transform.Position);
    }

    [Fact]
    public void A_squad_squeezed_into_a_corner_spreads_out_without_leaving_the_walkable_area()
    {
        var grid = NavMaps.Grid(0.5f, "########", "#......#", "#......#", "#......#", "#......#", "########");
        var (host, _) = NavMaps.Host(grid);
        var squad = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
        {
            squad.Add(NavMaps.Agent(host.World, new Vector3(0.75f, 0f, 0.75f), radius: 0.3f));
        }

        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            Assert.All(squad, agent => Assert.True(grid.IsWalkable(agent.Transform.Position)));
        }

        // 3 x 2 units of room for six bodies 0.6 wide: nobody stays on anyone else.
        for (var i = 0; i < squad.Count; i++)
        {
            for (var j = i + 1; j < squad.Count; j++)
            {
                Assert.True(NavMaps.Horizontal(squad[i].Transform.Position, squad[j].Transform.Position) > 0.3f);
            }
        }
    }

    [Fact]
    public void A_crowd_replays_identically_from_the_same_start()
    {
        static List<Vector3> Run()
        {
            var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 40));
            var agents = new List<NavAgent>();
            for (var i = 0; i < 40; i++)
            {
                var agent = NavMaps.Agent(host.World, new Vector3(2f + i % 8 * 0.2f, 0f, 2f + i / 8 * 0.2f));
                agent.SetDestination(new Vector3(15f, 0f, 15f));
                agents.Add(agent);
            }

            host.Step(400);
            return agents.ConvertAll(a => a.Transform.Position);
        }

        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        Assert.All(first, p => Assert.True(NavMaps.Horizontal(p, new Vector3(15f, 0f, 15f)) < 4f));
    }

    [Fact]
    public void Stepping_agents_allocates_nothing_once_warm()
    {
        var (host, navigation) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 60, 60));
        for (var i = 0; i < 100; i++)
        {
            var agent = NavMaps.Agent(host.World, new Vector3(2f + i % 10, 0f, 2f + i / 10 * 0.3f));
            agent.SetDestination(new Vector3(25f, 0f, 25f - i % 7));
        }

        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            navigation.Step(host.World);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
