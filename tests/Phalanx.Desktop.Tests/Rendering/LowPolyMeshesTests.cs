using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class LowPolyMeshesTests
{
    public static TheoryData<MeshKind, int, Vector3> Shapes()
    {
        var data = new TheoryData<MeshKind, int, Vector3>();
        for (var level = 0; level < LowPolyMeshes.LevelCount; level++)
        {
            data.Add(MeshKind.Box, level, new Vector3(1, 1, 1));
            data.Add(MeshKind.Sphere, level, new Vector3(1, 1, 1));
            data.Add(MeshKind.Cylinder, level, new Vector3(1, 2, 1));
            data.Add(MeshKind.Capsule, level, new Vector3(1, 2, 1));
            data.Add(MeshKind.Plane, level, new Vector3(1, 0, 1));
            data.Add(MeshKind.Cone, level, new Vector3(1, 1, 1));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_are_centred_with_the_documented_size(MeshKind kind, int level, Vector3 size)
    {
        var m = LowPolyMeshes.Build(kind, level);
        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        // Revolved shapes have a vertex on +x and -x but not on the z extremes for every slice count.
        Assert.Equal(size.X, max.X - min.X, 3);
        Assert.Equal(size.Y, max.Y - min.Y, 3);
        Assert.InRange(max.Z - min.Z, size.Z * 0.95f, size.Z + 1e-3f);
        Assert.Equal(0f, (min.Y + max.Y) * 0.5f, 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_counter_clockwise_seen_from_outside(MeshKind kind, int level, Vector3 size)
    {
        _ = size;
        var m = LowPolyMeshes.Build(kind, level);
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Count % 3);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var outward = kind == MeshKind.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void The_coarse_level_has_fewer_triangles()
    {
        foreach (var kind in new[] { MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder, MeshKind.Cone })
        {
            Assert.True(LowPolyMeshes.Build(kind, 1).Indices.Count < LowPolyMeshes.Build(kind, 0).Indices.Count, kind.ToString());
        }
    }

    [Fact]
    public void The_flat_box_shares_its_corners_and_ends_every_triangle_on_a_corner_facing_like_the_triangle()
    {
        var flat = LowPolyMeshes.FlatBox();
        var box = LowPolyMeshes.Box();
        Assert.Equal(8, flat.Positions.Count);
        Assert.Equal(box.Indices.Count, flat.Indices.Count);
        var faces = new HashSet<Vector3>();
        for (var i = 0; i < flat.Indices.Count; i += 3)
        {
            var a = flat.Positions[flat.Indices[i]];
            var b = flat.Positions[flat.Indices[i + 1]];
            var c = flat.Positions[flat.Indices[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));

            // The colour is taken from the last vertex: its normal must be the face's, pointing outwards.
            Assert.Equal(face, flat.Normals[flat.Indices[i + 2]]);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {i / 3} faces inwards");
            faces.Add(face);
        }

        Assert.Equal(6, faces.Count);
        Assert.Equal(box.Positions.Aggregate(Vector3.Min), flat.Positions.Aggregate(Vector3.Min));
        Assert.Equal(box.Positions.Aggregate(Vector3.Max), flat.Positions.Aggregate(Vector3.Max));
    }
}
