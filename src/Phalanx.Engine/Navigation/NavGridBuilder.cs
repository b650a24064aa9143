using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// Collects the walkable cells of a level (floor cells, minus obstacle cells) and builds a <see cref="NavGrid"/>.
/// Cell (x, z) covers [origin.x + x·size, origin.x + (x+1)·size) × [origin.z + z·size, origin.z + (z+1)·size).
/// Every cell starts blocked.
/// </summary>
public sealed class NavGridBuilder
{
    private readonly bool[] _walkable;

    public NavGridBuilder(Vector3 origin, float cellSize, int width, int height)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number.");
        }

        if (width <= 0 || height <= 0 || (long)width * height > 16_000_000)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid of {width} x {height} cells cannot be built.");
        }

        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        _walkable = new bool[width * height];
    }

    public Vector3 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public bool this[int x, int z]
    {
        get => _walkable[Index(x, z)];
        set => _walkable[Index(x, z)] = value;
    }

    /// <summary>Marks the cells whose centre lies inside the rectangle (world units).</summary>
    public NavGridBuilder SetRect(NavRect rect, bool walkable)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling((rect.MinX - Origin.X) / CellSize - 0.5f));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((rect.MaxX - Origin.X) / CellSize - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Ceiling((rect.MinZ - Origin.Z) / CellSize - 0.5f));
        var z1 = Math.Min(Height - 1, (int)MathF.Floor((rect.MaxZ - Origin.Z) / CellSize - 0.5f));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                _walkable[z * Width + x] = walkable;
            }
        }

        return this;
    }

    /// <summary>Asks the callback about every cell centre (x, z in world units), row by row.</summary>
    public NavGridBuilder Fill(Func<float, float, bool> isWalkable)
    {
        for (var z = 0; z < Height; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                _walkable[z * Width + x] = isWalkable(Origin.X + (x + 0.5f) * CellSize, Origin.Z + (z + 0.5f) * CellSize);
            }
        }

        return this;
    }

    /// <summary>
    /// Builds the grid. Cells whose centre lies closer than <paramref name="agentRadius"/> to a blocked cell or to
    /// the grid's edge are blocked too, so an agent centre kept on walkable cells keeps its body off the walls.
    /// </summary>
    public NavGrid Build(float agentRadius = 0f)
    {
        if (!(agentRadius >= 0f) || float.IsInfinity(agentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "The agent radius must be zero or positive.");
        }

        return new NavGrid(Origin, CellSize, Width, Height, Erode(agentRadius), agentRadius);
    }

    private bool[] Erode(float radius)
    {
        var result = (bool[])_walkable.Clone();
        var reach = (int)MathF.Ceiling(radius / CellSize + 0.5f);
        if (radius <= CellSize * 0.5f)
        {
            return result;
        }

        // Offsets of the cells whose square lies within the radius of a cell centre.
        var offsets = new List<(int Dx, int Dz)>();
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var gx = MathF.Max(0f, (MathF.Abs(dx) - 0.5f) * CellSize);
                var gz = MathF.Max(0f, (MathF.Abs(dz) - 0.5f) * CellSize);
                if ((dx != 0 || dz != 0) && gx * gx + gz * gz < radius * radius)
                {
                    offsets.Add((dx, dz));
                }
            }
        }

        for (var z = 0; z < Height; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (!_walkable[z * Width + x])
                {
                    continue;
                }

                foreach (var (dx, dz) in offsets)
                {
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Height || !_walkable[nz * Width + nx])
                    {
                        result[z * Width + x] = false;
                        break;
                    }
                }
            }
        }

        return result;
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside a grid of {Width} x {Height}.");
        }

        return z * Width + x;
    }
}
