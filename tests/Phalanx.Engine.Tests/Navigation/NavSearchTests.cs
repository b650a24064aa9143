/*
 * Compares the cost found by NavPathfinder with that of a simple reference search on the same map.
 * The tests keep a plain array of walkable cells in step with the grid, and AssertShortest draws
 * random pairs and runs both searches on them. Cells are numbered z * size + x throughout, so
 * index % size gives x and index / size gives z. The reference must allow exactly the moves the
 * pathfinder allows, or the costs would differ without either being wrong.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Engine.Tests.Navigation;

/// <summary>The jump point search against a plain Dijkstra over the same moves, on random maps.</summary>
public class NavSearchTests
{
    // Sizes past 64 cross the words the search packs cells into.
    [Theory]
    [InlineData(3, 0.2, 30)]
    [InlineData(11, 0.35, 30)]
    [InlineData(29, 0.4, 30)]
    [InlineData(5, 0.25, 130)]
    [InlineData(17, 0.3, 70)]
    public void Search_finds_the_shortest_cell_path_on_random_maps(int seed, double blocked, int size)
    {
        var random = new Random(seed);
        var walkable = new bool[size, size];
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                walkable[x, z] = random.NextDouble() > blocked;
            }
        }

        var grid = NavGrid.FromWalkable(Vector3.Zero, 1f, walkable);

        AssertShortest(grid, walkable, size, random);
    }

    [Fact]
    public void Search_follows_carving_and_uncarving()
    {
        var random = new Random(23);
        const int size = 80;
        var walkable = new bool[size, size];
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                walkable[x, z] = random.NextDouble() > 0.2;
            }
        }

        var grid = NavGrid.FromWalkable(Vector3.Zero, 1f, walkable);
        // Carving closes cells in the array, so a copy is kept to know which ones were open
        // before.
        var original = (bool[,])walkable.Clone();
        var carved = new List<int>();
        for (var i = 0; i < 400; i++)
        {
            var cell = random.Next(size * size);
            // At size 80, cell 165 is x 5, z 2. The same cell may be drawn more than once, in
            // which case its count goes above 1.
            grid.AddCarve(cell, 1);
            carved.Add(cell);
            walkable[cell % size, cell / size] = false;
        }

        AssertShortest(grid, walkable, size, random);
        // Takes back the first half of the carves and leaves the rest, so the second comparison
        // runs on a mixed state.
        for (var i = 0; i < 200; i++)
        {
            grid.AddCarve(carved[i], -1);
            // A cell drawn twice stays blocked until its last carve is removed, and one that was a
            // wall from the start returns to being a wall, not to open ground.
            if (grid.GetCarveCount(carved[i] % size, carved[i] / size) == 0)
            {
                walkable[carved[i] % size, carved[i] / size] = original[carved[i] % size, carved[i] / size];
            }
        }

        AssertShortest(grid, walkable, size, random);
    }

    /// <summary>
    /// Compares up to 60 reachable pairs out of at most 200 draws. A new pathfinder is made on each
    /// call, so what carries over between calls is the state of the grid.
    /// </summary>
    private static void AssertShortest(NavGrid grid, bool[,] walkable, int size, Random random)
    {
        var finder = new NavPathfinder(grid);
        var compared = 0;
        for (var query = 0; query < 200 && compared < 60; query++)
        {
            var start = random.Next(size * size);
            var goal = random.Next(size * size);
            // Pairs in different components have no path and the reference would give infinity, so
            // they are skipped. The count at the end makes sure that enough pairs were left.
            if (!grid.IsIndexWalkable(start) || !grid.IsIndexWalkable(goal) || grid.GetComponent(start) != grid.GetComponent(goal))
            {
                continue;
            }

            var expected = Dijkstra(walkable, size, start)[goal];

            // Both costs are sums of 1 and the square root of 2, possibly added in a different
            // order, so they may differ by rounding.
            Assert.Equal(expected, finder.Search(start, goal), 1e-3f);
            compared++;
        }

        Assert.True(compared > 20, $"only {compared} reachable pairs");
    }

    /// <summary>
    /// Returns the lowest cost from the start to every cell; a cell that cannot be reached keeps
    /// infinity.
    /// </summary>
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
            // A cell is queued again whenever a cheaper way to it turns up, and the older entry
            // stays in the queue. Such an entry costs more than the stored value and is dropped
            // here.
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
                    // A diagonal step needs both cells beside it open, so no path cuts a corner.
                    // Going from (0, 0) to (1, 1) requires (1, 0) and (0, 1).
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
