/*
 * Runs NavAgent in a headless world from NavMaps and checks its position, velocity, heading and
 * path. A typical test places an agent on a grid, gives it a destination, steps the host at 60
 * steps per second and looks at the result, with a frame limit so that a stuck agent fails instead
 * of hanging. Maze forces detours, while open grids leave speed and turning as the only
 * influences. Tests of repeated requests count grid.PathSearches or compare the agent's corners
 * with a separate FindPath, to tell whether a path was reused, and rightly so.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>A 16 x 12 room (half-unit cells) with two staggered walls to walk around.</summary>
    private static NavGrid Maze() => NavMaps.Grid(
        0.5f,
        "................................",
        "................................",
        "................................",
        "................................",
        "########################........",
        "########################........",
        "................................",
        "................................",
        "................................",
        "................................",
        "........########################",
        "........########################",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................");

    /// <summary>
    /// Each case has to pass both walls. The first is open only beyond x = 12 and the second only
    /// below x = 4, so even (2, 1) to (15, 7) goes right, back left, then right again.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 11f)]
    [InlineData(15f, 11f, 1f, 1f)]
    [InlineData(2f, 1f, 15f, 7f)]
    public void Agents_reach_destinations_around_walls_without_leaving_the_walkable_area(float sx, float sz, float tx, float tz)
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(sx, 0f, sz));
        var target = new Vector3(tx, 0f, tz);

        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Start and goal alone make two corners, so more than two means the path bends round
        // something.
        Assert.True(agent.PathCorners.Count > 2);
        var frames = 0;
        // 1200 frames are 20 seconds. The longest case is roughly 31 units, about 8 seconds at 4
        // units per second, so running out of frames means the agent is stuck and not merely slow.
        while (!agent.HasArrived && frames++ < 1200)
        {
            host.Step();
            Assert.True(grid.IsWalkable(agent.Transform.Position), $"frame {frames}: {agent.Transform.Position}");
        }

        Assert.True(agent.HasArrived, $"still {agent.RemainingDistance} away after {frames} frames");
        Assert.True(NavMaps.Horizontal(agent.Transform.Position, target) < 0.01f);
        // Arriving keeps the path. The extra step then shows that the agent rests on the goal
        // instead of drifting past it or circling back.
        Assert.True(agent.HasPath);
        host.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(NavMaps.Horizontal(agent.Transform.Position, target) < 0.01f);
    }

    [Fact]
    public void Speed_acceleration_and_braking_shape_the_walk()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 4));
        var agent = NavMaps.Agent(host.World, new Vector3(0.5f, 0f, 1f), speed: 3f);
        agent.Acceleration = 6f;
        agent.SetDestination(new Vector3(19.5f, 0f, 1f));

        host.Step(6); // 0.1 s: still accelerating
        var early = agent.Velocity.Length();
        host.Step(60);
        var cruising = agent.Velocity.Length();

        // Six steps, each adding 6 / 60 = 0.1 to the speed.
        Assert.Equal(0.6f, early, 2);
        Assert.Equal(3f, cruising, 3);
        Assert.Equal(3f, agent.DesiredVelocity.X, 3);
        // Speed rises by 0.1 before each move, so the 30 steps up to full speed cover 0.1 × (1 + …
        // + 30) / 60 = 0.775. The other 36 steps cover 0.05 each, which leaves 19 - 2.575 =
        // 16.425.
        Assert.InRange(agent.RemainingDistance, 16.3f, 16.6f); // 0.775 accelerating, then 1.8 at full speed
        // A result of -1 counts as the condition not being met within the given number of frames.
        Assert.NotEqual(-1, host.RunUntil(() => agent.HasArrived, 600));
        Assert.Equal(19.5f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void The_stopping_distance_ends_the_walk_short_of_the_goal()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 4));
        var agent = NavMaps.Agent(host.World, new Vector3(0.5f, 0f, 1f));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(12f, 0f, 1f));

        Assert.NotEqual(-1, host.RunUntil(() => agent.HasArrived, 600));
        // Half a second more, so that any creep towards the goal after arrival would show in the
        // position.
        host.Step(30);

        Assert.Equal(10f, agent.Transform.Position.X, 1);
        // The rounded check above would accept a slight overshoot. This one does not: 12 - 2 = 10
        // is a hard limit.
        Assert.True(agent.Transform.Position.X <= 10f);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_resumes_it()
    {
        var (host, _) = NavMaps.Host(Maze());
        var agent = NavMaps.Agent(host.World, new Vector3(1f, 0f, 1f));
        agent.SetDestination(new Vector3(1f, 0f, 11f));
        // Long enough for the agent to be under way, so the stop below has a real velocity to
        // cancel.
        host.Step(20);
        var held = agent.Transform.Position;

        agent.IsStopped = true;
        host.Step(60);

        // Exact equality: stopping takes effect at once, without a braking slide.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        agent.IsStopped = false;
        Assert.NotEqual(-1, host.RunUntil(() => agent.HasArrived, 1200));
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_drops_its_path()
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(1f, 0f, 1f));
        agent.SetDestination(new Vector3(1f, 0f, 11f));
        host.Step(10);

        Assert.True(agent.Warp(new Vector3(14f, 3f, 9f)));
        // The height of 3 is dropped and the agent lands on the grid's plane at y = 0.
        Assert.Equal(new Vector3(14f, 0f, 9f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Further steps would reveal a velocity or path left over from before the warp.
        host.Step(10);
        Assert.Equal(new Vector3(14f, 0f, 9f), agent.Transform.Position);

        // Into a wall: the nearest walkable point; far off the grid: refused.
        Assert.True(agent.Warp(new Vector3(4f, 0f, 2.6f)));
        // z = 2.6 is inside the first wall, 0.4 from its edge at 3 and 0.6 from its edge at 2, so
        // the agent comes out on the far side.
        Assert.Equal(3f, agent.Transform.Position.Z, 2);
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.False(agent.Warp(new Vector3(60f, 0f, 60f)));
        // A refused warp leaves the agent where it was.
        Assert.Equal(3f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_destination_set_to_the_agents_own_position_holds_it_there()
    {
        var (host, _) = NavMaps.Host(Maze());
        var agent = NavMaps.Agent(host.World, new Vector3(3f, 0f, 7f));

        // A path of no length still counts as a valid request, and the agent has arrived without
        // moving.
        Assert.True(agent.SetDestination(agent.Transform.Position));
        host.Step(10);

        Assert.True(agent.HasArrived);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(new Vector3(3f, 0f, 7f), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_moved_off_its_path_replans_when_its_next_corner_is_out_of_sight()
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(2f, 0f, 1f));
        var target = new Vector3(2f, 0f, 4f);
        agent.SetDestination(target);
        Assert.True(agent.PathCorners.Count > 2); // round the end of the wall at x = 12
        host.Step(5);

        // Thrown over the wall: the corner at the wall's end is now behind it, the goal is in plain sight.
        agent.Transform.Position = new Vector3(2f, 0f, 4.5f);
        host.Step();

        // Only start and goal are left, so the old route round the wall was replaced within a
        // single step.
        Assert.Equal(2, agent.PathCorners.Count);
        // The new path is 0.5 long, from z = 4.5 to 4. A value below 0.499 shows that the step
        // which replanned also moved the agent.
        Assert.InRange(agent.RemainingDistance, 0.45f, 0.499f); // straight down, already under way
        Assert.NotEqual(-1, host.RunUntil(() => agent.HasArrived, 60));
    }

    [Fact]
    public void Turning_follows_the_velocity_at_the_angular_speed()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 40));
        var agent = NavMaps.Agent(host.World, new Vector3(10f, 0f, 10f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(18f, 0f, 10f));

        host.Step(30); // half a second: 45 of the 90 degrees towards +x

        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 0);
        // Another second could turn the agent by 90 degrees, but only 45 are left, so it must stop
        // at the heading. The walk of 8 units is not over after 1.5 seconds, so the velocity still
        // points along +x.
        host.Step(60);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 0);
    }
    [Fact]
    public void An_agent_under_a_moved_and_turned_parent_walks_in_world_space()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 40));
        var parent = host.World.CreateObject("Group");
        parent.Transform.Position = new Vector3(4f, 0f, 2f);
        // The turned parent makes local and world axes differ, so a walk or turn computed in local
        // space would go the wrong way.
        parent.Transform.Rotation = MathUtil.YawTowards(Vector3.UnitX);
        var agent = NavMaps.Agent(host.World, Vector3.Zero);
        // Keeping the local transform hands the parent's yaw to the agent, which therefore starts
        // out facing +x. It also shifts the agent, so the world position has to be set after this
        // call.
        agent.SceneObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        agent.Transform.Position = new Vector3(10f, 0f, 10f);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(10f, 0f, 14f));

        // Half a second from rest at 8 per second squared: one unit along +z, and 45 of the 90 degrees from the
        // parent's heading (+x) towards it.
        host.Step(30);

        Assert.Equal(10f, agent.Transform.Position.X, 3);
        // In steps of 1/60 second the distance is 1.033 and not exactly 1, hence the single
        // decimal.
        Assert.Equal(11f, agent.Transform.Position.Z, 1);
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 0);
        Assert.NotEqual(-1, host.RunUntil(() => agent.HasArrived, 120));
        Assert.Equal(10f, agent.Transform.Position.X, 3);
        Assert.Equal(14f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_step_leaves_the_transforms_of_agents_at_rest_untouched()
    {
        var (host, _) = NavMaps.Host(NavGrid.Open(Vector3.Zero, 0.5f, 40, 40));
        // Three ways to be at rest: no destination at all, a destination already reached, and a
        // path held back by IsStopped.
        var idle = NavMaps.Agent(host.World, new Vector3(5f, 0f, 5f));
        var arrived = NavMaps.Agent(host.World, new Vector3(10f, 0f, 5f));
        arrived.SetDestination(arrived.Transform.Position);
        var stopped = NavMaps.Agent(host.World, new Vector3(15f, 0f, 5f));
        stopped.SetDestination(new Vector3(15f, 0f, 15f));
        stopped.IsStopped = true;
        // One step before the versions are read, so that anything the first update settles is not
        // counted as a change.
        host.Step();
        var versions = new[] { idle.Transform.Version, arrived.Transform.Version, stopped.Transform.Version };

        host.Step(10);

        Assert.Equal(versions, new[] { idle.Transform.Version, arrived.Transform.Version, stopped.Transform.Version });
    }

    [Fact]
    public void Asking_again_for_the_same_path_from_the_same_place_searches_once_and_keeps_the_same_path()
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(2f, 0f, 1f));
        var target = new Vector3(1f, 0f, 11f);
        // Held in place, so that every request in the loop has the same start as well as the same
        // target.
        agent.IsStopped = true;

        // A held agent asked for the same far point every frame.
        var first = new List<Vector3>();
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.True(agent.SetDestination(target));
            if (frame == 0)
            {
                // Copied into a separate list, because comparing PathCorners with itself later
                // would prove nothing if the agent refills the same collection.
                first.AddRange(agent.PathCorners);
            }

            host.Step();
        }

        // Thirty requests, one search: the later 29 were answered from the path already there.
        Assert.Equal(1, grid.PathSearches);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(first, agent.PathCorners);

        // Pushed: the next request starts from somewhere else and searches again.
        agent.Move(new Vector3(0.5f, 0f, 0f));
        Assert.True(agent.SetDestination(target));
        Assert.Equal(2, grid.PathSearches);

        // The grid changed under the same place: searched again.
        grid.AddCarve(0, 1);
        // Neither agent nor target has moved since the last request, so a third search shows that
        // reuse also depends on the state of the grid.
        Assert.True(agent.SetDestination(target));
        Assert.Equal(3, grid.PathSearches);
    }

    [Fact]
    public void A_stopped_agent_asked_to_stop_again_keeps_the_same_state_and_searches_nothing()
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(2f, 0f, 1f));
        // About 0.22 away, well inside the two radii of 0.3 each, so the agents push each other
        // apart while they keep asking to stop.
        var neighbour = NavMaps.Agent(host.World, new Vector3(2.2f, 0f, 1.1f));

        // What stopping enemies do: a path to where they stand, every frame, while a neighbour pushes them.
        for (var frame = 0; frame < 20; frame++)
        {
            Assert.True(agent.SetDestinationHere());
            Assert.True(neighbour.SetDestinationHere());
            // No step runs between the two snapshots, so any difference would come from the
            // repeated request itself.
            var before = Snapshot(agent);
            Assert.True(agent.SetDestinationHere());
            Assert.Equal(before, Snapshot(agent));
            host.Step();
        }

        Assert.Equal(0, grid.PathSearches);
        // They did move apart, so the requests were made from changing positions and still cost no
        // search.
        Assert.True(NavMaps.Horizontal(agent.Transform.Position, neighbour.Transform.Position) > 0.5f);
        Assert.True(agent.HasArrived);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Sent on from there, the path is a search's again, its corners replacing the one it stood on.
        Assert.True(agent.SetDestination(new Vector3(1f, 0f, 11f)));
        Assert.Equal(1, grid.PathSearches);
        Assert.True(agent.PathCorners.Count > 2);
        // The path starts at the agent's own position, put on the grid's plane.
        Assert.Equal(agent.Transform.Position with { Y = grid.Y }, agent.PathCorners[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Stopping_here_leaves_the_agent_as_a_search_from_its_position_to_itself_would(int seed)
    {
        // Random walls, and points on walkable cells, on blocked ones near them, on cell edges and off the grid.
        var random = new Random(seed);
        // 24 x 24 cells of half a unit, about 30 percent blocked, covering x from -3 to 9 and z
        // from -2 to 10. The seed makes a failing layout repeatable.
        var walkable = new bool[24, 24];
        for (var x = 0; x < 24; x++)
        {
            for (var z = 0; z < 24; z++)
            {
                walkable[x, z] = random.NextDouble() > 0.3;
            }
        }

        var grid = NavGrid.FromWalkable(new Vector3(-3f, 0.25f, -2f), 0.5f, walkable);
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, Vector3.Zero);
        var fresh = new List<Vector3>();
        for (var i = 0; i < 400; i++)
        {
            // Case 0 lands exactly on cell borders, the outer ones included, since Next(25) yields
            // 0 to 24. Case 1 reaches one unit past the grid on each side. The rest fall inside
            // it, at heights that differ from the plane at 0.25.
            var point = (i % 4) switch
            {
                0 => new Vector3(-3f + (random.Next(25) * 0.5f), random.NextSingle(), -2f + (random.Next(25) * 0.5f)),
                1 => new Vector3(-4f + (random.NextSingle() * 14f), 0f, -3f + (random.NextSingle() * 14f)),
                _ => new Vector3(-3f + (random.NextSingle() * 12f), random.NextSingle(), -2f + (random.NextSingle() * 12f)),
            };
            // Leaves the agent with a path from a nearby point, which the next request must
            // replace in full. As 3 and 4 share no factor, this happens for each kind of point
            // above.
            if (i % 3 == 0)
            {
                // From a stop somewhere else, as a pushed enemy asks again.
                agent.Transform.Position = point + new Vector3(0.1f, 0f, -0.1f);
                agent.SetDestinationHere();
            }

            agent.Transform.Position = point;
            // Where a search has to start: the point itself on the plane if it is walkable,
            // otherwise the nearest walkable point within the snap distance, or null if there is
            // none.
            var placed = grid.IsWalkable(point) ? point with { Y = grid.Y } : Placed(grid, point);
            var answered = agent.SetDestinationHere();
            // Nothing walkable within reach, so the request must be refused and there is no path
            // to compare.
            if (placed is not { } from)
            {
                Assert.False(answered);
                continue;
            }

            // The reference runs from the placed start to the raw point, which may be blocked, so
            // its status is not assumed to be Complete.
            var status = grid.FindPath(from, point, fresh);
            Assert.Equal(status != NavPathStatus.Invalid, answered);
            Assert.Equal(status, agent.PathStatus);
            Assert.Equal(status != NavPathStatus.Invalid, agent.HasPath);
            Assert.Equal(fresh, agent.PathCorners);
            Assert.Equal(point, agent.Destination);
            if (agent.HasPath)
            {
                var position = agent.Transform.Position;
                // Corner 0 is the start, so the agent heads for corner 1, unless the path is a
                // single point.
                var next = fresh.Count > 1 ? 1 : 0;
                // Distance to the next corner plus the length of the path after it. With one
                // corner the second part is 0.
                Assert.Equal(NavMaps.Horizontal(position, fresh[next]) + NavMaps.PathLength(fresh.GetRange(next, fresh.Count - next)), agent.RemainingDistance, 5);
            }
        }
    }

    /// <summary>
    /// Flattened to the plane first, so that the point's height uses up none of the snap distance.
    /// </summary>
    private static Vector3? Placed(NavGrid grid, Vector3 point) =>
        grid.SamplePosition(point with { Y = grid.Y }, grid.SnapDistance, out var hit) ? hit : null;

    /// <summary>
    /// The corners are joined into a string because tuple equality would compare two lists by
    /// reference, and a live list would change along with the agent.
    /// </summary>
    private static (bool, NavPathStatus, Vector3, float, bool, string) Snapshot(NavAgent agent) =>
        (agent.HasPath, agent.PathStatus, agent.Destination, agent.RemainingDistance, agent.HasArrived, string.Join(";", agent.PathCorners));

    [Fact]
    public void A_walking_agent_asked_for_its_destination_every_frame_follows_the_path_a_fresh_search_gives()
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var agent = NavMaps.Agent(host.World, new Vector3(1f, 0f, 1f));
        var target = new Vector3(1f, 0f, 11f);
        var fresh = new List<Vector3>();
        var frames = 0;
        while (!agent.HasArrived && frames++ < 1200)
        {
            Assert.True(agent.SetDestination(target));
            // Searched before the step, from the position the agent has just asked from. After the
            // step the two starts would differ.
            var status = grid.FindPath(agent.Transform.Position, target, fresh);
            Assert.Equal(status, agent.PathStatus);
            Assert.Equal(fresh, agent.PathCorners);
            host.Step();
        }

        // Asking anew in each frame must not hold up the walk either.
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Stopping_here_asks_for_the_transforms_own_position_root_or_child()
    {
        var grid = Maze();
        var (host, _) = NavMaps.Host(grid);
        var root = NavMaps.Agent(host.World, new Vector3(2f, 0f, 1f));
        var holder = host.World.CreateObject("Holder");
        holder.Transform.Position = new Vector3(1f, 0f, 0.5f);
        var child = NavMaps.Agent(host.World, new Vector3(3f, 0f, 2f));
        // The child keeps its world position, so its local one differs by the holder's offset of
        // (1, 0, 0.5). A request that read the local position would set the wrong destination.
        child.Transform.SetParent(holder.Transform, worldPositionStays: true);
        host.Step();

        foreach (var agent in new[] { root, child })
        {
            agent.Move(new Vector3(0.3f, 0f, 0.2f));
            Assert.True(agent.SetDestinationHere());
            Assert.Equal(agent.Transform.Position, agent.Destination);
            Assert.True(agent.HasPath);
        }
    }
}
