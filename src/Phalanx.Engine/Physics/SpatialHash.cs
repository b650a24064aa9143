using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// Uniform grid on the x–z plane, hashed into a power-of-two bucket table so the level needs no fixed
/// extent. Each collider owns a proxy slot and sits in every cell its bounds cover; colliders spanning too
/// many cells live in a short list that every search walks. The entries are counting-sorted by bucket into
/// one array, so a search reads each bucket as a contiguous run.
/// <para>
/// Changes between rebuilds are cheap: a new collider, or one that crossed into other cells, goes on a
/// loose list that every search walks too (its stale entries are filtered by the bounds test); a removed
/// collider's slot is blanked and only reused after the next rebuild, when no entry points at it any more.
/// The grid is rebuilt once the loose list grows past a small share of the colliders, and at each physics step.
/// </para>
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>A collider covering more cells than this is kept out of the grid.</summary>
    private const int MaxCellsPerCollider = 64;

    private readonly List<int> _large = new();
    private readonly List<int> _loose = new();

    // Layers that may have a collider on the large or loose list (only ever widened between rebuilds), so a
    // search on other layers skips both lists: moving crowds keep the loose list full of their own layer.
    private uint _sideLayers;
    private readonly Stack<int> _free = new();
    private readonly List<int> _released = new();
    private ColliderProxy[] _proxies = new ColliderProxy[256];

    // Shape copies apart from the proxies: the proxies stay small for the filtering, and the narrow
    // tests still read a dense array rather than the collider objects.
    private WorldShape[] _shapes = new WorldShape[256];
    private int _slotCount;
    private int _liveCount;
    private int[] _stamps = new int[256];
    private int[] _bucketStart = new int[1025];
    private int[] _cursor = new int[1024];
    private int _mask = 1023;
    private uint _layersInGrid;
    private readonly CellExtent[] _layerExtents = new CellExtent[32];
    private Entry[] _entries = new Entry[256];
    private float _invCellSize;
    private int _minCellX;
    private int _minCellZ;
    private int _maxCellX;
    private int _maxCellZ;

    public SpatialHash(float cellSize) => CellSize = cellSize;

    public float CellSize
    {
        get => 1f / _invCellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The cell size must be a positive number.");
            }

            _invCellSize = 1f / value;
        }
    }

    /// <summary>Colliders added, removed or moved across cells since the last rebuild.</summary>
    public bool HasPendingChanges => _loose.Count > 0 || _released.Count > 0;

    /// <summary>
    /// True when the loose list costs searches more than a rebuild would: past a small share of the
    /// colliders, or when blanked slots pile up.
    /// </summary>
    public bool ShouldRebuild => _loose.Count > 16 + (_liveCount >> 5) || _released.Count > 64 + (_liveCount >> 2);

    /// <summary>The cells a box covers; false when it is too large (or too far out) for the grid.</summary>
    public bool CellRange(in BoundingBox box, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        var fMinX = MathF.Floor(box.Min.X * _invCellSize);
        var fMinZ = MathF.Floor(box.Min.Z * _invCellSize);
        var fMaxX = MathF.Floor(box.Max.X * _invCellSize);
        var fMaxZ = MathF.Floor(box.Max.Z * _invCellSize);
        if (!(fMaxX - fMinX < MaxCellsPerCollider && fMaxZ - fMinZ < MaxCellsPerCollider) || MathF.Abs(fMinX) > 1e8f || MathF.Abs(fMinZ) > 1e8f)
        {
            minX = minZ = 0;
            maxX = maxZ = -1;
            return false;
        }

        minX = (int)fMinX;
        minZ = (int)fMinZ;
        maxX = (int)fMaxX;
        maxZ = (int)fMaxZ;
        if ((maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerCollider)
        {
            maxX = minX - 1;
            return false;
        }

        return true;
    }

    /// <summary>Gives a new collider a slot; searches find it through the loose list until the next rebuild.</summary>
    public void Add(Collider c)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            slot = _slotCount++;
            if (slot == _proxies.Length)
            {
                Array.Resize(ref _proxies, _proxies.Length * 2);
                Array.Resize(ref _stamps, _proxies.Length);
                Array.Resize(ref _shapes, _proxies.Length);
            }
        }

        c.ProxyIndex = slot;
        _liveCount++;
        ref var p = ref _proxies[slot];
        p = default;
        p.LooseIndex = -1;
        Fill(ref p, slot, c);
        MakeLoose(slot);
    }

    /// <summary>Blanks the collider's slot so no search visits it; the slot is reused after the next rebuild.</summary>
    public void Remove(Collider c)
    {
        var slot = c.ProxyIndex;
        if (slot < 0)
        {
            return;
        }

        ref var p = ref _proxies[slot];
        if (p.LooseIndex >= 0)
        {
            var last = _loose[^1];
            _loose[p.LooseIndex] = last;
            _proxies[last].LooseIndex = p.LooseIndex;
            _loose.RemoveAt(_loose.Count - 1);
        }

        p = default;
        p.LooseIndex = -1;
        _shapes[slot] = default;
        _released.Add(slot);
        _liveCount--;
        c.ProxyIndex = -1;
    }

    /// <summary>Copies one collider's shape, bounds, layer and trigger flag into its slot.</summary>
    public void Update(Collider c, bool cellsChanged)
    {
        var slot = c.ProxyIndex;
        if (slot < 0)
        {
            return;
        }

        ref var p = ref _proxies[slot];
        var layerBit = p.LayerBit;
        Fill(ref p, slot, c);
        if ((cellsChanged || p.LayerBit != layerBit) && p.LooseIndex < 0)
        {
            MakeLoose(slot);
        }

        if (p.LooseIndex >= 0)
        {
            _sideLayers |= p.LayerBit;
        }
    }

    /// <summary>Refills the grid from every live slot and its collider's cell range.</summary>
    public void Rebuild()
    {
        for (var i = 0; i < _loose.Count; i++)
        {
            _proxies[_loose[i]].LooseIndex = -1;
        }

        _loose.Clear();
        for (var i = 0; i < _released.Count; i++)
        {
            _free.Push(_released[i]);
        }

        _released.Clear();
        _large.Clear();
        _sideLayers = 0;
        _layersInGrid = 0;
        Array.Fill(_layerExtents, CellExtent.Empty);
        _minCellX = _minCellZ = int.MaxValue;
        _maxCellX = _maxCellZ = int.MinValue;
        var entries = 0;
        for (var i = 0; i < _slotCount; i++)
        {
            var c = _proxies[i].Collider;
            if (c is null)
            {
                continue;
            }

            if (c.CellMaxX < c.CellMinX)
            {
                _large.Add(i);
                _sideLayers |= _proxies[i].LayerBit;
                continue;
            }

            entries += (c.CellMaxX - c.CellMinX + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        }

        var tableSize = 1024;
        while (tableSize < entries * 2)
        {
            tableSize <<= 1;
        }

        if (_cursor.Length < tableSize)
        {
            _cursor = new int[tableSize];
            _bucketStart = new int[tableSize + 1];
        }

        _mask = _cursor.Length - 1;
        if (_entries.Length < entries)
        {
            _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
        }

        // Counting sort by bucket: count, prefix sums, then place.
        Array.Clear(_bucketStart);
        for (var i = 0; i < _slotCount; i++)
        {
            var c = _proxies[i].Collider;
            if (c is null || c.CellMaxX < c.CellMinX)
            {
                continue;
            }

            var layer = LayerOf(i);
            _layersInGrid |= 1u << layer;
            for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    _bucketStart[(LayerHash(Hash(x, z), layer) & _mask) + 1]++;
                }
            }

            _minCellX = Math.Min(_minCellX, c.CellMinX);
            _minCellZ = Math.Min(_minCellZ, c.CellMinZ);
            _maxCellX = Math.Max(_maxCellX, c.CellMaxX);
            _maxCellZ = Math.Max(_maxCellZ, c.CellMaxZ);
            _layerExtents[layer].Include(c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);
        }

        for (var b = 0; b <= _mask; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
            _cursor[b] = _bucketStart[b];
        }

        for (var i = 0; i < _slotCount; i++)
        {
            var c = _proxies[i].Collider;
            if (c is null)
            {
                continue;
            }

            var layer = LayerOf(i);
            for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    _entries[_cursor[LayerHash(Hash(x, z), layer) & _mask]++] = new Entry(i, x, z, layer);
                }
            }
        }
    }

    private int LayerOf(int slot) => BitOperations.TrailingZeroCount(_proxies[slot].LayerBit);

    private void Fill(ref ColliderProxy p, int slot, Collider c)
    {
        var obj = c.SceneObject;
        p.Collider = c;
        _shapes[slot] = c.Shape;
        p.Bounds = c.Shape.Bounds;
        p.LayerBit = 1u << obj.Layer;
        p.ObjectId = obj.Id;
        p.IsTrigger = c.IsTrigger;
    }

    private void MakeLoose(int slot)
    {
        _proxies[slot].LooseIndex = _loose.Count;
        _sideLayers |= _proxies[slot].LayerBit;
        _loose.Add(slot);
    }

    /// <summary>Visits every collider whose cells meet the box's cells (a superset of the overlapping ones).</summary>
    public void Query<TVisitor>(in BoundingBox box, int layerMask, int stamp, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        if (!CellRange(box, out var minX, out var minZ, out var maxX, out var maxZ))
        {
            // Larger than the grid serves well: a plain scan costs less than walking the cells.
            VisitAll(stamp, ref visitor);
            return;
        }

        VisitLarge(unchecked((uint)layerMask), stamp, ref visitor);
        var layers = unchecked((uint)layerMask) & _layersInGrid;
        if (layers == 0)
        {
            return;
        }

        // Layer by layer, each clipped to the cells its colliders occupy, so a sparse layer costs little.
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            ref readonly var extent = ref _layerExtents[layer];
            var x0 = Math.Max(minX, extent.MinX);
            var z0 = Math.Max(minZ, extent.MinZ);
            var x1 = Math.Min(maxX, extent.MaxX);
            var z1 = Math.Min(maxZ, extent.MaxZ);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    VisitCell(x, z, 1u << layer, stamp, ref visitor);
                }
            }
        }
    }

    /// <summary>Walks the cells a ray crosses, nearest first, and stops once the best hit cannot improve.</summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, int stamp, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        VisitLarge(unchecked((uint)layerMask), stamp, ref visitor);
        var layers = unchecked((uint)layerMask) & _layersInGrid;
        if (_minCellX > _maxCellX || layers == 0)
        {
            return;
        }

        // Clip the ray to the occupied cells, so an endless ray or a far origin walks no empty cells.
        var cell = 1f / _invCellSize;
        var lo = new Vector2(_minCellX * cell, _minCellZ * cell);
        var hi = new Vector2((_maxCellX + 1) * cell, (_maxCellZ + 1) * cell);
        var o = new Vector2(origin.X, origin.Z);
        var d = new Vector2(direction.X, direction.Z);
        var tEnter = 0f;
        var tLeave = maxDistance;
        if (!Clip(o.X, d.X, lo.X, hi.X, ref tEnter, ref tLeave) || !Clip(o.Y, d.Y, lo.Y, hi.Y, ref tEnter, ref tLeave))
        {
            return;
        }

        var start = o + d * tEnter;
        var cx = Math.Clamp((int)MathF.Floor(start.X * _invCellSize), _minCellX, _maxCellX);
        var cz = Math.Clamp((int)MathF.Floor(start.Y * _invCellSize), _minCellZ, _maxCellZ);
        var stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepZ = d.Y > 0f ? 1 : d.Y < 0f ? -1 : 0;
        var tMaxX = stepX == 0 ? float.PositiveInfinity : (((cx + (stepX > 0 ? 1 : 0)) * cell) - o.X) / d.X;
        var tMaxZ = stepZ == 0 ? float.PositiveInfinity : (((cz + (stepZ > 0 ? 1 : 0)) * cell) - o.Y) / d.Y;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(d.X);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : cell / MathF.Abs(d.Y);
        while (true)
        {
            VisitCell(cx, cz, layers, stamp, ref visitor);
            var tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), tLeave);
            if (visitor.BestDistance <= tExit || tExit >= tLeave)
            {
                return;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (cx < _minCellX || cx > _maxCellX || cz < _minCellZ || cz > _maxCellZ)
            {
                return;
            }
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float tEnter, ref float tLeave)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return o >= lo && o <= hi;
        }

        var t1 = (lo - o) / d;
        var t2 = (hi - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tEnter = MathF.Max(tEnter, t1);
        tLeave = MathF.Min(tLeave, t2);
        return tEnter <= tLeave;
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private static int LayerHash(int cellHash, int layer) => cellHash ^ (layer * 83492791);

    // One bucket run per layer asked for: a search on one layer never walks the other layers' crowds.
    private void VisitCell<TVisitor>(int x, int z, uint layers, int stamp, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        var cellHash = Hash(x, z);
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var bucket = LayerHash(cellHash, layer) & _mask;
            var end = _bucketStart[bucket + 1];
            for (var i = _bucketStart[bucket]; i < end; i++)
            {
                ref readonly var e = ref _entries[i];
                if (e.CellX != x || e.CellZ != z || e.Layer != layer || _stamps[e.Proxy] == stamp || _proxies[e.Proxy].Collider is null)
                {
                    continue;
                }

                _stamps[e.Proxy] = stamp;
                visitor.Visit(ref _proxies[e.Proxy], _shapes[e.Proxy]);
            }
        }
    }

    // The large colliders and the loose ones (new, or moved across cells since the last rebuild).
    private void VisitLarge<TVisitor>(uint layers, int stamp, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        if ((layers & _sideLayers) == 0)
        {
            return;
        }

        VisitSlots(_large, stamp, ref visitor);
        VisitSlots(_loose, stamp, ref visitor);
    }

    private void VisitSlots<TVisitor>(List<int> slots, int stamp, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var index = slots[i];
            if (_stamps[index] != stamp && _proxies[index].Collider is not null)
            {
                _stamps[index] = stamp;
                visitor.Visit(ref _proxies[index], _shapes[index]);
            }
        }
    }

    private void VisitAll<TVisitor>(int stamp, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        for (var i = 0; i < _slotCount; i++)
        {
            if (_stamps[i] != stamp && _proxies[i].Collider is not null)
            {
                _stamps[i] = stamp;
                visitor.Visit(ref _proxies[i], _shapes[i]);
            }
        }
    }

    private readonly record struct Entry(int Proxy, int CellX, int CellZ, int Layer);

    private struct CellExtent
    {
        public static readonly CellExtent Empty = new() { MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue };

        public int MinX;
        public int MinZ;
        public int MaxX;
        public int MaxZ;

        public void Include(int minX, int minZ, int maxX, int maxZ)
        {
            MinX = Math.Min(MinX, minX);
            MinZ = Math.Min(MinZ, minZ);
            MaxX = Math.Max(MaxX, maxX);
            MaxZ = Math.Max(MaxZ, maxZ);
        }
    }
}
