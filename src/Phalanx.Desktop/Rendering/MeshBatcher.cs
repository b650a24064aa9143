using System.Numerics;
using System.Runtime.InteropServices;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Sorts a frame's mesh draws into runs of one mesh (kind and detail level) and one material (a counting sort
/// into reused arrays, so a steady frame allocates nothing). Each run becomes one instanced draw. An object
/// whose bounds cover fewer than <see cref="CoarseBelowPixels"/> pixels on screen gets the coarse level, and
/// one whose bounding sphere lies wholly outside the camera's view is left out: a software rasteriser pays
/// for every vertex it is given, seen or not.
/// </summary>
internal sealed class MeshBatcher
{
    public const int KindCount = (int)MeshKind.Model;
    public const int SlotCount = KindCount * LowPolyMeshes.LevelCount;
    public const float CoarseBelowPixels = 48f;

    private readonly InstanceData[][] _instances = new InstanceData[SlotCount][];
    private readonly int[] _kindCounts = new int[SlotCount];
    private int[] _runCounts = new int[SlotCount * 8];
    private int[] _runStarts = new int[SlotCount * 8];
    private int[] _runFill = new int[SlotCount * 8];
    private bool[] _runSeeThrough = new bool[SlotCount * 8];

    // Each draw's slot from the counting pass (-1: left out), so the filling pass does not test it again.
    private int[] _drawSlots = new int[256];
    private int _materialCount = 8;
    private int _liveMaterials;

    // The six planes of the view (normal and offset, inside where the dot is at least zero), when culling.
    private readonly Vector4[] _planes = new Vector4[6];
    private bool _culling;

    public MeshBatcher()
    {
        for (var k = 0; k < SlotCount; k++)
        {
            _instances[k] = new InstanceData[64];
        }
    }

    /// <summary>Draws of model meshes in the last frame; they are not drawn yet.</summary>
    public int SkippedModels { get; private set; }

    /// <summary>Slot of a mesh kind at a detail level.</summary>
    public static int Slot(MeshKind kind, int level) => (int)kind * LowPolyMeshes.LevelCount + level;

    public InstanceData[] Instances(int slot) => _instances[slot];

    public int Count(int slot) => _kindCounts[slot];

    /// <summary>First instance and length of the run of one slot and material.</summary>
    public (int Start, int Count) Run(int slot, int material)
    {
        var i = slot * _materialCount + material;
        return (_runStarts[i], _runCounts[i]);
    }

    /// <summary>True when some instance of the run has a colour less than fully opaque, so it must be blended.</summary>
    public bool IsSeeThrough(int slot, int material) => _runSeeThrough[slot * _materialCount + material];

    /// <summary>Draws left out of the last frame because they lay outside the view.</summary>
    public int Culled { get; private set; }

    /// <param name="pixelsPerUnit">Screen pixels that one world unit covers at distance 1 from the camera.</param>
    /// <param name="viewProjection">The camera's view-projection in row-vector form with OpenGL's depth; null draws everything.</param>
    public void Build(List<MeshDraw> draws, int materialCount, Vector3 cameraPosition, float pixelsPerUnit, Matrix4x4? viewProjection = null)
    {
        SetPlanes(viewProjection);
        Culled = 0;
        EnsureMaterials(Math.Max(1, materialCount));
        _liveMaterials = materialCount;
        Array.Clear(_kindCounts);
        Array.Clear(_runCounts, 0, SlotCount * _materialCount);
        Array.Clear(_runSeeThrough, 0, SlotCount * _materialCount);
        SkippedModels = 0;
        if (_drawSlots.Length < draws.Count)
        {
            _drawSlots = new int[Math.Max(draws.Count, _drawSlots.Length * 2)];
        }

        var all = CollectionsMarshal.AsSpan(draws);
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var d = ref all[i];
            _drawSlots[i] = -1;
            if (!IsBatched(d))
            {
                SkippedModels += d.Mesh == MeshKind.Model ? 1 : 0;
                continue;
            }

            if (!IsVisible(d))
            {
                Culled++;
                continue;
            }

            var slot = SlotOf(d, cameraPosition, pixelsPerUnit);
            _drawSlots[i] = slot;
            _kindCounts[slot]++;
            _runCounts[slot * _materialCount + d.MaterialIndex]++;
        }

        for (var k = 0; k < SlotCount; k++)
        {
            if (_instances[k].Length < _kindCounts[k])
            {
                _instances[k] = new InstanceData[Math.Max(_kindCounts[k], _instances[k].Length * 2)];
            }

            var start = 0;
            for (var m = 0; m < _materialCount; m++)
            {
                var i = k * _materialCount + m;
                _runStarts[i] = start;
                _runFill[i] = start;
                start += _runCounts[i];
            }
        }

        for (var i = 0; i < all.Length; i++)
        {
            var s = _drawSlots[i];
            if (s < 0)
            {
                continue;
            }

            ref readonly var d = ref all[i];
            var run = s * _materialCount + d.MaterialIndex;
            ref var slot = ref _instances[s][_runFill[run]++];
            slot.Transform = d.World;
            slot.Color = new Vector4(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
            _runSeeThrough[run] |= d.Color.A < 1f;
        }
    }

    /// <summary>Screen pixels one world unit covers at distance 1, for a window <paramref name="height"/> pixels high.</summary>
    public static float PixelsPerUnit(int height, float fieldOfViewDegrees) =>
        height * 0.5f / MathF.Tan(fieldOfViewDegrees * 0.5f * (MathF.PI / 180f));

    /// <summary>The detail level of an object whose largest axis is <paramref name="size"/> at a distance from the camera.</summary>
    public static int LevelFor(float size, float distance, float pixelsPerUnit) =>
        size * pixelsPerUnit / MathF.Max(distance, 1e-3f) < CoarseBelowPixels ? 1 : 0;

    /// <summary>True for the meshes whose coarse level has fewer faces; a box or a plane is one run whatever its size.</summary>
    public static bool HasCoarseLevel(MeshKind kind) => kind is not (MeshKind.Box or MeshKind.Plane);

    private static int SlotOf(in MeshDraw d, Vector3 cameraPosition, float pixelsPerUnit)
    {
        if (!HasCoarseLevel(d.Mesh))
        {
            return Slot(d.Mesh, 0);
        }

        var m = d.World;
        var scaleSq = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        var distance = Vector3.Distance(new Vector3(m.M41, m.M42, m.M43), cameraPosition);
        return Slot(d.Mesh, LevelFor(MathF.Sqrt(scaleSq), distance, pixelsPerUnit));
    }

    /// <summary>
    /// Planes from the view-projection's columns (clip = point times matrix): left w + x, right w - x, bottom
    /// w + y, top w - y, near w + z, far w - z, each scaled to a unit normal so distances are in world units.
    /// </summary>
    private void SetPlanes(Matrix4x4? viewProjection)
    {
        _culling = viewProjection is not null;
        if (viewProjection is not { } m)
        {
            return;
        }

        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = w + x;
        _planes[1] = w - x;
        _planes[2] = w + y;
        _planes[3] = w - y;
        _planes[4] = w + z;
        _planes[5] = w - z;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var length = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = length > 0f ? p / length : p;
        }
    }

    /// <summary>False when the mesh's bounding sphere lies wholly outside one plane of the view.</summary>
    private bool IsVisible(in MeshDraw d)
    {
        if (!_culling)
        {
            return true;
        }

        var m = d.World;
        var scaleSq = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

        // The built-in meshes fit a sphere of radius 1.25 about their origin (the capsule and cylinder, 1 across
        // and 2 high, reach 1.23), scaled by the largest axis.
        var radius = 1.25f * MathF.Sqrt(scaleSq);
        var centre = new Vector4(m.M41, m.M42, m.M43, 1f);
        for (var i = 0; i < 6; i++)
        {
            if (Vector4.Dot(_planes[i], centre) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private bool IsBatched(in MeshDraw d) =>
        d.Mesh < MeshKind.Model && d.MaterialIndex >= 0 && d.MaterialIndex < _liveMaterials;

    private void EnsureMaterials(int count)
    {
        if (count <= _materialCount)
        {
            return;
        }

        _materialCount = Math.Max(count, _materialCount * 2);
        _runCounts = new int[SlotCount * _materialCount];
        _runStarts = new int[SlotCount * _materialCount];
        _runFill = new int[SlotCount * _materialCount];
        _runSeeThrough = new bool[SlotCount * _materialCount];
    }
}
