using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The built-in meshes, centred on the origin and one unit across: box 1x1x1, sphere of diameter 1, plane 1x1
/// facing up, cone 1 across and 1 high, cylinder and capsule 1 across and 2 high. Few faces on purpose:
/// a software rasteriser draws thousands of them each frame.
/// </summary>
internal static class LowPolyMeshes
{
    public const int Slices = 12;
    public const int SphereStacks = 8;

    public static MeshData Build(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Sphere => Sphere(),
        MeshKind.Cylinder => Cylinder(),
        MeshKind.Capsule => Capsule(),
        MeshKind.Plane => Plane(),
        MeshKind.Cone => Cone(),
        _ => Box(),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            var b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            var d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            var e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.AddQuad(a, b, d, e);
        }

        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var a = m.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 1));
        var b = m.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 1));
        var c = m.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 0));
        var d = m.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 0));
        m.AddQuad(a, b, c, d);
        return m;
    }

    public static MeshData Sphere()
    {
        var m = new MeshData();
        var rings = new (float Radius, float Y, Vector2 Normal)[SphereStacks + 1];
        for (var i = 0; i <= SphereStacks; i++)
        {
            var phi = MathF.PI * i / SphereStacks;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            rings[i] = (0.5f * n.X, 0.5f * n.Y, n);
        }

        Revolve(m, rings);
        return m;
    }

    public static MeshData Capsule()
    {
        const int cap = 4;
        var m = new MeshData();
        var rings = new List<(float, float, Vector2)>();
        for (var i = 0; i <= cap; i++)
        {
            var phi = MathF.PI * 0.5f * i / cap;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            rings.Add((0.5f * n.X, 0.5f + 0.5f * n.Y, n));
        }

        for (var i = 0; i <= cap; i++)
        {
            var phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / cap;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            rings.Add((0.5f * n.X, -0.5f + 0.5f * n.Y, n));
        }

        Revolve(m, rings.ToArray());
        return m;
    }

    public static MeshData Cylinder()
    {
        var m = new MeshData();
        Revolve(m, [(0.5f, 1f, Vector2.UnitX), (0.5f, -1f, Vector2.UnitX)]);
        Cap(m, 1f, Vector3.UnitY);
        Cap(m, -1f, -Vector3.UnitY);
        return m;
    }

    public static MeshData Cone()
    {
        var m = new MeshData();
        var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        var apex = new Vector3(0, 0.5f, 0);
        for (var k = 0; k < Slices; k++)
        {
            var t0 = Angle(k);
            var t1 = Angle(k + 1);
            var tm = (t0 + t1) * 0.5f;
            var b0 = m.AddVertex(new Vector3(0.5f * MathF.Cos(t0), -0.5f, 0.5f * MathF.Sin(t0)), Around(t0, slope), new Vector2(k / (float)Slices, 1));
            var b1 = m.AddVertex(new Vector3(0.5f * MathF.Cos(t1), -0.5f, 0.5f * MathF.Sin(t1)), Around(t1, slope), new Vector2((k + 1) / (float)Slices, 1));
            var top = m.AddVertex(apex, Around(tm, slope), new Vector2((k + 0.5f) / Slices, 0));
            m.AddTriangle(b0, b1, top);
        }

        Cap(m, -0.5f, -Vector3.UnitY);
        return m;
    }

    /// <summary>Turns a profile of rings (radius, height, normal in the radius-height plane) about the y axis.</summary>
    private static void Revolve(MeshData m, (float Radius, float Y, Vector2 Normal)[] rings)
    {
        var first = m.Positions.Count;
        for (var j = 0; j < rings.Length; j++)
        {
            var (r, y, n) = rings[j];
            for (var k = 0; k <= Slices; k++)
            {
                var t = Angle(k);
                m.AddVertex(new Vector3(r * MathF.Cos(t), y, r * MathF.Sin(t)), Around(t, n), new Vector2(k / (float)Slices, j / (float)(rings.Length - 1)));
            }
        }

        for (var j = 0; j < rings.Length - 1; j++)
        {
            for (var k = 0; k < Slices; k++)
            {
                var a = first + j * (Slices + 1) + k;
                var c = a + Slices + 1;
                m.AddQuad(a, a + 1, c + 1, c);
            }
        }
    }

    private static void Cap(MeshData m, float y, Vector3 normal)
    {
        var centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = m.Positions.Count;
        for (var k = 0; k <= Slices; k++)
        {
            var t = Angle(k);
            m.AddVertex(new Vector3(0.5f * MathF.Cos(t), y, 0.5f * MathF.Sin(t)), normal, new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
        }

        for (var k = 0; k < Slices; k++)
        {
            m.AddTriangle(centre, first + k, first + k + 1);
        }
    }

    private static float Angle(int k) => MathF.Tau * k / Slices;

    private static Vector3 Around(float angle, Vector2 n) => Vector3.Normalize(new Vector3(n.X * MathF.Cos(angle), n.Y, n.X * MathF.Sin(angle)));
}
