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
        var before = GC.GetAllocatedBytesForCurrentThread();
        batcher.Build(draws, 3, Vector3.Zero, PixelsPerUnit);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
