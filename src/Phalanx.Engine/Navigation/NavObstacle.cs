using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// Blocks the cells under its footprint while it is active and enabled (a standing pillar); disabling it frees them
/// at once. Cells are carved when the distance from their centre to the footprint is below the grid's agent radius
/// (at least half a cell, so a small footprint still blocks its cell). Agents whose path crossed a changed cell
/// re-plan on their next step. Moving the object re-carves in the next simulation step.
/// </summary>
public sealed class NavObstacle : Component
{
    private readonly List<int> _carved = new();
    private NavigationSystem? _system;
    private NavGrid? _carvedGrid;
    private int _carvedTransformVersion = -1;
    private NavObstacleShape _shape;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private bool _dirty;

    public NavObstacleShape Shape
    {
        get => _shape;
        set => Change(ref _shape, value);
    }

    /// <summary>Centre of the footprint in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Box size; x and z are used, scaled by the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    /// <summary>Circle radius, scaled by the larger of the object's x and z scale.</summary>
    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    /// <summary>Cells currently carved by this obstacle, as indices z · width + x of its grid.</summary>
    public IReadOnlyList<int> CarvedCells => _carved;

    internal void CarveInto(NavGrid? grid)
    {
        Uncarve();
        _dirty = false;
        _carvedTransformVersion = Transform.Version;
        if (grid is null)
        {
            return;
        }

        _carvedGrid = grid;
        CollectCells(grid);
        foreach (var cell in _carved)
        {
            grid.AddCarve(cell, 1);
        }
    }

    internal void Uncarve()
    {
        if (_carvedGrid is not null)
        {
            foreach (var cell in _carved)
            {
                _carvedGrid.AddCarve(cell, -1);
            }
        }

        _carved.Clear();
        _carvedGrid = null;
    }

    internal void RefreshCarve(NavGrid? grid)
    {
        if (_dirty || _carvedTransformVersion != Transform.Version || _carvedGrid != grid)
        {
            CarveInto(grid);
        }
    }

    protected internal override void OnBecameActive()
    {
        _system = World.GetService<NavigationSystem>();
        _system?.Register(this);
    }

    protected internal override void OnBecameInactive() => _system?.Unregister(this);

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }

    private void CollectCells(NavGrid grid)
    {
        var center = Transform.TransformPoint(_center);
        var scale = Transform.LossyScale;
        var forward = Transform.Forward;
        var yaw = new Vector2(forward.X, forward.Z);
        yaw = yaw.LengthSquared() > 1e-12f ? Vector2.Normalize(yaw) : Vector2.UnitY;
        var reach = MathF.Max(grid.AgentRadius, grid.CellSize * 0.5f);
        var halfX = MathF.Abs(_size.X * scale.X) * 0.5f;
        var halfZ = MathF.Abs(_size.Z * scale.Z) * 0.5f;
        var radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var extent = (_shape == NavObstacleShape.Circle ? radius : MathF.Sqrt(halfX * halfX + halfZ * halfZ)) + reach;
        var x0 = Math.Max(0, grid.CellX(center.X - extent));
        var x1 = Math.Min(grid.Width - 1, grid.CellX(center.X + extent));
        var z0 = Math.Max(0, grid.CellZ(center.Z - extent));
        var z1 = Math.Min(grid.Height - 1, grid.CellZ(center.Z + extent));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = grid.GetCellCenter(x, z);
                var dx = c.X - center.X;
                var dz = c.Z - center.Z;
                float distance;
                if (_shape == NavObstacleShape.Circle)
                {
                    distance = MathF.Sqrt(dx * dx + dz * dz) - radius;
                }
                else
                {
                    // Into the box's frame: local z along the object's forward, local x to its right.
                    var lx = MathF.Abs(dx * yaw.Y - dz * yaw.X) - halfX;
                    var lz = MathF.Abs(dx * yaw.X + dz * yaw.Y) - halfZ;
                    distance = MathF.Sqrt(MathF.Max(lx, 0f) * MathF.Max(lx, 0f) + MathF.Max(lz, 0f) * MathF.Max(lz, 0f));
                    if (lx <= 0f && lz <= 0f)
                    {
                        distance = -1f;
                    }
                }

                if (distance < reach)
                {
                    _carved.Add(z * grid.Width + x);
                }
            }
        }
    }
}
