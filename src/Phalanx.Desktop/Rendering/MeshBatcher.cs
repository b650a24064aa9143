using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Sorts a frame's mesh draws into runs of one mesh kind and one material (a counting sort into reused
/// arrays, so a steady frame allocates nothing). Each run becomes one instanced draw.
/// </summary>
internal sealed class MeshBatcher
{
    public const int KindCount = (int)MeshKind.Model;

    private readonly InstanceData[][] _instances = new InstanceData[KindCount][];
    private readonly int[] _kindCounts = new int[KindCount];
    private int[] _runCounts = new int[KindCount * 8];
    private int[] _runStarts = new int[KindCount * 8];
    private int[] _runFill = new int[KindCount * 8];
    private int _materialCount = 8;

    public MeshBatcher()
    {
        for (var k = 0; k < KindCount; k++)
        {
            _instances[k] = new InstanceData[64];
        }
    }

    public int MaterialCount => _materialCount;

    /// <summary>Draws of model meshes in the last frame; they are not drawn yet.</summary>
    public int SkippedModels { get; private set; }

    public InstanceData[] Instances(MeshKind kind) => _instances[(int)kind];

    public int Count(MeshKind kind) => _kindCounts[(int)kind];

    /// <summary>First instance and length of the run of one mesh kind and material.</summary>
    public (int Start, int Count) Run(MeshKind kind, int material)
    {
        var i = (int)kind * _materialCount + material;
        return (_runStarts[i], _runCounts[i]);
    }

    public void Build(List<MeshDraw> draws, int materialCount)
    {
        EnsureMaterials(Math.Max(1, materialCount));
        Array.Clear(_kindCounts);
        Array.Clear(_runCounts, 0, KindCount * _materialCount);
        SkippedModels = 0;

        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!IsBatched(d))
            {
                SkippedModels += d.Mesh == MeshKind.Model ? 1 : 0;
                continue;
            }

            _kindCounts[(int)d.Mesh]++;
            _runCounts[(int)d.Mesh * _materialCount + d.MaterialIndex]++;
        }

        for (var k = 0; k < KindCount; k++)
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

            var run = (int)d.Mesh * _materialCount + d.MaterialIndex;
            ref var slot = ref _instances[(int)d.Mesh][_runFill[run]++];
            slot.Transform = d.World;
            slot.Color = new Vector4(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
        }
    }

    private bool IsBatched(in MeshDraw d) =>
        d.Mesh < MeshKind.Model && d.MaterialIndex >= 0 && d.MaterialIndex < _materialCount;

    private void EnsureMaterials(int count)
    {
        if (count <= _materialCount)
        {
            return;
        }

        _materialCount = Math.Max(count, _materialCount * 2);
        _runCounts = new int[KindCount * _materialCount];
        _runStarts = new int[KindCount * _materialCount];
        _runFill = new int[KindCount * _materialCount];
    }
}
