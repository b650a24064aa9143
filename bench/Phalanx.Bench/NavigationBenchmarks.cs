using System.Numerics;
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;

namespace Phalanx.Bench;

/// <summary>
/// Path queries on a 100 x 100-cell level and one navigation step of 500 agents.
/// Run: dotnet run -c Release --project bench/Phalanx.Bench -- --filter '*Navigation*' --job short
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int AgentCount = 500;

    private readonly List<Vector3> _corners = new(256);
    private readonly List<NavAgent> _walkers = new();
    private readonly List<NavAgent> _squad = new();
    private NavGrid _field = null!;
    private NavGrid _wall = null!;
    private HeadlessHost _walkHost = null!;
    private HeadlessHost _squadHost = null!;
    private NavigationSystem _walkNavigation = null!;
    private NavigationSystem _squadNavigation = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _field = Field();
        _wall = LongWall();
        _walkHost = NewHost(Field(), out _walkNavigation);
        _squadHost = NewHost(Field(), out _squadNavigation);
        for (var i = 0; i < AgentCount; i++)
        {
            var walker = Agent(_walkHost.World, new Vector3(1f + i % 25 * 0.6f, 0f, 1f + i / 25 * 0.6f));
            walker.SetDestination(Far(i));
            _walkers.Add(walker);
            _squad.Add(Agent(_squadHost.World, new Vector3(10f + i % 25 * 0.8f, 0f, 10f + i / 25 * 0.8f)));
        }

        // Warm the buffers so the measured frames are the steady state.
        for (var i = 0; i < 10; i++)
        {
            StepWalkingAgents();
            MoveSquadAgents();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _walkHost.Dispose();
        _squadHost.Dispose();
    }

    /// <summary>Corner to corner across a field of pillars and walls.</summary>
    [Benchmark]
    public int PathAcrossField() => (int)_field.FindPath(new Vector3(0.75f, 0f, 0.75f), new Vector3(49.25f, 0f, 49.25f), _corners) + _corners.Count;

    /// <summary>A wall across nine tenths of the level forces the search round it (many cells opened).</summary>
    [Benchmark]
    public int PathAroundLongWall() => (int)_wall.FindPath(new Vector3(20f, 0f, 5f), new Vector3(30f, 0f, 5f), _corners) + _corners.Count;

    /// <summary>A goal inside a closed room: partial path to the nearest reachable point.</summary>
    [Benchmark]
    public int PathToUnreachableGoal() => (int)_field.FindPath(new Vector3(0.75f, 0f, 0.75f), new Vector3(40f, 0f, 40f), _corners) + _corners.Count;

    /// <summary>500 agents following paths, with separation; an agent that arrives is sent back across.</summary>
    [Benchmark]
    public void StepWalkingAgents()
    {
        _frame++;
        for (var i = 0; i < _walkers.Count; i++)
        {
            if (_walkers[i].HasArrived)
            {
                _walkers[i].SetDestination(_frame % 2 == 0 ? Far(i) : new Vector3(2f + i % 25 * 0.6f, 0f, 2f + i / 25 * 0.6f));
            }
        }

        _walkNavigation.Step(_walkHost.World);
    }

    /// <summary>500 agents each moved by a displacement (the squad's joystick), then separation.</summary>
    [Benchmark]
    public void MoveSquadAgents()
    {
        _frame++;
        var angle = _frame * 0.02f;
        var step = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (4f / 60f);
        for (var i = 0; i < _squad.Count; i++)
        {
            _squad[i].Move(step);
        }

        _squadNavigation.Step(_squadHost.World);
    }

    private static Vector3 Far(int i) => new(47f - i % 25 * 0.6f, 0f, 47f - i / 25 * 0.6f);

    private static NavAgent Agent(World world, Vector3 position)
    {
        var obj = world.CreateObject("Agent");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Radius = 0.3f;
        return agent;
    }

    private static HeadlessHost NewHost(NavGrid grid, out NavigationSystem navigation)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        navigation = NavigationSystem.Install(host.World);
        navigation.SetGrid(grid);
        host.Step();
        return host;
    }

    /// <summary>50 x 50 units in half-unit cells: rows of pillars, a few walls and a closed room.</summary>
    private static NavGrid Field()
    {
        var builder = new NavGridBuilder(Vector3.Zero, 0.5f, 100, 100).SetRect(new NavRect(0f, 0f, 50f, 50f), true);
        for (var x = 5f; x < 45f; x += 6f)
        {
            for (var z = 5f; z < 45f; z += 6f)
            {
                builder.SetRect(new NavRect(x, z, x + 1.5f, z + 1.5f), false);
            }
        }

        builder.SetRect(new NavRect(12f, 20f, 38f, 21f), false);
        builder.SetRect(new NavRect(24f, 28f, 25f, 46f), false);
        builder.SetRect(new NavRect(37f, 37f, 43f, 43f), false);
        builder.SetRect(new NavRect(38f, 38f, 42f, 42f), true);
        return builder.Build(agentRadius: 0.3f);
    }

    private static NavGrid LongWall()
    {
        var builder = new NavGridBuilder(Vector3.Zero, 0.5f, 100, 100).SetRect(new NavRect(0f, 0f, 50f, 50f), true);
        builder.SetRect(new NavRect(24.5f, 0f, 25.5f, 45f), false);
        return builder.Build();
    }
}
