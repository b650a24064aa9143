using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The built-in meshes, centred on the origin and one unit across: box 1x1x1, sphere of diameter 1, plane 1x1
/// facing up, cone 1 across and 1 high, cylinder and capsule 1 across and 2 high. Few faces on purpose:
/// a software rasteriser draws thousands of them each frame, objects small on screen get a coarser level, and
/// the flat faces that can only face away from the camera are left out (<see cref="FacingCount"/>).
/// </summary>
internal static class LowPolyMeshes
{
    /// <summary>Detail levels at most: 0 for objects large on screen, 1 for small ones, 2 for tiny ones.</summary>
    public const int LevelCount = 3;

    private static readonly int[] SlicesByLevel = [12, 8, 8];
    private static readonly int[] StacksByLevel = [8, 6, 4];
    private static readonly int[] CapRingsByLevel = [4, 2];

    // Cylinders and cones drawn tiny are thin parts (handles, spikes) a few pixels across: four sides do.
    private static readonly int[] EdgeSlicesByLevel = [12, 8, 4];

    /// <summary>
    /// The detail levels of a kind: a box or a plane has one; a capsule two (its coarser forms show as facets
    /// at the sizes a tiny level would serve); a sphere, cylinder and cone three.
    /// </summary>
    public static int LevelsOf(MeshKind kind) => kind switch
    {
        MeshKind.Box or MeshKind.Plane => 1,
        MeshKind.Capsule => 2,
        _ => LevelCount,
    };

    /// <summary>
    /// How many forms a mesh has by which of its flat faces it keeps; the last form is the whole mesh. A box keeps
    /// one face of each axis (form bits x = 1, y = 2, z = 4 set for the + face), a cylinder its top (form 0) or
    /// its bottom cap (1), a cone its side alone (0). Seen from outside a face's plane a camera sees at most one
    /// face of each opposite pair, so the form picked from where the camera stands (<see cref="FacingOf"/>)
    /// draws the same picture at half a box's triangles.
    /// </summary>
    public static int FacingCount(MeshKind kind) => kind switch
    {
        MeshKind.Box => 9,
        MeshKind.Cylinder => 3,
        MeshKind.Cone => 2,
        _ => 1,
    };

    /// <summary>
    /// The form of <paramref name="kind"/> to draw for a camera at <paramref name="local"/> in the mesh's own
    /// space (before its transform); <paramref name="mirrored"/> transforms (or flat ones) get the whole mesh.
    /// </summary>
    public static int FacingOf(MeshKind kind, Vector3 local, bool mirrored)
    {
        var whole = FacingCount(kind) - 1;
        if (mirrored || whole == 0)
        {
            return whole;
        }

        return kind switch
        {
            MeshKind.Box => (local.X >= 0f ? 1 : 0) | (local.Y >= 0f ? 2 : 0) | (local.Z >= 0f ? 4 : 0),
            MeshKind.Cylinder => local.Y >= 0f ? 0 : 1,

            // The base at y = -0.5 faces the camera only from below its plane.
            MeshKind.Cone => local.Y >= -0.5f ? 0 : 1,
            _ => whole,
        };
    }

    public static MeshData Build(MeshKind kind, int level = 0, int facing = -1)
    {
        var slices = SlicesByLevel[level];
        var whole = facing < 0 || facing == FacingCount(kind) - 1;
        return kind switch
        {
            MeshKind.Box => whole ? Box() : Box(facing),
            MeshKind.Sphere => Sphere(slices, StacksByLevel[level]),
            MeshKind.Cylinder => Cylinder(EdgeSlicesByLevel[level], top: whole || facing == 0, bottom: whole || facing == 1),
            MeshKind.Capsule => Capsule(slices, CapRingsByLevel[level]),
            MeshKind.Plane => Plane(),
            MeshKind.Cone => Cone(EdgeSlicesByLevel[level], whole),
            _ => Box(),
        };
    }

    /// <summary>The box; a <paramref name="facing"/> form keeps one face of each axis (bit set: the + face).</summary>
    public static MeshData Box(int facing = -1)
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < 6; f++)
        {
            if (!KeepsFace(facing, f))
            {
                continue;
            }

            var n = axes[f];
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

    /// <summary>
    /// The box with its eight corners shared, for plain-coloured drawing with the colour taken flat from each
    /// triangle's last vertex: each face has one corner of its own whose normal is the face's, and both of the
    /// face's triangles end on it. It lights exactly like <see cref="Box"/> (whose faces are one colour each,
    /// lighting being per vertex) at a third of the vertices. Texture coordinates are not kept. A
    /// <paramref name="facing"/> form keeps the faces <see cref="Box"/>'s does, over the same eight corners.
    /// </summary>
    public static MeshData FlatBox(int facing = -1)
    {
        var m = new MeshData();

        // Corner c sits at (+-0.5, +-0.5, +-0.5) by its bits x = 1, y = 2, z = 4. Each face owns one corner:
        // +x corner 1, -x 6, +y 3, -y 4, +z 7, -z 0; corners 2 and 5 own none.
        Span<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Span<int> owners = [1, 6, 3, 4, 7, 0];
        Span<Vector3> normals = stackalloc Vector3[8];
        normals.Fill(Vector3.UnitY);
        for (var f = 0; f < 6; f++)
        {
            normals[owners[f]] = faces[f];
        }

        for (var c = 0; c < 8; c++)
        {
            m.AddVertex(Corner(c), normals[c], Vector2.Zero);
        }

        Span<int> ring = stackalloc int[4];
        for (var f = 0; f < 6; f++)
        {
            if (!KeepsFace(facing, f))
            {
                continue;
            }

            FaceRing(faces[f], owners[f], ring);

            // Both triangles end on the owner (ring[0]); rotating a triangle's corners keeps its winding.
            AddExact(m, ring[1], ring[2], ring[0]);
            AddExact(m, ring[2], ring[3], ring[0]);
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

    public static MeshData Sphere(int slices = 12, int stacks = 8)
    {
        var m = new MeshData();
        var rings = new (float Radius, float Y, Vector2 Normal)[stacks + 1];
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            rings[i] = (0.5f * n.X, 0.5f * n.Y, n);
        }

        Revolve(m, rings, slices);
        return m;
    }

    public static MeshData Capsule(int slices = 12, int cap = 4)
    {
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

        Revolve(m, rings.ToArray(), slices);
        return m;
    }

    public static MeshData Cylinder(int slices = 12, bool top = true, bool bottom = true)
    {
        var m = new MeshData();
        Revolve(m, [(0.5f, 1f, Vector2.UnitX), (0.5f, -1f, Vector2.UnitX)], slices);
        if (top)
        {
            Cap(m, 1f, Vector3.UnitY, slices);
        }

        if (bottom)
        {
            Cap(m, -1f, -Vector3.UnitY, slices);
        }

        return m;
    }

    public static MeshData Cone(int slices = 12, bool withBase = true)
    {
        var m = new MeshData();
        var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        var apex = new Vector3(0, 0.5f, 0);
        for (var k = 0; k < slices; k++)
        {
            var t0 = Angle(k, slices);
            var t1 = Angle(k + 1, slices);
            var tm = (t0 + t1) * 0.5f;
            var b0 = m.AddVertex(new Vector3(0.5f * MathF.Cos(t0), -0.5f, 0.5f * MathF.Sin(t0)), Around(t0, slope), new Vector2(k / (float)slices, 1));
            var b1 = m.AddVertex(new Vector3(0.5f * MathF.Cos(t1), -0.5f, 0.5f * MathF.Sin(t1)), Around(t1, slope), new Vector2((k + 1) / (float)slices, 1));
            var top = m.AddVertex(apex, Around(tm, slope), new Vector2((k + 0.5f) / slices, 0));
            m.AddTriangle(b0, b1, top);
        }

        if (withBase)
        {
            Cap(m, -0.5f, -Vector3.UnitY, slices);
        }

        return m;
    }

    /// <summary>Turns a profile of rings (radius, height, normal in the radius-height plane) about the y axis.</summary>
    private static void Revolve(MeshData m, (float Radius, float Y, Vector2 Normal)[] rings, int slices)
    {
        var first = m.Positions.Count;
        for (var j = 0; j < rings.Length; j++)
        {
            var (r, y, n) = rings[j];
            for (var k = 0; k <= slices; k++)
            {
                var t = Angle(k, slices);
                m.AddVertex(new Vector3(r * MathF.Cos(t), y, r * MathF.Sin(t)), Around(t, n), new Vector2(k / (float)slices, j / (float)(rings.Length - 1)));
            }
        }

        for (var j = 0; j < rings.Length - 1; j++)
        {
            for (var k = 0; k < slices; k++)
            {
                var a = first + j * (slices + 1) + k;
                var c = a + slices + 1;
                m.AddQuad(a, a + 1, c + 1, c);
            }
        }
    }

    private static void Cap(MeshData m, float y, Vector3 normal, int slices)
    {
        var centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = m.Positions.Count;
        for (var k = 0; k <= slices; k++)
        {
            var t = Angle(k, slices);
            m.AddVertex(new Vector3(0.5f * MathF.Cos(t), y, 0.5f * MathF.Sin(t)), normal, new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
        }

        for (var k = 0; k < slices; k++)
        {
            m.AddTriangle(centre, first + k, first + k + 1);
        }
    }

    // Face f of the box (+x, -x, +y, -y, +z, -z) is kept by the whole box (facing < 0) or by a form whose bit for
    // the face's axis matches its sign.
    private static bool KeepsFace(int facing, int face) =>
        facing < 0 || facing >= 8 || (((facing >> (face / 2)) & 1) == 1) == (face % 2 == 0);

    private static Vector3 Corner(int c) => new((c & 1) != 0 ? 0.5f : -0.5f, (c & 2) != 0 ? 0.5f : -0.5f, (c & 4) != 0 ? 0.5f : -0.5f);

    /// <summary>The four corners of the face with outward normal <paramref name="n"/>, counter-clockwise seen from outside, starting at <paramref name="start"/>.</summary>
    private static void FaceRing(Vector3 n, int start, Span<int> ring)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        var count = 0;
        Span<float> angles = stackalloc float[4];
        for (var c = 0; c < 8; c++)
        {
            var p = Corner(c);
            if (Vector3.Dot(p, n) > 0f)
            {
                ring[count] = c;
                angles[count++] = MathF.Atan2(Vector3.Dot(p, v), Vector3.Dot(p, u));
            }
        }

        angles.Sort(ring);
        var at = ring.IndexOf(start);
        Span<int> turned = stackalloc int[4];
        for (var i = 0; i < 4; i++)
        {
            turned[i] = ring[(at + i) % 4];
        }

        turned.CopyTo(ring);
    }

    private static void AddExact(MeshData m, int a, int b, int c)
    {
        m.Indices.Add((ushort)a);
        m.Indices.Add((ushort)b);
        m.Indices.Add((ushort)c);
    }

    private static float Angle(int k, int slices) => MathF.Tau * k / slices;

    private static Vector3 Around(float angle, Vector2 n) => Vector3.Normalize(new Vector3(n.X * MathF.Cos(angle), n.Y, n.X * MathF.Sin(angle)));
}
