/*
 * Runs the demo scene in a headless host and inspects what it would draw, without a window. Load
 * builds a world with a fixed seed, and each test steps it and reads the draw list, the batcher or
 * the frame copy. Two tests also measure allocation over many frames, after a warm-up that lets
 * buffers reach their size. The last one follows the patrol round the wall on the navigation grid.
 */
using Phalanx.Desktop.Demo;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Scenes;

namespace Phalanx.Desktop.Tests.Demo;

public class DemoSceneTests
{
    /// <summary>
    /// Null leaves the unit count to the scene, while a number, zero included, replaces it. The
    /// caller owns the returned host and has to dispose it.
    /// </summary>
    private static HeadlessHost Load(int? units)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5, ContentRoot = TestContent.Root, ComponentAssemblies = [typeof(DemoUnits).Assembly] });
        host.World.Scenes.AddSource(new ContentSceneSource(host.World));
        // The options must be in place before the scene loads, because the units are made from
        // them. The step afterwards runs the first frame, so callers get a scene that has already
        // started.
        host.World.SetService(new DemoOptions { UnitCount = units });
        host.World.Scenes.Load(WorldSetup.DemoScene, SceneLoadMode.Single);
        host.Step();
        return host;
    }

    /// <summary>The fewest bytes any of three 60-frame windows allocated.</summary>
    private static long FewestBytesOverWindows(HeadlessHost host, Action afterEachFrame) =>
        AllocationProbe.FewestBytes(3, () =>
        {
            // A one-off allocation, such as a list that grows, spoils a single window, but one
            // that happens every frame shows up in all three. The lowest window is therefore zero
            // only if the steady frame is clear of allocations.
            for (var frame = 0; frame < 60; frame++)
            {
                host.Step();
                afterEachFrame();
            }
        });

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
        // Units are recognised by their material, so the number of meshes drawn with demo_unit has
        // to match the number of walkers in the world.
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
        // These 30 frames let start-up work and buffer growth finish before anything is measured.
        host.Step(30);
        var walker = host.World.FindFirst<DemoWalker>()!;
        var before = walker.Transform.Position;
        Assert.Equal(0, FewestBytesOverWindows(host, () => { }));
        // Without this check a scene that stood still would pass the allocation test as well.
        Assert.NotEqual(before, walker.Transform.Position);
        var unitMaterial = host.World.Materials.Get("demo_unit").Index;
        Assert.Equal(300, host.World.DrawList.Meshes.Count(m => m.MaterialIndex == unitMaterial));
    }

    [Fact]
    public void Two_thousand_units_step_and_batch_for_drawing_without_allocating()
    {
        using var host = Load(2000);
        var world = host.World;
        var batcher = new MeshBatcher();
        var copy = new FrameCopy();
        host.Step(30);
        var viewProjection = CameraMatrices.ForGl(world.DrawList, 540f / 960f);
        // Does the per-frame work of drawing: copy the draw list, then sort its meshes into slots.
        // It allocates nothing itself, so bytes measured around it come from the copy, the batcher
        // or the step.
        void Batch()
        {
            copy.CopyFrom(world.DrawList);
            batcher.Build(world.DrawList.Meshes, copy.MaterialCount, world.DrawList.CameraPosition, 1000f, viewProjection);
        }

        // The first call lets the copy and the batcher grow their buffers outside the measured
        // windows.
        Batch();

        Assert.Equal(0, FewestBytesOverWindows(host, Batch));
        var drawn = 0;
        // The counts are those of the last Build, which ran after the last step, so they can be
        // compared with the current draw list.
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            drawn += batcher.Count(slot);
        }

        // Each mesh is either in one slot or counted as culled. A mesh lost or drawn twice would
        // break the sum.
        Assert.Equal(world.DrawList.Meshes.Count - batcher.Culled, drawn);
        Assert.True(drawn > 1900, $"{drawn} drawn, {batcher.Culled} left out");
    }

    [Fact]
    public void The_frame_copy_keeps_what_was_drawn_while_the_world_steps_on()
    {
        using var host = Load(50);
        var list = host.World.DrawList;
        var copy = new FrameCopy();
        copy.CopyFrom(list);
        // ToList takes a snapshot of the copy itself, so the checks after the step can tell
        // whether the copy changed.
        var shadows = copy.Shadows.ToList();
        var meshes = copy.Meshes.ToList();
        var ui = copy.Ui.ToList();
        var camera = copy.CameraPosition;

        host.Step();

        Assert.Equal(50, shadows.Count);
        // The live list must differ by now, or an unchanged copy would prove nothing.
        Assert.NotEqual(shadows, list.Shadows);
        Assert.Equal(shadows, copy.Shadows);
        Assert.NotEqual(meshes, list.Meshes);
        Assert.Equal(meshes, copy.Meshes);
        Assert.Equal(ui, copy.Ui);
        Assert.Equal(camera, copy.CameraPosition);
        Assert.Equal(list.Materials.All.Count, copy.MaterialCount);
        var marker = host.World.Materials.Get("demo_marker");
        // The material arrays of the copy are looked up by the material's index, the same index
        // the meshes carry.
        Assert.True(copy.MaterialUnlit[marker.Index]);
        Assert.Equal(-1, copy.MaterialTextures[marker.Index]);
    }

    [Fact]
    public void The_patrol_walks_round_the_wall_on_the_grid_and_runs_while_it_moves()
    {
        // No units are loaded, which leaves the patrol as the walker to follow.
        using var host = Load(0);
        var patrol = host.World.FindFirst<DemoPatrol>()!;
        var animator = patrol.SceneObject.GetComponentInChildren<Phalanx.Engine.Animation.Animator>()!;
        var grid = host.World.RequireService<Phalanx.Engine.Navigation.NavigationSystem>().Grid!;
        var wall = host.World.FindAll<Phalanx.Engine.Navigation.NavObstacle>().Single(o => o.Name == "Wall");
        var sawRun = false;
        var farthest = float.MinValue;
        // 720 frames give the patrol time to get past the wall. Every position is tested, since a
        // short cut through the wall would show only while it is inside.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            var p = patrol.Transform.Position;
            Assert.True(grid.IsWalkable(p), $"left the walkable area at {p}");
            farthest = MathF.Max(farthest, p.Z);
            // The state is collected over the whole walk, because the patrol need not be running
            // on the last frame.
            sawRun |= animator.CurrentStateName == "Run";
        }

        // The first waypoint lies straight behind the wall, so the walk had to go round it.
        Assert.True(farthest > wall.Transform.Position.Z + 2f, $"got no further than z={farthest}");
        Assert.True(sawRun);
    }
}
