using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// Pushes overlapping agents apart. Agents are bucketed by a spatial hash with buckets as wide as the largest
/// body, so each agent only meets those in the 3 x 3 buckets around it. Pushes are computed from the positions
/// before any is applied, so the result does not depend on which agent of a pair comes first.
/// </summary>
internal sealed class NavSeparation
{
    private const float GoldenAngle = 2.39996323f;

    private int[] _heads = new int[64];
    private int[] _next = new int[32];
    private int[] _cellX = new int[32];
    private int[] _cellZ = new int[32];
    private float[] _x = new float[32];
    private float[] _z = new float[32];
    private float[] _pushX = new float[32];
    private float[] _pushZ = new float[32];

    /// <param name="share">Share of each overlap resolved in this step (0–1).</param>
    public void Apply(List<NavAgent> agents, NavGrid grid, float share)
    {
        var count = agents.Count;
        if (count < 2 || share <= 0f)
        {
            return;
        }

        EnsureCapacity(count);
        var largest = 0f;
        for (var i = 0; i < count; i++)
        {
            var agent = agents[i];
            if (Takes(agent))
            {
                largest = MathF.Max(largest, agent.Radius);
            }
        }

        if (largest <= 0f)
        {
            return;
        }

        var bucket = largest * 2f;
        var mask = _heads.Length - 1;
        Array.Fill(_heads, -1);
        for (var i = 0; i < count; i++)
        {
            _pushX[i] = 0f;
            _pushZ[i] = 0f;
            var agent = agents[i];
            if (!Takes(agent))
            {
                continue;
            }

            var p = agent.StepPosition;
            _x[i] = p.X;
            _z[i] = p.Z;
            _cellX[i] = (int)MathF.Floor(p.X / bucket);
            _cellZ[i] = (int)MathF.Floor(p.Z / bucket);
            var h = Hash(_cellX[i], _cellZ[i]) & mask;
            _next[i] = _heads[h];
            _heads[h] = i;
        }

        for (var i = 0; i < count; i++)
        {
            var a = agents[i];
            if (!Takes(a))
            {
                continue;
            }

            for (var oz = -1; oz <= 1; oz++)
            {
                for (var ox = -1; ox <= 1; ox++)
                {
                    var bx = _cellX[i] + ox;
                    var bz = _cellZ[i] + oz;
                    for (var j = _heads[Hash(bx, bz) & mask]; j >= 0; j = _next[j])
                    {
                        // Each pair once (j > i), and only from the bucket it really lies in (hashes collide).
                        if (j > i && _cellX[j] == bx && _cellZ[j] == bz)
                        {
                            Push(a, agents[j], i, j, share);
                        }
                    }
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (_pushX[i] != 0f || _pushZ[i] != 0f)
            {
                var agent = agents[i];
                agent.StepPosition = grid.ConstrainMove(agent.StepPosition, new Vector3(_pushX[i], 0f, _pushZ[i]));
            }
        }
    }

    private static bool Takes(NavAgent agent) => agent.SeparationWeight > 0f && agent.Radius > 0f;

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void Push(NavAgent a, NavAgent b, int i, int j, float share)
    {
        var dx = _x[j] - _x[i];
        var dz = _z[j] - _z[i];
        var reach = a.Radius + b.Radius;
        var d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach)
        {
            return;
        }

        var d = MathF.Sqrt(d2);
        float nx, nz;
        if (d > 1e-5f)
        {
            nx = dx / d;
            nz = dz / d;
        }
        else
        {
            // Stacked on one point: split them along a direction fixed by the pair.
            var angle = (i * 31 + j) * GoldenAngle;
            nx = MathF.Cos(angle);
            nz = MathF.Sin(angle);
        }

        var overlap = (reach - d) * share;
        var total = a.SeparationWeight + b.SeparationWeight;
        var ta = overlap * a.SeparationWeight / total;
        var tb = overlap * b.SeparationWeight / total;
        _pushX[i] -= nx * ta;
        _pushZ[i] -= nz * ta;
        _pushX[j] += nx * tb;
        _pushZ[j] += nz * tb;
    }

    private void EnsureCapacity(int count)
    {
        if (_next.Length < count)
        {
            var size = Math.Max(count, _next.Length * 2);
            _next = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _x = new float[size];
            _z = new float[size];
            _pushX = new float[size];
            _pushZ = new float[size];
        }

        var buckets = _heads.Length;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }

        if (buckets != _heads.Length)
        {
            _heads = new int[buckets];
        }
    }
}
