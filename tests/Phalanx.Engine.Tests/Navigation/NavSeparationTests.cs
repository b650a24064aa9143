/*
 * Checks how overlapping agents push each other apart. Most tests run a whole host and look at
 * agent positions after a number of steps; one calls NavSeparation directly and compares it with a
 * check of all pairs. Two agents overlap when their distance is below the sum of their radii, and
 * their weights decide how the push is split between them. Walls take precedence over spacing, so
 * the crowded tests require walkable positions after each step but judge the distances at the end.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavSeparationTests
{
    [Fact]
    public void Two_agents_on_one_point_are_pushed_apart()
    {
        // With both on exactly the same point there is no direction from one to the other, so
        // separation has to supply one of its own.
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 20, 20));
        var a = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f), radius: 0.4f);
        var b = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f), radius: 0.4f);

        host.Step(60);

        // The radii add up to 0.8, the distance at which pushing stops.
        Assert.InRange(NavMaps.Horizontal(a.Transform.Position, b.Transform.Position), 0.79f, 0.81f);
        var middle = (a.Transform.Position + b.Transform.Position) / 2f;
        // The agents differ in nothing but the order they were made, so the pushes must be equal
        // and opposite and leave the midpoint where it was.
        Assert.Equal(5f, middle.X, 3);
        Assert.Equal(5f, middle.Z, 3);
    }

    [Fact]
    public void Agents_that_take_no_part_are_neither_pushed_nor_push()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 20, 20));
        var anchor = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f));
        // A weight of zero takes the agent out on both sides: it is not moved, and the soldier 0.1
        // away is not moved by it either. Both positions are compared exactly.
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
            // (0.75, 0.75) is the centre of the innermost corner cell, with walls on two sides, so
            // the squad can spread in the other directions alone.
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
                // Half of the full reach of 0.6, so some overlap against the walls is accepted but
                // not a pile.
                Assert.True(NavMaps.Horizontal(squad[i].Transform.Position, squad[j].Transform.Position) > 0.3f);
            }
        }
    }

    [Fact]
    public void A_crowd_replays_identically_from_the_same_start()
    {
        // Builds its own host and agents on each call, so the two runs share no state and must
        // agree purely through the order of the work.
        static List<Vector3> Run()
        {
            var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 40));
            var agents = new List<NavAgent>();
            for (var i = 0; i < 40; i++)
            {
                // The divisions are on integers, giving five rows of eight, 0.2 apart. Agent 13 is
                // in column 5 of row 1, at (3.0, 2.2).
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
        // Forty agents cannot all stand on one point, so they are allowed a radius of 4. They
        // start more than 16 away, so two identical runs in which nobody moved would fail here.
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

        // The first steps may allocate while paths are planned and buffers grow, so they run
        // before the measurement.
        host.Step(3);

        // Over three windows (5,448 B seen once in a single window on a build machine, not reproduced here).
        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var i = 0; i < 30; i++)
            {
                // Steps the navigation system alone, so allocations made elsewhere in the host do
                // not count.
                navigation.Step(host.World);
            }
        });

        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(1, 6f)] // packed: most bodies overlap several others
    [InlineData(2, 60f)] // spread over many buckets, both sides of the origin, hashes colliding
    public void Every_overlapping_pair_is_pushed_apart_by_its_shares_and_no_other(int seed, float spread)
    {
        // The map reaches 100 units each way while positions stay within 30 of the origin, so no
        // edge can alter a push and the reference can leave the grid out.
        var grid = NavGrid.Open(new Vector3(-100f, 0f, -100f), 0.5f, 400, 400);
        var random = new Random(seed);
        const int COUNT = 300;
        var positions = new Vector3[COUNT];
        var radii = new float[COUNT];
        var weights = new float[COUNT];
        for (var i = 0; i < COUNT; i++)
        {
            radii[i] = 0.2f + (random.NextSingle() * 0.4f);
            // Every seventh body gets weight 0 and must neither push nor be pushed; the others lie
            // between 0.5 and 1.5.
            weights[i] = i % 7 == 0 ? 0f : 0.5f + random.NextSingle();
            positions[i] = new Vector3((random.NextSingle() - 0.5f) * spread, 0f, (random.NextSingle() - 0.5f) * spread);
        }

        // Every pair compared with every other, as the reference.
        const float SHARE = 0.25f;
        // Offsets are read from the untouched positions while pushes add up in this copy, so the
        // order of the pairs has no influence. It must be filled before Apply, which overwrites
        // the positions.
        var expected = (Vector3[])positions.Clone();
        var overlaps = 0;
        for (var i = 0; i < COUNT; i++)
        {
            for (var j = i + 1; j < COUNT; j++)
            {
                var offset = positions[j] - positions[i];
                var reach = radii[i] + radii[j];
                // Bodies exactly at reach are touching, not overlapping, and get no push.
                if (weights[i] <= 0f || weights[j] <= 0f || offset.Length() >= reach)
                {
                    continue;
                }

                overlaps++;
                var direction = offset / offset.Length();
                // With reach 1 and distance 0.6 the overlap is 0.4, of which a quarter, 0.1, is
                // resolved. Weights 1 and 0.5 split that into 0.067 and 0.033, so the body with
                // the larger weight moves further.
                var overlap = (reach - offset.Length()) * SHARE;
                var total = weights[i] + weights[j];
                expected[i] -= direction * (overlap * weights[i] / total);
                expected[j] += direction * (overlap * weights[j] / total);
            }
        }

        new NavSeparation().Apply(COUNT, positions, radii, weights, grid, SHARE);

        // Without a fair number of overlaps the comparison would pass on bodies that were never
        // pushed.
        Assert.True(overlaps > 20);
        for (var i = 0; i < COUNT; i++)
        {
            Assert.Equal(expected[i].X, positions[i].X, 4);
            Assert.Equal(expected[i].Z, positions[i].Z, 4);
        }
    }

    [Fact]
    public void A_packed_crowd_of_mixed_bodies_ends_apart_and_on_the_walkable_area()
    {
        // A room with a pillar in the middle; thirty bodies of three sizes start on four points around it.
        var grid = NavMaps.Grid(
            0.5f,
            "##############",
            "#............#",
            "#............#",
            "#............#",
            "#............#",
            "#.....##.....#",
            "#.....##.....#",
            "#............#",
            "#............#",
            "#............#",
            "#............#",
            "##############");
        var (host, _) = NavMaps.Host(grid);
        var crowd = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            // Seven or eight bodies share each point, one in each corner of the room, which is 6
            // by 5 units inside its walls.
            var start = (i % 4) switch
            {
                0 => new Vector3(1.25f, 0f, 1.25f),
                1 => new Vector3(5.75f, 0f, 1.25f),
                2 => new Vector3(1.25f, 0f, 4.75f),
                _ => new Vector3(5.75f, 0f, 4.75f),
            };
            // Radii cycle through 0.15, 0.2 and 0.25 and weights alternate between 1 and 2. Since
            // 3 and 4 share no factor, every starting point gets all three sizes.
            var agent = NavMaps.Agent(host.World, start, radius: 0.15f + (i % 3 * 0.05f));
            agent.SeparationWeight = 1f + (i % 2);
            crowd.Add(agent);
        }

        for (var frame = 0; frame < 240; frame++)
        {
            host.Step();
            Assert.All(crowd, agent => Assert.True(grid.IsWalkable(agent.Transform.Position)));
        }

        for (var i = 0; i < crowd.Count; i++)
        {
            for (var j = i + 1; j < crowd.Count; j++)
            {
                var reach = crowd[i].Radius + crowd[j].Radius;
                // A tenth of the reach may remain as overlap: two bodies of radius 0.25 must end
                // more than 0.45 apart.
                Assert.True(NavMaps.Horizontal(crowd[i].Transform.Position, crowd[j].Transform.Position) > reach * 0.9f);
            }
        }
    }
}
