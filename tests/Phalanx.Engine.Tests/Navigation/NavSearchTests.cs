using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

/// <summary>The jump point search against a plain Dijkstra over the same moves, on random maps.</summary>
public class NavSearchTests
{
    [Theory]
    [InlineData(3, 0.2)]
    [InlineData(11, 0.35)]
    [InlineData(29, 0.4)]
    public void Search_finds_the_shortest_cell_path_on_random_maps(int seed, double blocked)
    {
        var random = new Random(seed);
        const int size = 30;
        var walkable = new bool[size, size];
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                walkable[x, z] = random.NextDouble() > blocked;
            }
        }

        var grid = NavGrid.FromWalkable(Vector3.Zero, 1f, walkable);
        var finder = new NavPathfinder(grid);
        var compared = 0;
        for (var query = 0; query < 200; query++)
        {
            var start = random.Next(size * size);
            var goal = random.Next(size * size);
            if (!grid.IsIndexWalkable(start) || !grid.IsIndexWalkable(goal) || grid.GetComponent(start) != grid.GetComponent(goal))
            {
                continue;
            }

            var expected = Dijkstra(walkable, size, start)[goal];

            Assert.Equal(expected, finder.Search(start, goal), 3);
            compared++;
        }

        Assert.True(compared > 20, $"only {compared} reachable pairs");
    }

    private static float[] Dijkstra(bool[,] walkable, int size, int start)
    {
        var cost = new float[size * size];
        Array.Fill(cost, float.PositiveInfinity);
        cost[start] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        bool Open(int x, int z) => x >= 0 && z >= 0 && x < size && z < size && walkable[x, z];
        while (queue.TryDequeue(out var cell, out var c))
        {
            if (c > cost[cell])
            {
                continue;
            }

            int x = cell % size, z = cell / size;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var diagonal = dx != 0 && dz != 0;
                    if ((dx == 0 && dz == 0) || !Open(x + dx, z + dz) || (diagonal && (!Open(x + dx, z) || !Open(x, z + dz))))
                    {
                        continue;
                    }

                    var next = (z + dz) * size + x + dx;
                    var nc = c + (diagonal ? MathF.Sqrt(2f) : 1f);
                    if (nc < cost[next])
                    {
                        cost[next] = nc;
                        queue.Enqueue(next, nc);
                    }
                }
            }
        }

        return cost;
    }
}
