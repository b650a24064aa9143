using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class MeshBatcherTests
{
    private const float PixelsPerUnit = 1000f;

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
        batcher.Build(draws, 2, Vector3.Zero, PixelsPerUnit);

        var sphere = MeshBatcher.Slot(MeshKind.Sphere, 0);
        Assert.Equal(3, batcher.Count(sphere));
        Assert.Equal((0, 1), batcher.Run(sphere, 0));
        Assert.Equal((1, 2), batcher.Run(sphere, 1));
        var instances = batcher.Instances(sphere);
        Assert.Equal([0.3f, 0.1f, 0.4f], instances.Take(3).Select(i => i.Color.X));
        Assert.Equal(1, batcher.Count(MeshBatcher.Slot(MeshKind.Box, 0)));
        Assert.Equal(new Vector3(0, 0, 5), instances[0].Transform.Translation);
    }

    [Fact]
    public void A_run_is_see_through_when_any_of_its_colours_is_and_only_then()
    {
        var faded = Draw(MeshKind.Sphere, 1, 5);
        faded.Color = new Color(1, 1, 1, 0.5f);
        var batcher = new MeshBatcher();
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
        batcher.Build([Draw(MeshKind.Box, 0, 90, red: 0.1f), Draw(MeshKind.Box, 0, 2, red: 0.2f), Draw(MeshKind.Plane, 0, 90)], 1, Vector3.Zero, PixelsPerUnit);
        var box = MeshBatcher.Slot(MeshKind.Box, 0);
        Assert.Equal((0, 2), batcher.Run(box, 0));
        Assert.Equal([0.1f, 0.2f], batcher.Instances(box).Take(2).Select(i => i.Color.X));
        Assert.Equal(1, batcher.Count(MeshBatcher.Slot(MeshKind.Plane, 0)));
        Assert.Equal(0, batcher.Count(MeshBatcher.Slot(MeshKind.Box, 1)));
    }

    [Theory]
    [InlineData(1f, 10f, 0)]
    [InlineData(1f, 30f, 1)]
    [InlineData(0.1f, 5f, 1)]
    [InlineData(5f, 50f, 0)]
    public void Objects_small_on_screen_get_the_coarse_level(float scale, float distance, int level)
    {
        var batcher = new MeshBatcher();
        batcher.Build([Draw(MeshKind.Capsule, 0, distance, scale)], 1, Vector3.Zero, PixelsPerUnit);
        Assert.Equal(1, batcher.Count(MeshBatcher.Slot(MeshKind.Capsule, level)));
    }

    [Fact]
    public void Model_meshes_and_unknown_materials_are_left_out()
    {
        var batcher = new MeshBatcher();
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
        batcher.Build(draws, 3, Vector3.Zero, PixelsPerUnit);
        Assert.Equal(0, AllocationProbe.FewestBytes(3, () => batcher.Build(draws, 3, Vector3.Zero, PixelsPerUnit)));
    }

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
        draw.World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        var batcher = new MeshBatcher();

        batcher.Build([draw], 1, Vector3.Zero, PixelsPerUnit, viewProjection);

        var total = 0;
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            total += batcher.Count(slot);
        }

        Assert.Equal(drawn ? 1 : 0, total);
        Assert.Equal(drawn ? 0 : 1, batcher.Culled);
    }
}
