using Phalanx.Desktop.Demo;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Scenes;

namespace Phalanx.Desktop.Tests.Demo;

public class DemoSceneTests
{
    private static HeadlessHost Load(int? units)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5, ContentRoot = TestContent.Root, ComponentAssemblies = [typeof(DemoUnits).Assembly] });
        host.World.Scenes.AddSource(new ContentSceneSource(host.World));
        host.World.SetService(new DemoOptions { UnitCount = units });
        host.World.Scenes.Load(WorldSetup.DemoScene, SceneLoadMode.Single);
        host.Step();
        return host;
    }

    [Fact]
    public void The_scene_has_a_camera_light_fog_ground_units_and_the_level_label()
    {
        using var host = Load(null);
        var world = host.World;
        host.Step();
        var list = world.DrawList;
        Assert.True(list.HasCamera);
        Assert.True(world.RenderSettings.FogEnabled);
        Assert.Contains(list.Meshes, m => m.Mesh == MeshKind.Plane);
        Assert.Equal(world.FindAll<DemoWalker>().Count, list.Meshes.Count(m => m.MaterialIndex == world.Materials.Get("demo_unit").Index));
        Assert.Contains(list.Ui, u => u.Kind == UiDrawKind.Text && u.Text == "关卡 1");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void The_command_line_count_replaces_the_scene_count(int units)
    {
        using var host = Load(units);
        Assert.Equal(units, host.World.FindAll<DemoWalker>().Count);
    }

    [Fact]
    public void Units_walk_and_a_steady_frame_allocates_nothing()
    {
        using var host = Load(300);
        host.Step(30);
        var walker = host.World.FindFirst<DemoWalker>()!;
        var before = walker.Transform.Position;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.NotEqual(before, walker.Transform.Position);
        Assert.Equal(300 + 6, host.World.DrawList.Meshes.Count);
    }
}
