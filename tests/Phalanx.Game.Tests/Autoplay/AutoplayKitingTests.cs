/*
 * Checks the direction the autoplay picks for a squad among enemies, on a real navigation grid but
 * without running the game. Each test fills a threat list, asks for one direction and tests its
 * components against loose bounds, so the choice may vary a little.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Autoplay;

namespace Phalanx.Game.Tests.Autoplay;

public sealed class AutoplayKitingTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 1 });
    private readonly NavigationSystem _navigation;

    public AutoplayKitingTests()
    {
        _navigation = NavigationSystem.Install(_host.World);
        // 80 cells of 0.5 from -20 cover -20 to 20 on both axes, which puts the origin in the
        // middle. xUnit builds a new instance per test, so a grid replaced in one does not reach
        // another.
        _navigation.SetGrid(NavGrid.Open(new Vector3(-20f, 0f, -20f), 0.5f, 80, 80));
    }

    [Fact]
    public void A_crowd_on_one_side_sends_the_squad_the_other_way()
    {
        var threats = Threats(new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 1f), new Vector3(5f, 0f, -1f));

        var direction = AutoplayKiting.Choose(_navigation, threats, Vector3.Zero, null, 12f, 0f);

        Assert.True(direction.X < -0.7f, $"went {direction}");
    }

    [Fact]
    public void A_wall_behind_the_squad_turns_the_retreat_along_it_instead_of_into_it()
    {
        // Walkable only for x up to 1: the squad stands with its back to the edge.
        var walkable = new bool[80, 80];
        for (var x = 0; x < 80; x++)
        {
            for (var z = 0; z < 80; z++)
            {
                // Cell 42 begins at -20 + 42 * 0.5 = 1. The squad at 0 is in cell 40, so it has
                // two cells left before the edge.
                walkable[x, z] = x < 42;
            }
        }

        _navigation.SetGrid(NavGrid.FromWalkable(new Vector3(-20f, 0f, -20f), 0.5f, walkable));
        var threats = Threats(new Vector3(-5f, 0f, 0f), new Vector3(-5f, 0f, 1f));

        var direction = AutoplayKiting.Choose(_navigation, threats, new Vector3(0f, 0f, 0f), null, 12f, 0f);

        Assert.True(direction.X < 0.5f, $"went {direction}");
        // Either way along the edge is accepted, hence the absolute value.
        Assert.True(MathF.Abs(direction.Z) > 0.6f, $"went {direction}");
    }

    [Fact]
    public void With_no_enemy_near_the_pull_decides()
    {
        // The lone threat is about 21 units off, and the pull points straight down the Z axis.
        var direction = AutoplayKiting.Choose(_navigation, Threats(new Vector3(15f, 0f, 15f)), Vector3.Zero, new Vector3(0f, 0f, -8f), 6f, 1f);

        Assert.True(direction.Z < -0.9f, $"went {direction}");
    }

    public void Dispose() => _host.Dispose();

    private static AutoplayThreats Threats(params Vector3[] positions)
    {
        var threats = new AutoplayThreats();
        threats.Positions.AddRange(positions);
        return threats;
    }
}
