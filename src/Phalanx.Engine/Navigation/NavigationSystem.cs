using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// The navigation of one world: the current grid (a level swaps it in), the live agents and obstacles. Each frame,
/// in the simulation phase, obstacles that moved re-carve, agents follow their paths, then nearby agents are pushed
/// apart. Agents are stepped in the order they became active.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly NavSeparation _separation = new();

    // Within a step, by agent index: where each agent stands after its walk (then after separation) and its body,
    // so separation reads and writes flat arrays instead of the agents, which it visits in bucket order.
    private Vector3[] _stepPositions = new Vector3[32];
    private float[] _radii = new float[32];
    private float[] _weights = new float[32];

    /// <summary>The grid agents walk on; null until a level sets one (agents then stay put).</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Live agents in the order they became active.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Share of the overlap between two agents resolved per second (1 / time constant).</summary>
    public float SeparationRate { get; set; } = 10f;

    /// <summary>Creates the system of a world, or returns the one it has.</summary>
    public static NavigationSystem Install(World world)
    {
        var existing = world.GetService<NavigationSystem>();
        if (existing is not null)
        {
            return existing;
        }

        var system = new NavigationSystem();
        world.SetService(system);
        world.AddSystem(system, WorldPhase.Simulation);
        return system;
    }

    /// <summary>Swaps the walkable area; live obstacles carve the new grid and agents re-plan their paths.</summary>
    public void SetGrid(NavGrid? grid)
    {
        if (grid == Grid)
        {
            return;
        }

        foreach (var obstacle in _obstacles)
        {
            obstacle.Uncarve();
        }

        Grid = grid;
        foreach (var obstacle in _obstacles)
        {
            obstacle.CarveInto(grid);
        }
    }

    public bool IsWalkable(Vector3 point) => Grid is not null && Grid.IsWalkable(point);

    /// <summary>The nearest walkable point within a distance; false when there is no grid or no such point.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        if (Grid is null)
        {
            hit = point;
            return false;
        }

        return Grid.SamplePosition(point, maxDistance, out hit);
    }

    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        if (Grid is null)
        {
            hit = from;
            return true;
        }

        return Grid.Raycast(from, to, out hit);
    }

    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (Grid is null)
        {
            corners.Clear();
            return NavPathStatus.Invalid;
        }

        return Grid.FindPath(from, to, corners);
    }

    public void Step(World world)
    {
        var grid = Grid;
        foreach (var obstacle in _obstacles)
        {
            obstacle.RefreshCarve(grid);
        }

        var dt = world.Time.DeltaTime;
        if (grid is null)
        {
            return;
        }

        var count = _agents.Count;
        EnsureCapacity(count);
        var positions = _stepPositions;
        var radii = _radii;
        var weights = _weights;

        // Both passes over the agents hint the memory of the agents a few places ahead (NavPrefetch).
        for (var i = 0; i < count; i++)
        {
            NavPrefetch.Ahead(_agents, i);
            var agent = _agents[i];
            positions[i] = agent.Simulate(grid, dt);
            radii[i] = agent.Radius;
            weights[i] = agent.SeparationWeight;
        }

        if (dt > 0f)
        {
            _separation.Apply(count, positions, radii, weights, grid, MathF.Min(1f, SeparationRate * dt));
        }

        for (var i = 0; i < count; i++)
        {
            NavPrefetch.Ahead(_agents, i);
            _agents[i].FinishStep(dt, positions[i]);
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_stepPositions.Length < count)
        {
            var size = Math.Max(count, _stepPositions.Length * 2);
            _stepPositions = new Vector3[size];
            _radii = new float[size];
            _weights = new float[size];
        }
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    internal void Register(NavObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
        {
            _obstacles.Add(obstacle);
        }

        obstacle.CarveInto(Grid);
    }

    internal void Unregister(NavObstacle obstacle)
    {
        obstacle.Uncarve();
        _obstacles.Remove(obstacle);
    }
}
