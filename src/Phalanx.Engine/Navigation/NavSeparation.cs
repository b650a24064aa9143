using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// Pushes overlapping agents apart. The agents that take part are copied into flat arrays and sorted by a spatial
/// hash of square buckets as wide as the largest body, so the agents of one bucket lie next to each other and an
/// agent only meets those of its own bucket and of four of the eight around it (the other four meet it from their
/// side). Pushes are computed from the positions before any is applied, so the result does not depend on which
/// agent of a pair comes first.
/// </summary>
internal sealed class NavSeparation
{
    private const float GoldenAngle = 2.39996323f;

    // Sorted by bucket: the agent's index in the system's list, its cell, position, radius and weight, its push.
    private int[] _agent = new int[32];
    private int[] _cellX = new int[32];
    private int[] _cellZ = new int[32];
    private float[] _x = new float[32];
    private float[] _z = new float[32];
    private float[] _radius = new float[32];
    private float[] _weight = new float[32];
    private float[] _pushX = new float[32];
    private float[] _pushZ = new float[32];

    // The same gathered in list order, before sorting.
    private int[] _member = new int[32];
    private int[] _memberBucket = new int[32];
    private int[] _memberCellX = new int[32];
    private int[] _memberCellZ = new int[32];
    private float[] _memberX = new float[32];
    private float[] _memberZ = new float[32];
    private float[] _memberRadius = new float[32];
    private float[] _memberWeight = new float[32];

    // _start[b] .. _start[b + 1] is the run of bucket b in the sorted arrays.
    private int[] _start = new int[65];

    /// <summary>
    /// Separation of the first <paramref name="count"/> agents, given by index: their positions (moved in place),
    /// body radii and weights.
    /// </summary>
    /// <param name="share">Share of each overlap resolved in this step (0–1).</param>
    public void Apply(int count, Vector3[] positions, float[] radii, float[] weights, NavGrid grid, float share)
    {
        if (count < 2 || share <= 0f)
        {
            return;
        }

        EnsureCapacity(count);
        var members = 0;
        var largest = 0f;
        for (var i = 0; i < count; i++)
        {
            var radius = radii[i];
            var weight = weights[i];
            if (weight > 0f && radius > 0f)
            {
                var p = positions[i];
                _member[members] = i;
                _memberX[members] = p.X;
                _memberZ[members] = p.Z;
                _memberRadius[members] = radius;
                _memberWeight[members] = weight;
                members++;
                largest = MathF.Max(largest, radius);
            }
        }

        if (members < 2)
        {
            return;
        }

        var inverseBucket = 1f / (largest * 2f);
        var buckets = _start.Length - 1;
        var mask = buckets - 1;
        Array.Clear(_start);
        for (var m = 0; m < members; m++)
        {
            var cx = (int)MathF.Floor(_memberX[m] * inverseBucket);
            var cz = (int)MathF.Floor(_memberZ[m] * inverseBucket);
            var bucket = Hash(cx, cz) & mask;
            _memberCellX[m] = cx;
            _memberCellZ[m] = cz;
            _memberBucket[m] = bucket;
            _start[bucket + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            _start[b + 1] += _start[b];
        }

        // Counting sort; _start[b] walks to the end of bucket b's run and is moved back below.
        for (var m = 0; m < members; m++)
        {
            var s = _start[_memberBucket[m]]++;
            _agent[s] = _member[m];
            _cellX[s] = _memberCellX[m];
            _cellZ[s] = _memberCellZ[m];
            _x[s] = _memberX[m];
            _z[s] = _memberZ[m];
            _radius[s] = _memberRadius[m];
            _weight[s] = _memberWeight[m];
            _pushX[s] = 0f;
            _pushZ[s] = 0f;
        }

        for (var b = buckets; b > 0; b--)
        {
            _start[b] = _start[b - 1];
        }

        _start[0] = 0;

        for (var a = 0; a < members; a++)
        {
            int cx = _cellX[a], cz = _cellZ[a];
            float x = _x[a], z = _z[a], radius = _radius[a], weight = _weight[a];
            float pushX = 0f, pushZ = 0f;

            // Own bucket: the later agents of the run, so each pair of one bucket meets once.
            var own = Hash(cx, cz) & mask;
            Meet(a, x, z, radius, weight, a + 1, _start[own + 1], cx, cz, share, ref pushX, ref pushZ);
            // Four of the eight buckets around; the other four meet this agent from their side.
            MeetCell(a, x, z, radius, weight, cx + 1, cz, mask, share, ref pushX, ref pushZ);
            MeetCell(a, x, z, radius, weight, cx - 1, cz + 1, mask, share, ref pushX, ref pushZ);
            MeetCell(a, x, z, radius, weight, cx, cz + 1, mask, share, ref pushX, ref pushZ);
            MeetCell(a, x, z, radius, weight, cx + 1, cz + 1, mask, share, ref pushX, ref pushZ);

            _pushX[a] += pushX;
            _pushZ[a] += pushZ;
        }

        for (var s = 0; s < members; s++)
        {
            if (_pushX[s] != 0f || _pushZ[s] != 0f)
            {
                ref var position = ref positions[_agent[s]];
                position = grid.ConstrainMove(position, new Vector3(_pushX[s], 0f, _pushZ[s]));
            }
        }
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void MeetCell(int a, float x, float z, float radius, float weight, int cellX, int cellZ, int mask, float share, ref float pushX, ref float pushZ)
    {
        var bucket = Hash(cellX, cellZ) & mask;
        Meet(a, x, z, radius, weight, _start[bucket], _start[bucket + 1], cellX, cellZ, share, ref pushX, ref pushZ);
    }

    /// <summary>
    /// Pushes agent <paramref name="a"/> (its push summed in <paramref name="pushX"/>, <paramref name="pushZ"/>) and
    /// those of sorted slots from..end that lie in cell (cellX, cellZ); hashes collide, so the cell is checked.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Meet(int a, float x, float z, float radius, float weight, int from, int end, int cellX, int cellZ, float share, ref float pushX, ref float pushZ)
    {
        for (var b = from; b < end; b++)
        {
            if (_cellX[b] != cellX || _cellZ[b] != cellZ)
            {
                continue;
            }

            var dx = _x[b] - x;
            var dz = _z[b] - z;
            var reach = radius + _radius[b];
            var d2 = (dx * dx) + (dz * dz);
            if (d2 >= reach * reach)
            {
                continue;
            }

            var d = MathF.Sqrt(d2);
            var other = _weight[b];

            // Each side moves its share of the overlap, (reach - d) · share · weight / both weights, along the line
            // between them; the direction (dx, dz) / d folds into the same division.
            float scale;
            if (d > 1e-5f)
            {
                scale = (reach - d) * share / ((weight + other) * d);
            }
            else
            {
                // Stacked on one point: split them along a direction fixed by the pair, from the earlier agent.
                var i = _agent[a];
                var j = _agent[b];
                var angle = ((Math.Min(i, j) * 31) + Math.Max(i, j)) * GoldenAngle;
                var sign = i < j ? 1f : -1f;
                dx = MathF.Cos(angle) * sign;
                dz = MathF.Sin(angle) * sign;
                scale = (reach - d) * share / (weight + other);
            }

            dx *= scale;
            dz *= scale;
            pushX -= dx * weight;
            pushZ -= dz * weight;
            _pushX[b] += dx * other;
            _pushZ[b] += dz * other;
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_agent.Length < count)
        {
            var size = Math.Max(count, _agent.Length * 2);
            _agent = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _x = new float[size];
            _z = new float[size];
            _radius = new float[size];
            _weight = new float[size];
            _pushX = new float[size];
            _pushZ = new float[size];
            _member = new int[size];
            _memberBucket = new int[size];
            _memberCellX = new int[size];
            _memberCellZ = new int[size];
            _memberX = new float[size];
            _memberZ = new float[size];
            _memberRadius = new float[size];
            _memberWeight = new float[size];
        }

        var buckets = _start.Length - 1;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }

        if (buckets != _start.Length - 1)
        {
            _start = new int[buckets + 1];
        }
    }
}
