using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// The walkable area of a level: a grid of square cells over the ground plane (x–z) at the height of its origin.
/// A cell is walkable when the level marks it walkable (already eroded by the agent radius) and no enabled
/// obstacle carves it. Queries reuse buffers held by the grid, so a grid serves one thread.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _static;
    private readonly ushort[] _carve;
    private readonly bool[] _walkable;
    private readonly ulong[] _rowBits;
    private readonly ulong[] _columnBits;
    private readonly float _inset;
    private int[]? _components;
    private int[]? _floodStack;
    private int _componentsVersion = -1;
    private int[]? _blockedSums;
    private int _blockedSumsVersion = -1;
    private NavPathfinder? _pathfinder;

    internal NavGrid(Vector3 origin, float cellSize, int width, int height, bool[] walkable, float agentRadius)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        AgentRadius = agentRadius;
        _static = walkable;
        _carve = new ushort[walkable.Length];
        _walkable = (bool[])walkable.Clone();
        RowWords = (width + 63) >> 6;
        ColumnWords = (height + 63) >> 6;
        _rowBits = new ulong[height * RowWords];
        _columnBits = new ulong[width * ColumnWords];
        for (var i = 0; i < walkable.Length; i++)
        {
            if (walkable[i])
            {
                SetBits(i, true);
            }
        }
        _inset = cellSize * 1e-3f;
        SnapDistance = cellSize * 4f;
    }

    /// <summary>World position of the corner of cell (0, 0); its y is the height of the walkable area.</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Height { get; }

    /// <summary>The radius the walls were eroded by and obstacles are inflated by.</summary>
    public float AgentRadius { get; }

    /// <summary>Height of the walkable area; points returned by queries lie at it.</summary>
    public float Y => Origin.Y;

    /// <summary>How far a path start or an agent off the walkable area is pulled back onto it.</summary>
    public float SnapDistance { get; set; }

    /// <summary>Increments whenever carving changes walkability; paths computed before are stale.</summary>
    public int Version { get; private set; }

    public NavRect Bounds => new(Origin.X, Origin.Z, Origin.X + Width * CellSize, Origin.Z + Height * CellSize);

    /// <summary>Builds a grid from walkable[x, z] (true = walkable).</summary>
    public static NavGrid FromWalkable(Vector3 origin, float cellSize, bool[,] walkable, float agentRadius = 0f)
    {
        var builder = new NavGridBuilder(origin, cellSize, walkable.GetLength(0), walkable.GetLength(1));
        for (var z = 0; z < builder.Height; z++)
        {
            for (var x = 0; x < builder.Width; x++)
            {
                builder[x, z] = walkable[x, z];
            }
        }

        return builder.Build(agentRadius);
    }

    /// <summary>A grid whose every cell is walkable (open ground; tests and tools).</summary>
    public static NavGrid Open(Vector3 origin, float cellSize, int width, int height, float agentRadius = 0f) =>
        new NavGridBuilder(origin, cellSize, width, height).SetRect(new NavRect(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue), true).Build(agentRadius);

    public bool IsCellWalkable(int x, int z) =>
        (uint)x < (uint)Width && (uint)z < (uint)Height && IsIndexWalkable(z * Width + x);

    /// <summary>Whether the horizontal position lies on a walkable cell (the height is ignored).</summary>
    public bool IsWalkable(Vector3 point) => TryGetCell(point, out var x, out var z) && IsIndexWalkable(z * Width + x);

    /// <summary>How many enabled obstacles carve the cell.</summary>
    public int GetCarveCount(int x, int z) => _carve[CheckedIndex(x, z)];

    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        var fx = MathF.Floor((point.X - Origin.X) / CellSize);
        var fz = MathF.Floor((point.Z - Origin.Z) / CellSize);
        if (fx >= 0f && fz >= 0f && fx < Width && fz < Height)
        {
            x = (int)fx;
            z = (int)fz;
            return true;
        }

        x = fx is > int.MinValue and < int.MaxValue ? (int)fx : -1;
        z = fz is > int.MinValue and < int.MaxValue ? (int)fz : -1;
        return false;
    }

    public Vector3 GetCellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> (measured in 3D, so a point above the ground
    /// counts its height). Among equally near cells the nearer ring around the point wins, then the lower z, then the
    /// lower x. Returns false, with <paramref name="hit"/> at the point, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        var dy = point.Y - Origin.Y;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || MathF.Abs(dy) > maxDistance)
        {
            return false;
        }

        var budget = MathF.Sqrt(maxDistance * maxDistance - dy * dy);
        if (!TryNearestWalkable(point.X, point.Z, budget, out var hx, out var hz))
        {
            return false;
        }

        hit = new Vector3(hx, Origin.Y, hz);
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the cells. Returns true when
    /// a blocked cell (or the grid's edge) stops it, with <paramref name="hit"/> the last walkable point before it;
    /// false when the whole line is walkable, with <paramref name="hit"/> at <paramref name="to"/>. A line through a
    /// cell corner is blocked when either cell beside the corner is.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        var t = TraceLine(from.X, from.Z, to.X, to.Z);
        if (t >= 1f)
        {
            hit = new Vector3(to.X, Origin.Y, to.Z);
            return false;
        }

        var length = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
        var back = length > 0f ? MathF.Max(0f, t - _inset / length) : 0f;
        hit = new Vector3(from.X + (to.X - from.X) * back, Origin.Y, from.Z + (to.Z - from.Z) * back);
        if (t > 0f && !IsWalkable(hit))
        {
            hit = new Vector3(from.X, Origin.Y, from.Z);
        }

        return true;
    }

    /// <summary>
    /// Finds a path with A* over the cells (8 neighbours, no cutting past a blocked corner) and straightens it by line
    /// of sight. <paramref name="corners"/> is cleared and filled with the start, the turning points and the end.
    /// A start off the walkable area is pulled onto it within <see cref="SnapDistance"/>. A goal that cannot be
    /// reached (blocked, walled off, off the grid) gives a <see cref="NavPathStatus.Partial"/> path to the reachable
    /// point nearest to it. Allocates nothing once the grid's buffers exist.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        PathSearches++;
        _pathfinder ??= new NavPathfinder(this);
        return _pathfinder.FindPath(from, to, corners);
    }

    /// <summary>
    /// Where a body at <paramref name="from"/> ends after a displacement kept on the walkable area: the move goes in
    /// steps below half a cell, each axis stopping at a blocked cell's edge, so a move into a wall slides along it.
    /// A start off the walkable area does not move.
    /// </summary>
    public Vector3 ConstrainMove(Vector3 from, Vector3 displacement)
    {
        if (!TryGetCell(from, out var cx, out var cz) || !IsIndexWalkable(cz * Width + cx) || !float.IsFinite(displacement.X) || !float.IsFinite(displacement.Z))
        {
            return from;
        }

        float px = from.X, pz = from.Z;
        var length = MathF.Sqrt(displacement.X * displacement.X + displacement.Z * displacement.Z);
        var steps = Math.Min(1_000_000, Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.45f))));
        var sx = displacement.X / steps;
        var sz = displacement.Z / steps;
        for (var i = 0; i < steps; i++)
        {
            var nx = px + sx;
            var ncx = CellX(nx);
            if (ncx != cx)
            {
                if (IsCellWalkable(ncx, cz))
                {
                    cx = ncx;
                }
                else
                {
                    nx = sx > 0f ? MathF.Max(px, Origin.X + (cx + 1) * CellSize - _inset) : MathF.Min(px, Origin.X + cx * CellSize + _inset);
                    if (CellX(nx) != cx)
                    {
                        nx = px;
                    }
                }
            }

            px = nx;
            var nz = pz + sz;
            var ncz = CellZ(nz);
            if (ncz != cz)
            {
                if (IsCellWalkable(cx, ncz))
                {
                    cz = ncz;
                }
                else
                {
                    nz = sz > 0f ? MathF.Max(pz, Origin.Z + (cz + 1) * CellSize - _inset) : MathF.Min(pz, Origin.Z + cz * CellSize + _inset);
                    if (CellZ(nz) != cz)
                    {
                        nz = pz;
                    }
                }
            }

            pz = nz;
        }

        return new Vector3(px, Origin.Y, pz);
    }

    /// <summary>How many path searches the grid has run; tests tell a search from a kept path by it.</summary>
    internal int PathSearches { get; private set; }

    internal bool IsIndexWalkable(int index) => _walkable[index];

    /// <summary>Walkability by cell index (z · width + x), carving included; read by the path search.</summary>
    internal bool[] WalkableCells => _walkable;

    /// <summary>Walkability packed 64 cells a word, row by row (bit x of row z), for the path search's scans.</summary>
    internal ulong[] RowBits => _rowBits;

    /// <summary>The same packed column by column (bit z of column x).</summary>
    internal ulong[] ColumnBits => _columnBits;

    internal int RowWords { get; }

    internal int ColumnWords { get; }

    internal int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);

    internal int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / CellSize);

    internal void AddCarve(int index, int delta)
    {
        var before = _carve[index];
        var after = before + delta;
        if (after < 0 || after > ushort.MaxValue)
        {
            throw new InvalidOperationException($"Carve count of cell {index} would become {after}.");
        }

        _carve[index] = (ushort)after;
        if ((before == 0) != (after == 0) && _static[index])
        {
            _walkable[index] = after == 0;
            SetBits(index, after == 0);
            Version++;
        }
    }

    /// <summary>Connected region of a walkable cell; cells of one region reach each other.</summary>
    internal int GetComponent(int index)
    {
        if (_componentsVersion != Version || _components is null)
        {
            LabelComponents();
        }

        return _components![index];
    }

    /// <summary>The nearest point, inset into a walkable cell, within the horizontal budget.</summary>
    internal bool TryNearestWalkable(float px, float pz, float budget, out float hx, out float hz)
    {
        hx = px;
        hz = pz;
        var cx = CellX(px);
        var cz = CellZ(pz);
        if (IsCellWalkable(cx, cz))
        {
            return true;
        }

        var best = float.PositiveInfinity;
        var maxRing = (int)MathF.Min(MathF.Ceiling(budget / CellSize) + 1f, Width + Height + 2 + MathF.Max(MathF.Abs(cx), MathF.Abs(cz)));
        for (var k = 1; k <= maxRing; k++)
        {
            var z0 = Math.Max(cz - k, 0);
            var z1 = Math.Min(cz + k, Height - 1);
            for (var z = z0; z <= z1; z++)
            {
                if (z == cz - k || z == cz + k)
                {
                    var x0 = Math.Max(cx - k, 0);
                    var x1 = Math.Min(cx + k, Width - 1);
                    for (var x = x0; x <= x1; x++)
                    {
                        Consider(x, z, px, pz, budget, ref best, ref hx, ref hz);
                    }
                }
                else
                {
                    if (cx - k >= 0 && cx - k < Width)
                    {
                        Consider(cx - k, z, px, pz, budget, ref best, ref hx, ref hz);
                    }

                    if (cx + k >= 0 && cx + k < Width)
                    {
                        Consider(cx + k, z, px, pz, budget, ref best, ref hx, ref hz);
                    }
                }
            }

            // Every cell of the next ring lies at least k cells away from the point.
            if (best <= k * CellSize)
            {
                break;
            }
        }

        return best <= budget;
    }

    internal void ClampIntoCell(int x, int z, float px, float pz, out float hx, out float hz)
    {
        var minX = Origin.X + x * CellSize;
        var minZ = Origin.Z + z * CellSize;
        hx = Math.Clamp(px, minX + _inset, minX + CellSize - _inset);
        hz = Math.Clamp(pz, minZ + _inset, minZ + CellSize - _inset);
    }

    /// <summary>Squared distance to the cell's square, exact, so that equally near cells tie exactly.</summary>
    internal float DistanceSquaredToCell(int x, int z, float px, float pz)
    {
        var minX = Origin.X + x * CellSize;
        var minZ = Origin.Z + z * CellSize;
        var dx = px - Math.Clamp(px, minX, minX + CellSize);
        var dz = pz - Math.Clamp(pz, minZ, minZ + CellSize);
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// The share (0–1) of the segment walkable from its start; 1 when the whole segment is. When every cell of the
    /// rectangle round the segment's cells is walkable the answer is 1 without walking the line: a crowd pushed
    /// about checks two thousand lines of sight a frame, and most cross open ground.
    /// </summary>
    internal float TraceLine(float ax, float az, float bx, float bz)
    {
        var x = (int)MathF.Floor((ax - Origin.X) / CellSize);
        var z = (int)MathF.Floor((az - Origin.Z) / CellSize);
        var endX = (int)MathF.Floor((bx - Origin.X) / CellSize);
        var endZ = (int)MathF.Floor((bz - Origin.Z) / CellSize);

        // The walk below visits cells between the two ends, at most one past them when rounding lets a step
        // through, and checks the cells beside a corner it passes exactly: a margin of two holds all of them.
        const int MARGIN = 2;
        int x0 = Math.Min(x, endX), x1 = Math.Max(x, endX), z0 = Math.Min(z, endZ), z1 = Math.Max(z, endZ);
        if (x0 >= MARGIN && z0 >= MARGIN && x1 < Width - MARGIN && z1 < Height - MARGIN &&
            IsRectWalkable(x0 - MARGIN, z0 - MARGIN, x1 + MARGIN, z1 + MARGIN))
        {
            return 1f;
        }

        return TraceLineCellByCell(ax, az, bx, bz);
    }

    /// <summary>The same answer as <see cref="TraceLine"/>, always found by walking the cells the segment crosses.</summary>
    internal float TraceLineCellByCell(float ax, float az, float bx, float bz)
    {
        var gx = (ax - Origin.X) / CellSize;
        var gz = (az - Origin.Z) / CellSize;
        var ex = (bx - Origin.X) / CellSize;
        var ez = (bz - Origin.Z) / CellSize;
        var x = (int)MathF.Floor(gx);
        var z = (int)MathF.Floor(gz);
        var endX = (int)MathF.Floor(ex);
        var endZ = (int)MathF.Floor(ez);
        if (!IsCellWalkable(x, z))
        {
            return 0f;
        }

        var dx = ex - gx;
        var dz = ez - gz;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var maxX = dx != 0f ? (dx > 0f ? x + 1 - gx : gx - x) * deltaX : float.PositiveInfinity;
        var maxZ = dz != 0f ? (dz > 0f ? z + 1 - gz : gz - z) * deltaZ : float.PositiveInfinity;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (maxX < maxZ)
            {
                if (maxX > 1f)
                {
                    break;
                }

                x += stepX;
                if (!IsCellWalkable(x, z))
                {
                    return maxX;
                }

                maxX += deltaX;
            }
            else if (maxZ < maxX)
            {
                if (maxZ > 1f)
                {
                    break;
                }

                z += stepZ;
                if (!IsCellWalkable(x, z))
                {
                    return maxZ;
                }

                maxZ += deltaZ;
            }
            else
            {
                // Exactly through a corner: both cells beside it must be walkable, then the diagonal one.
                if (maxX > 1f)
                {
                    break;
                }

                if (!IsCellWalkable(x + stepX, z) || !IsCellWalkable(x, z + stepZ) || !IsCellWalkable(x + stepX, z + stepZ))
                {
                    return maxX;
                }

                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
            }
        }

        return 1f;
    }

    /// <summary>Whether every cell of the rectangle (inclusive, inside the grid) is walkable, from the blocked-cell sums.</summary>
    private bool IsRectWalkable(int x0, int z0, int x1, int z1)
    {
        if (_blockedSumsVersion != Version || _blockedSums is null)
        {
            BuildBlockedSums();
        }

        var sums = _blockedSums!;
        var w = Width + 1;
        return sums[((z1 + 1) * w) + x1 + 1] - sums[(z0 * w) + x1 + 1] - sums[((z1 + 1) * w) + x0] + sums[(z0 * w) + x0] == 0;
    }

    // Sums[z * (Width + 1) + x] counts the blocked cells in [0, x) x [0, z); remade when carving changes the grid.
    private void BuildBlockedSums()
    {
        var w = Width + 1;
        var sums = _blockedSums ??= new int[w * (Height + 1)];
        for (var z = 0; z < Height; z++)
        {
            var row = 0;
            for (var x = 0; x < Width; x++)
            {
                row += _walkable[(z * Width) + x] ? 0 : 1;
                sums[((z + 1) * w) + x + 1] = sums[(z * w) + x + 1] + row;
            }
        }

        _blockedSumsVersion = Version;
    }

    private void Consider(int x, int z, float px, float pz, float budget, ref float best, ref float hx, ref float hz)
    {
        if (!IsIndexWalkable(z * Width + x))
        {
            return;
        }

        var d = MathF.Sqrt(DistanceSquaredToCell(x, z, px, pz));
        if (d < best && d <= budget)
        {
            best = d;
            ClampIntoCell(x, z, px, pz, out hx, out hz);
        }
    }

    private void LabelComponents()
    {
        var count = Width * Height;
        _components ??= new int[count];
        _floodStack ??= new int[count];
        Array.Fill(_components, -1);
        var next = 0;
        for (var start = 0; start < count; start++)
        {
            if (_components[start] >= 0 || !IsIndexWalkable(start))
            {
                continue;
            }

            // Diagonal steps need both orthogonal cells walkable, so 4-connectivity gives the same regions.
            var top = 0;
            _floodStack[top++] = start;
            _components[start] = next;
            while (top > 0)
            {
                var cell = _floodStack[--top];
                var x = cell % Width;
                if (x > 0)
                {
                    Push(cell - 1, next, ref top);
                }

                if (x < Width - 1)
                {
                    Push(cell + 1, next, ref top);
                }

                if (cell >= Width)
                {
                    Push(cell - Width, next, ref top);
                }

                if (cell < count - Width)
                {
                    Push(cell + Width, next, ref top);
                }
            }

            next++;
        }

        _componentsVersion = Version;
    }

    private void Push(int cell, int label, ref int top)
    {
        if (_components![cell] < 0 && IsIndexWalkable(cell))
        {
            _components[cell] = label;
            _floodStack![top++] = cell;
        }
    }

    private void SetBits(int index, bool walkable)
    {
        var x = index % Width;
        var z = index / Width;
        ref var row = ref _rowBits[z * RowWords + (x >> 6)];
        ref var column = ref _columnBits[x * ColumnWords + (z >> 6)];
        if (walkable)
        {
            row |= 1UL << (x & 63);
            column |= 1UL << (z & 63);
        }
        else
        {
            row &= ~(1UL << (x & 63));
            column &= ~(1UL << (z & 63));
        }
    }

    private int CheckedIndex(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside a grid of {Width} x {Height}.");
        }

        return z * Width + x;
    }
}
