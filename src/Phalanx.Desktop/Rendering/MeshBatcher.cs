using System.Numerics;
using System.Runtime.InteropServices;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Sorts a frame's mesh draws into runs of one mesh (kind, detail level and facing form) and one material (a
/// counting sort into reused arrays, so a steady frame allocates nothing). Each run becomes one instanced draw.
/// An object gets a coarser level the fewer pixels its largest axis covers on screen (thresholds in
/// <see cref="MeshDetailSettings"/>), a box, cylinder or cone the form without the flat faces that face away
/// from the camera (<see cref="LowPolyMeshes.FacingOf"/>), and one whose bounding sphere lies wholly outside
/// the camera's view is left out: a software rasteriser pays for every triangle it is given, seen or not.
/// </summary>
internal sealed class MeshBatcher
{
    public const int KindCount = (int)MeshKind.Model;

    // Slots by kind: each kind's levels times its facing forms, kinds one after another.
    private static readonly int[] FirstSlot = new int[KindCount + 1];
    private static readonly MeshKind[] SlotKinds;
    private static readonly int[] SlotLevels;
    private static readonly int[] SlotFacings;

    private readonly MeshDetailSettings _detail;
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

    // The camera's view, when culling.
    private readonly ViewPlanes _view = new();

    static MeshBatcher()
    {
        for (var k = 0; k < KindCount; k++)
        {
            FirstSlot[k + 1] = FirstSlot[k] + (LowPolyMeshes.LevelsOf((MeshKind)k) * LowPolyMeshes.FacingCount((MeshKind)k));
        }

        SlotCount = FirstSlot[KindCount];
        SlotKinds = new MeshKind[SlotCount];
        SlotLevels = new int[SlotCount];
        SlotFacings = new int[SlotCount];
        for (var k = 0; k < KindCount; k++)
        {
            var facings = LowPolyMeshes.FacingCount((MeshKind)k);
            for (var s = FirstSlot[k]; s < FirstSlot[k + 1]; s++)
            {
                SlotKinds[s] = (MeshKind)k;
                SlotLevels[s] = (s - FirstSlot[k]) / facings;
                SlotFacings[s] = (s - FirstSlot[k]) % facings;
            }
        }
    }

    public MeshBatcher(MeshDetailSettings? detail = null)
    {
        _detail = detail ?? new MeshDetailSettings();
        for (var k = 0; k < SlotCount; k++)
        {
            _instances[k] = new InstanceData[64];
        }
    }

    /// <summary>Mesh slots: every kind's detail levels and facing forms.</summary>
    public static int SlotCount { get; }

    /// <summary>Draws of model meshes in the last frame; they are not drawn yet.</summary>
    public int SkippedModels { get; private set; }

    /// <summary>Slot of a mesh kind at a detail level in a facing form (-1: the whole mesh).</summary>
    public static int Slot(MeshKind kind, int level, int facing = -1)
    {
        var facings = LowPolyMeshes.FacingCount(kind);
        return FirstSlot[(int)kind] + (level * facings) + (facing < 0 ? facings - 1 : facing);
    }

    public static MeshKind KindOf(int slot) => SlotKinds[slot];

    public static int LevelOf(int slot) => SlotLevels[slot];

    public static int FacingOf(int slot) => SlotFacings[slot];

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
        _view.Set(viewProjection);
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

            var slot = SlotFor(d.Mesh, d.World, cameraPosition, pixelsPerUnit, _detail);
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

    /// <summary>The pixels <paramref name="size"/> world units cover at <paramref name="distance"/> from the camera.</summary>
    public static float OnScreen(float size, float distance, float pixelsPerUnit) => size * pixelsPerUnit / MathF.Max(distance, 1e-3f);

    /// <summary>True for the meshes whose coarse level has fewer faces; a box or a plane is one run whatever its size.</summary>
    public static bool HasCoarseLevel(MeshKind kind) => LowPolyMeshes.LevelsOf(kind) > 1;

    /// <summary>The slot a built-in mesh with the world matrix <paramref name="m"/> (row-vector form) is drawn from.</summary>
    public static int SlotFor(MeshKind kind, in Matrix4x4 m, Vector3 cameraPosition, float pixelsPerUnit, MeshDetailSettings detail)
    {
        var level = 0;
        if (HasCoarseLevel(kind))
        {
            var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
            var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            var section = MathF.Max(x, z);
            var largest = MathF.Max(section, new Vector3(m.M21, m.M22, m.M23).LengthSquared());
            var distance = Vector3.Distance(new Vector3(m.M41, m.M42, m.M43), cameraPosition);
            level = detail.LevelFor(kind, OnScreen(MathF.Sqrt(largest), distance, pixelsPerUnit), OnScreen(MathF.Sqrt(section), distance, pixelsPerUnit));
        }

        var facing = 0;
        if (LowPolyMeshes.FacingCount(kind) > 1)
        {
            // The camera in the mesh's own space: the offset from the mesh's origin solved against its three axes
            // (rows of the matrix), by Cramer's rule; a mirroring or flattening matrix gets the whole mesh.
            var a = new Vector3(m.M11, m.M12, m.M13);
            var b = new Vector3(m.M21, m.M22, m.M23);
            var c = new Vector3(m.M31, m.M32, m.M33);
            var d = cameraPosition - new Vector3(m.M41, m.M42, m.M43);
            var bc = Vector3.Cross(b, c);
            var det = Vector3.Dot(a, bc);
            var local = det > 0f ? new Vector3(Vector3.Dot(d, bc), Vector3.Dot(d, Vector3.Cross(c, a)), Vector3.Dot(d, Vector3.Cross(a, b))) / det : Vector3.Zero;
            facing = LowPolyMeshes.FacingOf(kind, local, mirrored: !(det > 0f) || !float.IsFinite(local.X + local.Y + local.Z));
        }

        return Slot(kind, level, facing);
    }

    /// <summary>False when the mesh's bounding sphere lies wholly outside one plane of the view.</summary>
    private bool IsVisible(in MeshDraw d)
    {
        if (!_view.Active)
        {
            return true;
        }

        var m = d.World;
        var scaleSq = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

        // The built-in meshes fit a sphere of radius 1.25 about their origin (the capsule and cylinder, 1 across
        // and 2 high, reach 1.23), scaled by the largest axis.
        return !_view.Outside(new Vector3(m.M41, m.M42, m.M43), 1.25f * MathF.Sqrt(scaleSq));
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
