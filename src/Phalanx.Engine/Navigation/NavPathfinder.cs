using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// A* over the cells of one grid with buffers sized to it once. Open entries live in a binary heap with lazy
/// removal; visited marks use a generation number, so no buffer is cleared between queries.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly List<int> _cells = new();
    private HeapEntry[] _heap;
    private int _heapCount;
    private int _generation;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var count = grid.Width * grid.Height;
        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        _heap = new HeapEntry[Math.Max(64, count / 4)];
    }

    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var grid = _grid;
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
        {
            return NavPathStatus.Invalid;
        }

        if (!grid.TryNearestWalkable(from.X, from.Z, grid.SnapDistance, out var sx, out var sz))
        {
            return NavPathStatus.Invalid;
        }

        var startCell = grid.CellZ(sz) * grid.Width + grid.CellX(sx);
        var component = grid.GetComponent(startCell);
        float ex = to.X, ez = to.Z;
        var status = NavPathStatus.Complete;
        int goalCell;
        var gx = grid.CellX(ex);
        var gz = grid.CellZ(ez);
        if (grid.IsCellWalkable(gx, gz) && grid.GetComponent(gz * grid.Width + gx) == component)
        {
            goalCell = gz * grid.Width + gx;
        }
        else
        {
            goalCell = NearestInComponent(component, to.X, to.Z, out ex, out ez);
            status = NavPathStatus.Partial;
        }

        if (goalCell != startCell)
        {
            Search(startCell, goalCell);
        }

        _cells.Clear();
        for (var c = goalCell; c != startCell; c = _parent[c])
        {
            _cells.Add(c);
        }

        _cells.Add(startCell);
        Smooth(sx, sz, ex, ez, corners);
        return status;
    }

    /// <summary>The cell of <paramref name="component"/> nearest to the point (lower index on ties) and the point in it.</summary>
    private int NearestInComponent(int component, float px, float pz, out float hx, out float hz)
    {
        var grid = _grid;
        var best = float.PositiveInfinity;
        var bestCell = -1;
        hx = px;
        hz = pz;
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var cell = z * grid.Width + x;
                if (!grid.IsIndexWalkable(cell) || grid.GetComponent(cell) != component)
                {
                    continue;
                }

                var d = grid.DistanceSquaredToCell(x, z, px, pz);
                if (d < best)
                {
                    best = d;
                    bestCell = cell;
                }
            }
        }

        grid.ClampIntoCell(bestCell % grid.Width, bestCell / grid.Width, px, pz, out hx, out hz);
        return bestCell;
    }

    private void Search(int start, int goal)
    {
        var grid = _grid;
        var width = grid.Width;
        var height = grid.Height;
        var generation = NextGeneration();
        var goalX = goal % width;
        var goalZ = goal / width;
        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = start;
        _seen[start] = generation;
        Push(new HeapEntry(Heuristic(start % width, start / width, goalX, goalZ), 0f, start));
        while (_heapCount > 0)
        {
            var entry = Pop();
            var cell = entry.Cell;
            if (_closed[cell] == generation || entry.Cost > _cost[cell])
            {
                continue;
            }

            _closed[cell] = generation;
            if (cell == goal)
            {
                return;
            }

            var x = cell % width;
            var z = cell / width;
            var west = x > 0 && grid.IsIndexWalkable(cell - 1);
            var east = x < width - 1 && grid.IsIndexWalkable(cell + 1);
            var south = z > 0 && grid.IsIndexWalkable(cell - width);
            var north = z < height - 1 && grid.IsIndexWalkable(cell + width);
            var cost = _cost[cell];
            if (west)
            {
                Relax(cell, cell - 1, x - 1, z, cost + 1f, goalX, goalZ, generation);
            }

            if (east)
            {
                Relax(cell, cell + 1, x + 1, z, cost + 1f, goalX, goalZ, generation);
            }

            if (south)
            {
                Relax(cell, cell - width, x, z - 1, cost + 1f, goalX, goalZ, generation);
                if (west && grid.IsIndexWalkable(cell - width - 1))
                {
                    Relax(cell, cell - width - 1, x - 1, z - 1, cost + Diagonal, goalX, goalZ, generation);
                }

                if (east && grid.IsIndexWalkable(cell - width + 1))
                {
                    Relax(cell, cell - width + 1, x + 1, z - 1, cost + Diagonal, goalX, goalZ, generation);
                }
            }

            if (north)
            {
                Relax(cell, cell + width, x, z + 1, cost + 1f, goalX, goalZ, generation);
                if (west && grid.IsIndexWalkable(cell + width - 1))
                {
                    Relax(cell, cell + width - 1, x - 1, z + 1, cost + Diagonal, goalX, goalZ, generation);
                }

                if (east && grid.IsIndexWalkable(cell + width + 1))
                {
                    Relax(cell, cell + width + 1, x + 1, z + 1, cost + Diagonal, goalX, goalZ, generation);
                }
            }
        }

        throw new InvalidOperationException("A goal in the start's region was not reached; the region labels are stale.");
    }

    private void Relax(int from, int cell, int x, int z, float cost, int goalX, int goalZ, int generation)
    {
        if (_closed[cell] == generation || (_seen[cell] == generation && cost >= _cost[cell]))
        {
            return;
        }

        _seen[cell] = generation;
        _cost[cell] = cost;
        _parent[cell] = from;
        var h = Heuristic(x, z, goalX, goalZ);
        Push(new HeapEntry(cost + h, cost, cell));
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(goalX - x);
        var dz = Math.Abs(goalZ - z);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    /// <summary>Keeps a cell centre only where the straight line from the last kept point to the next one is blocked.</summary>
    private void Smooth(float sx, float sz, float ex, float ez, List<Vector3> corners)
    {
        var grid = _grid;
        var y = grid.Y;
        corners.Add(new Vector3(sx, y, sz));
        float ax = sx, az = sz;

        // _cells runs from the goal back to the start; index 0 is the goal.
        for (var i = _cells.Count - 2; i >= 1; i--)
        {
            PointOf(i - 1, ex, ez, out var nx, out var nz);
            if (grid.TraceLine(ax, az, nx, nz) < 1f)
            {
                PointOf(i, ex, ez, out ax, out az);
                corners.Add(new Vector3(ax, y, az));
            }
        }

        if (ex != sx || ez != sz)
        {
            corners.Add(new Vector3(ex, y, ez));
        }
    }

    private void PointOf(int index, float ex, float ez, out float x, out float z)
    {
        if (index == 0)
        {
            x = ex;
            z = ez;
            return;
        }

        var cell = _cells[index];
        var center = _grid.GetCellCenter(cell % _grid.Width, cell / _grid.Width);
        x = center.X;
        z = center.Z;
    }

    private int NextGeneration()
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        return _generation;
    }

    private void Push(HeapEntry entry)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!entry.Before(_heap[parent]))
            {
                break;
            }

            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = entry;
    }

    private HeapEntry Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heap[child + 1].Before(_heap[child]))
            {
                child++;
            }

            if (!_heap[child].Before(last))
            {
                break;
            }

            _heap[i] = _heap[child];
            i = child;
        }

        if (_heapCount > 0)
        {
            _heap[i] = last;
        }

        return top;
    }

    /// <summary>Ordered by estimate, then by the larger cost so far (deeper first), then by cell index.</summary>
    private readonly record struct HeapEntry(float Estimate, float Cost, int Cell)
    {
        public bool Before(HeapEntry other) =>
            Estimate < other.Estimate || (Estimate == other.Estimate && (Cost > other.Cost || (Cost == other.Cost && Cell < other.Cell)));
    }
}
