/*
 * Turns two world points into path corners. FindPath snaps the start to walkable ground, picks a
 * goal cell in the start's region and tries a straight line first. If that is blocked, Search
 * links jump points through _parent, scanning the grid's packed rows and columns 64 cells at a
 * time. FindPath then unrolls the links into _cells, and Smooth drops cell centres that a sight
 * line can skip. Each query overwrites the buffers, heap and goal fields, so an instance can run
 * only one query at a time. The jump helpers depend on the goal fields and _walk, which Search
 * sets.
 */
using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// Shortest paths over the cells of one grid, with buffers sized to it once. Open entries live in a binary heap
/// with lazy removal; visited marks use a generation number, so no buffer is cleared between queries.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    /// <summary>
    /// Meaningful only where _seen holds the current generation; other entries are left over from
    /// earlier queries.
    /// </summary>
    private readonly float[] _cost;
    /// <summary>
    /// Holds the jump point a cell was reached from, which may be many cells away; the start is its
    /// own parent.
    /// </summary>
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    /// <summary>
    /// Scratch for the unrolled path, goal cell first and start cell last.
    /// </summary>
    private readonly List<int> _cells = new();
    private HeapEntry[] _heap;
    private int _heapCount;
    private int _generation;
    private bool[] _walk = Array.Empty<bool>();
    private int _goal;
    private int _goalX;
    private int _goalZ;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var count = grid.Width * grid.Height;
        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        // Only a first size: a cell can be queued again each time its cost drops, so Push grows
        // the array on demand.
        _heap = new HeapEntry[Math.Max(64, count / 4)];
    }

    /// <summary>
    /// Fills corners with the start point, the turns and the end point, all at the grid's height.
    /// The list is emptied first, so it stays empty when the result is Invalid. The Y of both
    /// points is ignored.
    /// </summary>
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
        // Equal region labels mean the goal can be reached, which Search relies on. Otherwise the
        // goal moves to the nearest cell of the start's region, and the path is Partial even if
        // that point is in plain sight.
        if (grid.IsCellWalkable(gx, gz) && grid.GetComponent(gz * grid.Width + gx) == component)
        {
            goalCell = gz * grid.Width + gx;
        }
        else
        {
            goalCell = NearestInComponent(component, to.X, to.Z, out ex, out ez);
            status = NavPathStatus.Partial;
        }

        // In sight, the straight line is the shortest way: no search (chasers re-plan often across open ground).
        if (goalCell != startCell && grid.TraceLine(sx, sz, ex, ez) >= 1f)
        {
            corners.Add(new Vector3(sx, grid.Y, sz));
            corners.Add(new Vector3(ex, grid.Y, ez));
            return status;
        }

        if (goalCell != startCell)
        {
            Search(startCell, goalCell);
        }

        // When start and goal share a cell, nothing was searched and _parent may be stale; the
        // loop below then never runs and _cells holds just the start.
        _cells.Clear();
        var width = grid.Width;
        for (var c = goalCell; c != startCell; c = _parent[c])
        {
            // Jump points are joined by straight or diagonal runs of cells; list every cell of the run.
            var p = _parent[c];
            // Example: from c = (5, 5) with parent (2, 2) the steps are -1 and -1, so (5, 5), (4,
            // 4) and (3, 3) are listed. The parent is left to the next round, or to the final Add
            // if it is the start, so no cell appears twice.
            int cx = c % width, cz = c / width, px = p % width, pz = p / width;
            var stepX = Math.Sign(px - cx);
            var stepZ = Math.Sign(pz - cz);
            while (cx != px || cz != pz)
            {
                _cells.Add(cz * width + cx);
                cx += stepX;
                cz += stepZ;
            }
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
        // Scans the whole grid, so a goal outside the start's region costs time in proportion to
        // the grid's area.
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

    /// <summary>
    /// Jump point search: the same shortest paths as A* over 8 neighbours (diagonals only past two open cells),
    /// but only cells where the way may turn enter the heap. Returns the cost in cells.
    /// </summary>
    internal float Search(int start, int goal)
    {
        var width = _grid.Width;
        var generation = NextGeneration();
        // Fetched anew for each search, because Open reads this array and not the grid.
        _walk = _grid.WalkableCells;
        _goal = goal;
        _goalX = goal % width;
        _goalZ = goal / width;
        _heapCount = 0;
        _cost[start] = 0f;
        // Being its own parent marks the start as having no incoming direction, so ExpandJumps
        // tries all eight.
        _parent[start] = start;
        _seen[start] = generation;
        Push(new HeapEntry(Heuristic(start % width, start / width, _goalX, _goalZ), 0f, start));
        while (_heapCount > 0)
        {
            var entry = Pop();
            var cell = entry.Cell;
            // Lazy removal: a cheaper route pushes a second entry and leaves the old one in the
            // heap. The old one surfaces later and is dropped here, as its cell is closed or its
            // cost is above the recorded one.
            if (_closed[cell] == generation || entry.Cost > _cost[cell])
            {
                continue;
            }

            _closed[cell] = generation;
            if (cell == goal)
            {
                return _cost[cell];
            }

            ExpandJumps(cell, generation);
        }

        throw new InvalidOperationException("A goal in the start's region was not reached; the region labels are stale.");
    }

    /// <summary>
    /// Tries only directions that the parent could not serve as cheaply itself. The sign of the
    /// offset from the parent gives the direction of arrival: (2, 2) to (5, 5) gives (1, 1), which
    /// leads on to (0, 1), (1, 0) and (1, 1). The way back is never tried.
    /// </summary>
    private void ExpandJumps(int cell, int generation)
    {
        var width = _grid.Width;
        var x = cell % width;
        var z = cell / width;
        var parent = _parent[cell];
        if (parent == cell)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx != 0 || dz != 0) && CanStep(x, z, dx, dz))
                    {
                        TryJump(cell, x, z, dx, dz, generation);
                    }
                }
            }

            return;
        }

        var px = parent % width;
        var pz = parent / width;
        var sx = Math.Sign(x - px);
        var sz = Math.Sign(z - pz);
        if (sx != 0 && sz != 0)
        {
            var alongZ = Open(x, z + sz);
            var alongX = Open(x + sx, z);
            if (alongZ)
            {
                TryJump(cell, x, z, 0, sz, generation);
            }

            if (alongX)
            {
                TryJump(cell, x, z, sx, 0, generation);
            }

            // Both side cells must be open as well as the target, or the diagonal would cut a
            // wall's corner. JumpDiagonal doesn't check this for the first step, so it has to be
            // done here.
            if (alongZ && alongX && Open(x + sx, z + sz))
            {
                TryJump(cell, x, z, sx, sz, generation);
            }
        }
        else if (sx != 0)
        {
            // Going along x; with no corner cutting a side cell may open a shorter way at any point.
            var ahead = Open(x + sx, z);
            var up = Open(x, z + 1);
            var down = Open(x, z - 1);
            if (ahead)
            {
                TryJump(cell, x, z, sx, 0, generation);
                if (up && Open(x + sx, z + 1))
                {
                    TryJump(cell, x, z, sx, 1, generation);
                }

                if (down && Open(x + sx, z - 1))
                {
                    TryJump(cell, x, z, sx, -1, generation);
                }
            }

            if (up)
            {
                TryJump(cell, x, z, 0, 1, generation);
            }

            if (down)
            {
                TryJump(cell, x, z, 0, -1, generation);
            }
        }
        else
        {
            var ahead = Open(x, z + sz);
            var right = Open(x + 1, z);
            var left = Open(x - 1, z);
            if (ahead)
            {
                TryJump(cell, x, z, 0, sz, generation);
                if (right && Open(x + 1, z + sz))
                {
                    TryJump(cell, x, z, 1, sz, generation);
                }

                if (left && Open(x - 1, z + sz))
                {
                    TryJump(cell, x, z, -1, sz, generation);
                }
            }

            if (right)
            {
                TryJump(cell, x, z, 1, 0, generation);
            }

            if (left)
            {
                TryJump(cell, x, z, -1, 0, generation);
            }
        }
    }

    private void TryJump(int from, int x, int z, int dx, int dz, int generation)
    {
        var jump = dx != 0 && dz != 0 ? JumpDiagonal(x + dx, z + dz, dx, dz) : JumpStraight(x + dx, z + dz, dx, dz);
        if (jump < 0 || _closed[jump] == generation)
        {
            return;
        }

        var width = _grid.Width;
        var jx = jump % width;
        var jz = jump / width;
        // A jump is purely straight or purely diagonal, so the heuristic between its ends is its
        // exact length: three diagonal cells give 3 + 3 - 0.586 · 3 = 4.243.
        var cost = _cost[from] + Heuristic(x, z, jx, jz);
        // The generation test must come first, since an unseen cell's cost belongs to an earlier
        // query.
        if (_seen[jump] == generation && cost >= _cost[jump])
        {
            return;
        }

        _seen[jump] = generation;
        _cost[jump] = cost;
        _parent[jump] = from;
        Push(new HeapEntry(cost + Heuristic(jx, jz, _goalX, _goalZ), cost, jump));
    }

    /// <summary>The first cell along x or z where the way may turn (or the goal); -1 at a wall.</summary>
    private int JumpStraight(int x, int z, int dx, int dz)
    {
        var grid = _grid;
        var width = grid.Width;
        var height = grid.Height;
        // As unsigned numbers, negative coordinates become huge, so one comparison per axis covers
        // both edges.
        if ((uint)x >= (uint)width || (uint)z >= (uint)height)
        {
            return -1;
        }

        if (dx != 0)
        {
            var words = grid.RowWords;
            // Offsets of the neighbouring rows' first words; -1 stands for a row outside the grid,
            // which can open no turn.
            var up = z + 1 < height ? (z + 1) * words : -1;
            var down = z > 0 ? (z - 1) * words : -1;
            var goal = _goalZ == z ? _goalX : -1;
            var i = dx > 0 ? ScanUp(grid.RowBits, words, z * words, up, down, x, width, goal) : ScanDown(grid.RowBits, words, z * words, up, down, x, goal);
            return i < 0 ? -1 : z * width + i;
        }
        else
        {
            // Columns have their own packed copy, so a scan along z also reads consecutive words;
            // the position found is a z, hence i · width + x below.
            var words = grid.ColumnWords;
            var right = x + 1 < width ? (x + 1) * words : -1;
            var left = x > 0 ? (x - 1) * words : -1;
            var goal = _goalX == x ? _goalZ : -1;
            var i = dz > 0 ? ScanUp(grid.ColumnBits, words, x * words, right, left, z, height, goal) : ScanDown(grid.ColumnBits, words, x * words, right, left, z, goal);
            return i < 0 ? -1 : i * width + x;
        }
    }

    /// <summary>
    /// Along one packed line from <paramref name="start"/> upwards: the first position that is blocked (-1), the goal,
    /// or open with an open side cell whose predecessor on that side is blocked (a way round a corner opens there).
    /// </summary>
    private static int ScanUp(ulong[] bits, int words, int line, int sideA, int sideB, int start, int length, int goal)
    {
        for (var w = start >> 6; w < words; w++)
        {
            var open = bits[line + w];
            // Walls, side openings and the goal share one mask, so its lowest set bit is the
            // nearest event. Example: on an open line scanned from 3, with a side row blocked at 9
            // and open at 10, bit 10 is set and the scan returns 10.
            var stop = ~open | Opened(bits, sideA, w) | Opened(bits, sideB, w);
            if (goal >= 0 && goal >> 6 == w)
            {
                stop |= 1UL << (goal & 63);
            }

            if (w == start >> 6)
            {
                // Clears positions before the start, after the goal bit was added, so a goal
                // behind the start is ignored too. For start 5, bits 0 to 4 go.
                stop &= ~0UL << (start & 63);
            }

            if (stop != 0)
            {
                var bit = BitOperations.TrailingZeroCount(stop);
                var i = (w << 6) + bit;
                // A set bit may also mean a wall or padding past the line's end; both give -1.
                return i < length && (open & (1UL << bit)) != 0 ? i : -1;
            }
        }

        return -1;
    }

    /// <summary>As <see cref="ScanUp"/>, downwards.</summary>
    private static int ScanDown(ulong[] bits, int words, int line, int sideA, int sideB, int start, int goal)
    {
        for (var w = start >> 6; w >= 0; w--)
        {
            var open = bits[line + w];
            // Moving down, the cell passed just before has the higher position, so a turn shows
            // where a side cell is open and the one above it is not.
            var stop = ~open | Closing(bits, words, sideA, w) | Closing(bits, words, sideB, w);
            if (goal >= 0 && goal >> 6 == w)
            {
                stop |= 1UL << (goal & 63);
            }

            // Position 63 needs no mask, and must skip it: C# takes shift counts modulo 64, so a
            // shift by 64 would yield an empty mask.
            if (w == start >> 6 && (start & 63) != 63)
            {
                stop &= (1UL << ((start & 63) + 1)) - 1;
            }

            if (stop != 0)
            {
                var bit = 63 - BitOperations.LeadingZeroCount(stop);
                return (open & (1UL << bit)) != 0 ? (w << 6) + bit : -1;
            }
        }

        return -1;
    }

    /// <summary>Bits of side cells that are open while the cell before them (lower position) is not.</summary>
    private static ulong Opened(ulong[] bits, int side, int w)
    {
        if (side < 0)
        {
            return 0UL;
        }

        var a = bits[side + w];
        // The carry brings in the previous word's top bit, so a run of open cells crossing a word
        // border isn't taken for an opening. Example: a = 1100 gives before = 11000 and leaves
        // 0100, position 2.
        var before = (a << 1) | (w > 0 ? bits[side + w - 1] >> 63 : 0UL);
        return a & ~before;
    }

    /// <summary>Bits of side cells that are open while the cell after them (higher position) is not.</summary>
    private static ulong Closing(ulong[] bits, int words, int side, int w)
    {
        if (side < 0)
        {
            return 0UL;
        }

        var a = bits[side + w];
        var after = (a >> 1) | (w + 1 < words ? bits[side + w + 1] << 63 : 0UL);
        return a & ~after;
    }

    /// <summary>Walks the diagonal while both cells beside each step are open; stops where a straight scan finds a turn.</summary>
    private int JumpDiagonal(int x, int z, int dx, int dz)
    {
        var width = _grid.Width;
        while (Open(x, z))
        {
            var cell = z * width + x;
            // The straight scans only tell whether a turn exists. The diagonal cell itself becomes
            // the jump point, and the turn is found again when that cell is expanded.
            if (cell == _goal || JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0)
            {
                return cell;
            }

            if (!Open(x + dx, z) || !Open(x, z + dz))
            {
                return -1;
            }

            x += dx;
            z += dz;
        }

        return -1;
    }

    private bool CanStep(int x, int z, int dx, int dz) =>
        Open(x + dx, z + dz) && (dx == 0 || dz == 0 || (Open(x + dx, z) && Open(x, z + dz)));

    /// <summary>
    /// Cells outside the grid count as blocked.
    /// </summary>
    private bool Open(int x, int z) => (uint)x < (uint)_grid.Width && (uint)z < (uint)_grid.Height && _walk[z * _grid.Width + x];

    /// <summary>
    /// Exact distance on an empty grid with diagonal steps of √2, so it never overestimates apart
    /// from rounding. For offsets 5 and 3: 8 - 0.586 · 3 = 6.243, which is three diagonals and two
    /// straight steps.
    /// </summary>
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
            // Tests the next point, not the current one: if it is hidden from the last kept point,
            // the current cell centre becomes a corner and the new place to look from.
            if (grid.TraceLine(ax, az, nx, nz) < 1f)
            {
                PointOf(i, ex, ez, out ax, out az);
                corners.Add(new Vector3(ax, y, az));
            }
        }

        // A path to the exact start point keeps a single corner.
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
        // Generations start at 1 because 0 is what fresh or cleared marks hold. Before the counter
        // could overflow, both mark arrays are wiped and counting restarts.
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
        // Moves larger parents down and writes the entry once, at its final place.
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

    /// <summary>
    /// Needs a non-empty heap, which the loop in Search ensures. The last entry refills the gap at
    /// the root, sinking while a child comes before it.
    /// </summary>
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
        /// <summary>
        /// Among equal estimates, the larger cost has less distance left, so the search heads for
        /// the goal. The cell index settles remaining ties, so the order doesn't hinge on when
        /// entries were pushed.
        /// </summary>
        public bool Before(HeapEntry other) =>
            Estimate < other.Estimate || (Estimate == other.Estimate && (Cost > other.Cost || (Cost == other.Cost && Cell < other.Cell)));
    }
}
