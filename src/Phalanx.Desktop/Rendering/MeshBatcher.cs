using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Sorts a frame's mesh draws into runs of one mesh (kind and detail level) and one material (a counting sort
/// into reused arrays, so a steady frame allocates nothing). Each run becomes one instanced draw. An object
/// whose bounds cover fewer than <see cref="CoarseBelowPixels"/> pixels on screen gets the coarse level.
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
    private int _materialCount = 8;
    private int _liveMaterials;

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

    /// <param name="pixelsPerUnit">Screen pixels that one world unit covers at distance 1 from the camera.</param>
    public void Build(List<MeshDraw> draws, int materialCount, Vector3 cameraPosition, float pixelsPerUnit)
    {
        EnsureMaterials(Math.Max(1, materialCount));
        _liveMaterials = materialCount;
        Array.Clear(_kindCounts);
        Array.Clear(_runCounts, 0, SlotCount * _materialCount);
        SkippedModels = 0;

        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!IsBatched(d))
            {
                SkippedModels += d.Mesh == MeshKind.Model ? 1 : 0;
                continue;
            }

            var slot = SlotOf(d, cameraPosition, pixelsPerUnit);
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

        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!IsBatched(d))
            {
                continue;
            }

            var s = SlotOf(d, cameraPosition, pixelsPerUnit);
            var run = s * _materialCount + d.MaterialIndex;
            ref var slot = ref _instances[s][_runFill[run]++];
            slot.Transform = d.World;
            slot.Color = new Vector4(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
        }
    }

    private static int SlotOf(in MeshDraw d, Vector3 cameraPosition, float pixelsPerUnit)
    {
        var m = d.World;
        var scaleSq = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        var distance = Vector3.Distance(new Vector3(m.M41, m.M42, m.M43), cameraPosition);
        var pixels = MathF.Sqrt(scaleSq) * pixelsPerUnit / MathF.Max(distance, 1e-3f);
        return Slot(d.Mesh, pixels < CoarseBelowPixels ? 1 : 0);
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
    }
}
