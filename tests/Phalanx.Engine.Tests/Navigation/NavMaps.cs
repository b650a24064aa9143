/*
 * Builds what the navigation tests share: Parse and Grid turn text rows into a grid with its
 * origin at zero, Host puts that grid into a seeded headless world, and Agent adds walkers to it.
 * PathLength and Horizontal measure the results.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

/// <summary>Small text maps for navigation tests: '.' walkable, '#' blocked; the first line is z = 0.</summary>
internal static class NavMaps
{
    public static bool[,] Parse(params string[] rows)
    {
        // The first row sets the width. A longer row would run out of bounds, while a shorter one
        // leaves its missing cells blocked.
        var cells = new bool[rows[0].Length, rows.Length];
        for (var z = 0; z < rows.Length; z++)
        {
            for (var x = 0; x < rows[z].Length; x++)
            {
                cells[x, z] = rows[z][x] == '.';
            }
        }

        return cells;
    }

    public static NavGrid Grid(float cellSize, params string[] rows) => NavGrid.FromWalkable(Vector3.Zero, cellSize, Parse(rows));

    /// <summary>A headless world with navigation installed on the given grid.</summary>
    public static (HeadlessHost Host, NavigationSystem Navigation) Host(NavGrid grid)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var navigation = NavigationSystem.Install(host.World);
        navigation.SetGrid(grid);
        return (host, navigation);
    }

    public static NavAgent Agent(World world, Vector3 position, float speed = 4f, float radius = 0.3f)
    {
        var obj = world.CreateObject("Agent");
        // Placed before the component is added, so the agent never exists at the origin.
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        return agent;
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        var length = 0f;
        // Starts at the second corner, so an empty or single-corner path has length 0.
        for (var i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return length;
    }

    /// <summary>
    /// Ignores height.
    /// </summary>
    public static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
