/*
 * Checks how mesh draws are batched for instanced drawing. Build puts each draw into a slot,
 * chosen by mesh kind, detail level and facing form, and orders a slot's instances into one run
 * per material. The tests call Build and then read counts, runs and instances back through the
 * slot number; a later Build replaces the earlier result. Others call SlotFor directly to compare
 * a chosen form with the whole mesh, or load the detail thresholds through the content store.
 * Draws that cannot be batched or lie outside the view must not reach any slot.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class MeshBatcherTests
{
    /// <summary>
    /// Size on screen is the size times this, divided by the distance: a unit sphere 30 away covers
    /// 1000 / 30 = 33 pixels.
    /// </summary>
    private const float PixelsPerUnit = 1000f;

    // A box straight ahead of a camera at the origin, along +z, shows its -z face; on the x and y axes it is
    // level with the camera, where the + faces are kept (both of the pair face away).
    private const int FacingTheOrigin = 1 | 2;

    /// <summary>
    /// Places a mesh on the +z axis. Scaling comes before the translation, so the scale does not
    /// change the distance. Only red varies, which lets a test recognise an instance by Color.X
    /// after batching has moved it.
    /// </summary>
    private static MeshDraw Draw(MeshKind mesh, int material, float distance, float scale = 1f, float red = 1f) => new()
    {
        Mesh = mesh,
        MaterialIndex = material,
        ModelIndex = -1,
        Color = new Color(red, 0, 0),
        World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0, 0, distance),
    };

    [Fact]
    public void Draws_are_grouped_by_mesh_and_material_keeping_their_order_within_a_run()
    {
        var draws = new List<MeshDraw>
        {
            Draw(MeshKind.Sphere, 1, 5, red: 0.1f),
            Draw(MeshKind.Box, 0, 5, red: 0.2f),
            Draw(MeshKind.Sphere, 0, 5, red: 0.3f),
            Draw(MeshKind.Sphere, 1, 5, red: 0.4f),
        };
        var batcher = new MeshBatcher();
        // The 2 is the number of materials, so indices 0 and 1 are valid.
        batcher.Build(draws, 2, Vector3.Zero, PixelsPerUnit);

        var sphere = MeshBatcher.Slot(MeshKind.Sphere, 0);
        Assert.Equal(3, batcher.Count(sphere));
        // A run is a start and a length within the slot. Material 0 has one sphere at 0, and
        // material 1 has the next two from 1 on.
        Assert.Equal((0, 1), batcher.Run(sphere, 0));
        Assert.Equal((1, 2), batcher.Run(sphere, 1));
        var instances = batcher.Instances(sphere);
        // The sphere with red 0.3 was added second but comes first, because its material is 0; 0.1
        // and 0.4 share material 1 and keep their order.
        Assert.Equal([0.3f, 0.1f, 0.4f], instances.Take(3).Select(i => i.Color.X));
        Assert.Equal(1, batcher.Count(MeshBatcher.Slot(MeshKind.Box, 0, FacingTheOrigin)));
        Assert.Equal(new Vector3(0, 0, 5), instances[0].Transform.Translation);
    }

    [Fact]
    public void A_run_is_see_through_when_any_of_its_colours_is_and_only_then()
    {
        var faded = Draw(MeshKind.Sphere, 1, 5);
        faded.Color = new Color(1, 1, 1, 0.5f);
        var batcher = new MeshBatcher();
        // An opaque and a half transparent sphere share material 1, so a single faded draw has to
        // mark the whole run, while material 0 stays opaque.
        batcher.Build([Draw(MeshKind.Sphere, 0, 5), Draw(MeshKind.Sphere, 1, 5), faded], 2, Vector3.Zero, PixelsPerUnit);
        var sphere = MeshBatcher.Slot(MeshKind.Sphere, 0);
        Assert.False(batcher.IsSeeThrough(sphere, 0));
        Assert.True(batcher.IsSeeThrough(sphere, 1));

        // The next frame starts afresh.
        batcher.Build([Draw(MeshKind.Sphere, 1, 5)], 2, Vector3.Zero, PixelsPerUnit);
        Assert.False(batcher.IsSeeThrough(sphere, 1));
    }

    [Fact]
    public void Boxes_and_planes_have_one_level_so_near_and_far_ones_share_a_run_in_draw_order()
    {
        var batcher = new MeshBatcher();
        // At 90 units a box covers about 11 pixels and at 2 units 500, a gap that would split a
        // kind with several levels over two slots.
        batcher.Build([Draw(MeshKind.Box, 0, 90, red: 0.1f), Draw(MeshKind.Box, 0, 2, red: 0.2f), Draw(MeshKind.Plane, 0, 90)], 1, Vector3.Zero, PixelsPerUnit);
        var box = MeshBatcher.Slot(MeshKind.Box, 0, FacingTheOrigin);
        Assert.Equal((0, 2), batcher.Run(box, 0));
        Assert.Equal([0.1f, 0.2f], batcher.Instances(box).Take(2).Select(i => i.Color.X));
        Assert.Equal(1, batcher.Count(MeshBatcher.Slot(MeshKind.Plane, 0)));
        // Summing over all box slots shows that neither box went to another level or form.
        Assert.Equal(2, Enumerable.Range(0, MeshBatcher.SlotCount).Where(s => MeshBatcher.KindOf(s) == MeshKind.Box).Sum(batcher.Count));
    }

    [Theory]
    [InlineData(MeshKind.Sphere, 1f, 10f, 48f, 24f, 0)]      // 100 pixels
    [InlineData(MeshKind.Sphere, 1f, 30f, 48f, 24f, 1)]      // 33 pixels
    [InlineData(MeshKind.Sphere, 0.1f, 5f, 48f, 24f, 2)]     // 20 pixels
    [InlineData(MeshKind.Sphere, 1f, 30f, 30f, 10f, 0)]      // 33 pixels, over other thresholds
    [InlineData(MeshKind.Sphere, 0.1f, 5f, 30f, 10f, 1)]     // 20 pixels
    [InlineData(MeshKind.Sphere, 0.1f, 20f, 30f, 10f, 2)]    // 5 pixels
    [InlineData(MeshKind.Sphere, 0.1f, 5f, 20f, 20f, 0)]     // exactly at both thresholds: not below them
    [InlineData(MeshKind.Sphere, 0.1f, 5f, 0f, 0f, 0)]       // no thresholds: always the full mesh
    [InlineData(MeshKind.Capsule, 1f, 30f, 48f, 24f, 1)]     // 33 pixels
    [InlineData(MeshKind.Capsule, 0.1f, 20f, 48f, 24f, 1)]   // 5 pixels: a capsule has no tiny level
    [InlineData(MeshKind.Cylinder, 0.1f, 5f, 48f, 24f, 1)]   // 20 pixels across: not thin
    [InlineData(MeshKind.Cone, 0.05f, 10f, 48f, 24f, 2)]     // 5 pixels across: thin
    public void The_detail_level_follows_the_on_screen_size_against_the_thresholds(MeshKind kind, float scale, float distance, float coarse, float tiny, int level)
    {
        // Being below a threshold is strict: scale 0.1 at distance 5 is 0.1 * 1000 / 5 = 20
        // pixels, which is level 2 against 24 but level 0 when both thresholds are 20.
        var batcher = new MeshBatcher(new MeshDetailSettings(coarse, tiny));
        batcher.Build([Draw(kind, 0, distance, scale)], 1, Vector3.Zero, PixelsPerUnit);
        // The facing form is part of the slot number and differs between kinds, so the count is
        // summed over every slot with the right kind and level.
        Assert.Equal(1, Enumerable.Range(0, MeshBatcher.SlotCount).Where(s => MeshBatcher.KindOf(s) == kind && MeshBatcher.LevelOf(s) == level).Sum(batcher.Count));
    }

    [Theory]
    [InlineData(0.05f, 2f, 2)]    // a handle 5 pixels across and 200 long
    [InlineData(0.05f, 0.05f, 2)]
    [InlineData(0.07f, 0.05f, 1)] // 7 pixels across
    [InlineData(0.3f, 0.05f, 1)]  // a flat disc 30 pixels across
    public void A_cylinder_is_drawn_four_sided_by_the_width_of_its_round_section(float across, float along, int level)
    {
        var draw = Draw(MeshKind.Cylinder, 0, 10f);
        // The cylinder's axis is y, so x and z set the width of its round section. At distance 10
        // a width of 0.05 is 5 pixels, under the thin limit of 6, whatever the length. A width of
        // 0.07 is 7 pixels and stays at level 1, although that is below the tiny threshold of 24.
        draw.World = Matrix4x4.CreateScale(across, along, across) * Matrix4x4.CreateTranslation(0, 0, 10f);
        var batcher = new MeshBatcher(new MeshDetailSettings(48f, 24f, 6f));
        batcher.Build([draw], 1, Vector3.Zero, PixelsPerUnit);
        Assert.Equal(1, Enumerable.Range(0, MeshBatcher.SlotCount).Where(s => MeshBatcher.LevelOf(s) == level).Sum(batcher.Count));
    }

    [Fact]
    public void The_shipped_detail_thresholds_are_read_from_the_content_folder()
    {
        var file = Path.Combine(TestContent.Root, "Settings", "Rendering", "MeshDetail.json");
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "content.json"), "{}");
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Settings", "Rendering"));
            // Replace looks for the exact text. If a shipped value or its spacing changes, the old
            // number stays in the copy and the comparison with (90, 60, 9) fails, so these strings
            // must be kept in step with the file.
            var text = File.ReadAllText(file).Replace("\"coarseBelowPixels\": 48", "\"coarseBelowPixels\": 90").Replace("\"tinyBelowPixels\": 24", "\"tinyBelowPixels\": 60").Replace("\"thinBelowPixels\": 6", "\"thinBelowPixels\": 9");
            File.WriteAllText(Path.Combine(folder.FullName, "Settings", "Rendering", "MeshDetail.json"), text);
            var detail = new ContentStore(folder.FullName).LoadSettings<MeshDetailSettings>(MeshDetailSettings.RESOURCE_PATH);
            Assert.Equal((90f, 60f, 9f), (detail.CoarseBelowPixels, detail.TinyBelowPixels, detail.ThinBelowPixels));
            // 59.9 is below both limits, 60 only below the coarse one and 90 below neither, so a
            // value on a limit gets the finer level.
            Assert.Equal([2, 1, 0], new[] { 59.9f, 60f, 90f }.Select(detail.LevelFor));
            // For a cone the width decides about level 2: size 70 is under the coarse limit of 90,
            // and only a width below 9 goes further down.
            Assert.Equal([2, 1], new[] { 8.9f, 9f }.Select(width => detail.LevelFor(MeshKind.Cone, 70f, width)));
        }
        finally
        {
            folder.Delete(true);
        }

        var shipped = new ContentStore(TestContent.Root).LoadSettings<MeshDetailSettings>(MeshDetailSettings.RESOURCE_PATH);
        // Bounds the shipped values by their order instead of by number, so they can be tuned
        // without editing this check.
        Assert.InRange(shipped.TinyBelowPixels, 1f, shipped.CoarseBelowPixels);
    }

    [Fact]
    public void A_tiny_threshold_above_the_coarse_one_is_refused_naming_the_field()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "content.json"), "{}");
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Settings", "Rendering"));
            // 30 above 20 breaks the rule that the tiny threshold may not exceed the coarse one.
            File.WriteAllText(Path.Combine(folder.FullName, "Settings", "Rendering", "MeshDetail.json"), """{ "coarseBelowPixels": 20, "tinyBelowPixels": 30 }""");
            var e = Assert.Throws<ContentException>(() => new ContentStore(folder.FullName).LoadSettings<MeshDetailSettings>(MeshDetailSettings.RESOURCE_PATH));
            // The message must use the field's name as written in the JSON, so that whoever edits
            // the file can find it.
            Assert.Contains("tinyBelowPixels", e.Message);

            // The start-up check names it too, and passes the shipped file.
            Assert.Contains("MeshDetail", WorldSetup.MeshDetailProblem(new ContentStore(folder.FullName)));
            Assert.Null(WorldSetup.MeshDetailProblem(new ContentStore(TestContent.Root)));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>
    /// Yields 12 random placements for each of the kinds that have facing forms. The fixed seed
    /// makes the cases repeatable.
    /// </summary>
    public static TheoryData<MeshKind, Vector3, Vector3, float> Placements()
    {
        var data = new TheoryData<MeshKind, Vector3, Vector3, float>();
        var random = new Random(7);
        foreach (var kind in new[] { MeshKind.Box, MeshKind.Cylinder, MeshKind.Cone })
        {
            for (var i = 0; i < 12; i++)
            {
                Vector3 Any(float r) => new((random.NextSingle() * 2f - 1f) * r, (random.NextSingle() * 2f - 1f) * r, (random.NextSingle() * 2f - 1f) * r);
                // The arguments take their numbers from one sequence, left to right: camera within
                // 3 units per axis, turn within pi, stretch from 0.2 to 2.2. Reordering them or
                // adding a kind ahead of others changes the cases.
                data.Add(kind, Any(3f), Any(MathF.PI), 0.2f + random.NextSingle() * 2f);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_facing_form_keeps_every_triangle_that_faces_the_camera(MeshKind kind, Vector3 camera, Vector3 turn, float stretch)
    {
        // A turned, unevenly scaled part under a sheared parent, seen from anywhere around it.
        var world = Matrix4x4.CreateScale(0.5f, stretch, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(turn.X, turn.Y, turn.Z)
            * new Matrix4x4(1, 0.3f, 0, 0, 0, 1, 0, 0, 0, 0.2f, 1, 0, 0, 0, 0, 1) * Matrix4x4.CreateTranslation(0.4f, -0.2f, 0.1f);
        // Thresholds of 0 keep every size at level 0, so the form can be compared with the whole
        // mesh of that same level.
        var slot = MeshBatcher.SlotFor(kind, world, camera, PixelsPerUnit, new MeshDetailSettings(0f, 0f, 0f));
        Assert.Equal(kind, MeshBatcher.KindOf(slot));
        var form = LowPolyMeshes.Build(kind, 0, MeshBatcher.FacingOf(slot));
        var whole = LowPolyMeshes.Build(kind, 0);

        // A box always has faces to leave out; a cone seen from below its base has none.
        Assert.True(form.Indices.Count < whole.Indices.Count || kind == MeshKind.Cone, "a form leaves out faces");
        // Triangles are matched as ordered triples of exact positions. That works only while a
        // form lists a triangle's corners in the same order as the whole mesh and both pass
        // through the same transform.
        var kept = Triangles(form, world).ToHashSet();
        foreach (var (a, b, c) in Triangles(whole, world))
        {
            // Positive when the camera is on the outer side of the triangle's plane. The small
            // margin skips triangles seen almost edge-on, where rounding could decide either way.
            // The test is one-sided: a form may keep extra triangles but must not lose a visible
            // one.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), camera - a) > 1e-4f)
            {
                Assert.Contains((a, b, c), kept);
            }
        }
    }

    [Fact]
    public void A_mirrored_part_is_drawn_whole()
    {
        // A negative scale on one axis makes the determinant negative and reverses the winding of
        // every triangle, so the slot must be the one for the whole mesh, not a facing form.
        var world = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0, 5);
        foreach (var kind in new[] { MeshKind.Box, MeshKind.Cylinder, MeshKind.Cone })
        {
            Assert.Equal(MeshBatcher.Slot(kind, 0), MeshBatcher.SlotFor(kind, world, Vector3.Zero, PixelsPerUnit, new MeshDetailSettings(0f, 0f, 0f)));
        }
    }

    /// <summary>
    /// Yields the triangles in world space, keeping index order so that winding and exact
    /// comparison still hold.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(MeshData m, Matrix4x4 world)
    {
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            yield return (Vector3.Transform(m.Positions[m.Indices[i]], world), Vector3.Transform(m.Positions[m.Indices[i + 1]], world), Vector3.Transform(m.Positions[m.Indices[i + 2]], world));
        }
    }

    [Fact]
    public void Model_meshes_and_unknown_materials_are_left_out()
    {
        var batcher = new MeshBatcher();
        // With 2 materials, indices 7 and -1 are out of range. Only the model draw adds to
        // SkippedModels; the two boxes just have to be absent from the slots.
        batcher.Build([Draw(MeshKind.Model, 0, 5), Draw(MeshKind.Box, 7, 5), Draw(MeshKind.Box, -1, 5)], 2, Vector3.Zero, PixelsPerUnit);
        Assert.Equal(1, batcher.SkippedModels);
        for (var s = 0; s < MeshBatcher.SlotCount; s++)
        {
            Assert.Equal(0, batcher.Count(s));
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var draws = Enumerable.Range(0, 3000).Select(i => Draw((MeshKind)(i % 6), i % 3, 2 + i % 40)).ToList();
        var batcher = new MeshBatcher();
        // Gives the batcher's storage a chance to grow to these 3000 draws first. Without this
        // call that growth would count against the measured builds, which repeat the same list.
        batcher.Build(draws, 3, Vector3.Zero, PixelsPerUnit);
        Assert.Equal(0, AllocationProbe.FewestBytes(3, () => batcher.Build(draws, 3, Vector3.Zero, PixelsPerUnit)));
    }

    /// <summary>
    /// The extra matrix turns z into 2z - w, so a depth of 0 becomes -1 and 1 stays 1, as GL
    /// expects. For the case at x = 6.5, the box's far side is at z = 10.5, where the view reaches
    /// 10.5 * tan 30° = 6.06, just past the box's left side at 6.0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind the camera
    [InlineData(40f, 0f, 10f, 1f, false)]    // far off to the right
    [InlineData(-40f, 0f, 10f, 1f, false)]   // far off to the left
    [InlineData(0f, 0f, 200f, 1f, false)]    // beyond the far plane
    [InlineData(6.5f, 0f, 10f, 1f, true)]    // just outside the right edge, but its bounds reach in
    [InlineData(0f, 0f, 0.1f, 1f, true)]     // nearer than the near plane, bounds through it
    [InlineData(40f, 0f, 10f, 60f, true)]    // a big ground plane's centre off screen
    public void Draws_wholly_outside_the_view_are_left_out(float x, float y, float z, float scale, bool drawn)
    {
        // A camera at the origin looking along +z, 60 degrees high, square, seeing from 0.3 to 100.
        var viewProjection = CameraMatrices.ViewProjection(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f, 1f) * new Matrix4x4(
            1, 0, 0, 0,
            0, 1, 0, 0,
            0, 0, 2, 0,
            0, 0, -1, 1);
        var draw = Draw(MeshKind.Box, 0, 0f, scale);
        // Replaces the matrix made by Draw, which can place a mesh only on the z axis.
        draw.World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        var batcher = new MeshBatcher();

        batcher.Build([draw], 1, Vector3.Zero, PixelsPerUnit, viewProjection);

        var total = 0;
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            total += batcher.Count(slot);
        }

        Assert.Equal(drawn ? 1 : 0, total);
        // A draw that is left out has to be counted as culled, so it cannot vanish for another
        // reason and still pass.
        Assert.Equal(drawn ? 0 : 1, batcher.Culled);
    }
}
