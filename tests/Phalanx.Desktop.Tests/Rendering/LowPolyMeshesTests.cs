/*
 * Checks the geometry of the generated low-poly meshes: size, centring, winding, normals, and the
 * reduced forms that leave out faces turned away from the viewer. Shapes feeds the size and
 * winding tests with the detail levels of the basic kinds, so a level added to LevelsOf is covered
 * without a change here. The other tests compare a reduced or coarser mesh with the fuller one it
 * stands in for.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class LowPolyMeshesTests
{
    /// <summary>
    /// Pairs each kind with the size its mesh must have at scale 1; cylinder and capsule are 2 high
    /// and the plane has no height.
    /// </summary>
    public static TheoryData<MeshKind, int, Vector3> Shapes()
    {
        var data = new TheoryData<MeshKind, int, Vector3>();
        (MeshKind, Vector3)[] kinds =
        [
            (MeshKind.Box, new Vector3(1, 1, 1)), (MeshKind.Sphere, new Vector3(1, 1, 1)), (MeshKind.Cylinder, new Vector3(1, 2, 1)),
            (MeshKind.Capsule, new Vector3(1, 2, 1)), (MeshKind.Plane, new Vector3(1, 0, 1)), (MeshKind.Cone, new Vector3(1, 1, 1)),
        ];
        foreach (var (kind, size) in kinds)
        {
            for (var level = 0; level < LowPolyMeshes.LevelsOf(kind); level++)
            {
                data.Add(kind, level, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_are_centred_with_the_documented_size(MeshKind kind, int level, Vector3 size)
    {
        var m = LowPolyMeshes.Build(kind, level);
        // Vector3.Min and Max work per component, so folding them over the positions yields the
        // corners of the bounding box.
        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        // Revolved shapes have a vertex on +x and -x but not on the z extremes for every slice count.
        Assert.Equal(size.X, max.X - min.X, 3);
        Assert.Equal(size.Y, max.Y - min.Y, 3);
        // The 5% slack limits how coarse a round shape may be: ten sides reach sin 72° = 0.951 of
        // the radius along z and pass, while six reach only 0.866 and fail.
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
            // These solids surround the origin, so a triangle's centroid points outwards. The
            // plane passes through the origin, where the centroid lies in the surface and the dot
            // product would be 0, so up is used instead.
            var outward = kind == MeshKind.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Each_coarser_level_has_fewer_triangles()
    {
        foreach (var kind in new[] { MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder, MeshKind.Cone })
        {
            for (var level = 1; level < LowPolyMeshes.LevelsOf(kind); level++)
            {
                Assert.True(LowPolyMeshes.Build(kind, level).Indices.Count < LowPolyMeshes.Build(kind, level - 1).Indices.Count, $"{kind} level {level}");
            }
        }
    }

    /// <summary>
    /// Facing -1 asks for the whole box with its 6 faces; a form from 0 to 7 keeps one face per
    /// axis, hence 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 6)]
    [InlineData(0, 3)]
    [InlineData(5, 3)]
    [InlineData(7, 3)]
    public void The_flat_box_shares_its_corners_and_ends_every_triangle_on_a_corner_facing_like_the_triangle(int facing, int faceCount)
    {
        var flat = LowPolyMeshes.FlatBox(facing);
        var box = LowPolyMeshes.Box(facing);
        // Eight shared corners carry one normal each, so a corner cannot serve every face it
        // touches. Index order therefore matters: each triangle has to end on a corner whose
        // normal is its own.
        Assert.Equal(8, flat.Positions.Count);
        Assert.Equal(box.Indices.Count, flat.Indices.Count);
        var faces = new HashSet<Vector3>();
        var boxFaces = new HashSet<Vector3>(box.Normals);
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

        Assert.Equal(faceCount, faces.Count);
        // Equal counts alone would let the flat box keep the wrong faces, so the directions are
        // compared with those of the ordinary box too.
        Assert.Equal(boxFaces, faces);
        Assert.Equal(box.Positions.Aggregate(Vector3.Min), flat.Positions.Aggregate(Vector3.Min));
        Assert.Equal(box.Positions.Aggregate(Vector3.Max), flat.Positions.Aggregate(Vector3.Max));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 1, -1)]
    [InlineData(-1, 1, 1)]
    [InlineData(-1, -1, -1)]
    public void A_box_form_keeps_the_face_of_each_axis_its_bits_name(int x, int y, int z)
    {
        // A set bit keeps the positive face of its axis and a clear bit the negative one: (1, 1,
        // -1) gives 1 | 2 = 3, which keeps +x, +y and -z.
        var form = (x > 0 ? 1 : 0) | (y > 0 ? 2 : 0) | (z > 0 ? 4 : 0);
        var normals = LowPolyMeshes.Box(form).Normals.ToHashSet();
        Assert.Equal(new HashSet<Vector3> { new(x, 0, 0), new(0, y, 0), new(0, 0, z) }, normals);
    }

    [Fact]
    public void Cylinder_and_cone_forms_leave_out_the_caps_facing_away()
    {
        // Without a facing argument both caps are present; facing 0 keeps the top cap and 1 the
        // bottom one.
        var whole = LowPolyMeshes.Build(MeshKind.Cylinder, 2);
        var top = LowPolyMeshes.Build(MeshKind.Cylinder, 2, 0);
        var bottom = LowPolyMeshes.Build(MeshKind.Cylinder, 2, 1);
        Assert.DoesNotContain(-Vector3.UnitY, top.Normals);
        Assert.Contains(Vector3.UnitY, top.Normals);
        Assert.DoesNotContain(Vector3.UnitY, bottom.Normals);
        Assert.Contains(-Vector3.UnitY, bottom.Normals);
        // Equal index counts, both below the whole mesh, show that each form drops a cap and not
        // just its normals.
        Assert.Equal(top.Indices.Count, bottom.Indices.Count);
        Assert.True(top.Indices.Count < whole.Indices.Count);
        // A cone has only a base cap, so form 0 loses it and form 1 keeps it.
        Assert.DoesNotContain(-Vector3.UnitY, LowPolyMeshes.Build(MeshKind.Cone, 2, 0).Normals);
        Assert.Contains(-Vector3.UnitY, LowPolyMeshes.Build(MeshKind.Cone, 2, 1).Normals);
    }
}
