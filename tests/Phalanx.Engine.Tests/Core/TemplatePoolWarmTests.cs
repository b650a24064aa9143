using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Pooling;
using Phalanx.Engine.Scenes;

namespace Phalanx.Engine.Tests.Core;

public sealed class TemplatePoolWarmTests : IDisposable
{
    // A shot with a blast child that stays off until it lands, as a grenade's does.
    private const string Shot = """
        {
          "name": "Shot",
          "components": [
            { "type": "SphereCollider", "radius": 0.5, "isTrigger": true },
            { "type": "Recorder", "label": "shot" }
          ],
          "children": [
            { "name": "Tip", "position": [0, 0, 1], "components": [ { "type": "BoxCollider" } ] },
            { "name": "Blast", "active": false, "components": [ { "type": "Recorder", "label": "blast" } ] }
          ]
        }
        """;

    private readonly TempContent _content = new TempContent().With("Shot", Shot);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Warmed_instances_run_no_callbacks_until_first_taken_and_then_begin_as_new_ones_do()
    {
        using var host = _content.Host();
        var world = host.World;
        var shot = world.Content.LoadTemplate("Shot");

        Assert.Equal(2, world.Pool.Warm(shot, 2));
        Assert.Equal(2, world.Pool.ParkedCount(shot));
        Assert.Equal(2, world.Pool.BuiltCountOf(shot));
        var parked = world.FindAll<Recorder>(includeInactive: true).Where(r => r.Label == "shot").ToList();
        Assert.Equal(2, parked.Count);
        Assert.All(parked, r => Assert.Equal(new[] { "shot.warm" }, r.Journal));
        var blast = parked[0].SceneObject.Transform.Find("Blast")!.SceneObject.RequireComponent<Recorder>();
        Assert.Equal(new[] { "blast.warm" }, blast.Journal);

        host.Step();
        var taken = world.Pool.Get(shot, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        var recorder = taken.RequireComponent<Recorder>();
        Assert.Equal(new[] { "shot.warm", "shot.created", "shot.active" }, recorder.Journal);
        Assert.Null(taken.Transform.Parent);
        Assert.True(taken.ActiveInHierarchy);
        Assert.Equal(new Vector3(4f, 0f, 1f), taken.Transform.Find("Tip")!.Position);
        host.Step();
        Assert.Equal(new[] { "shot.warm", "shot.created", "shot.active", "shot.first", "shot.update", "shot.late" }, recorder.Journal);

        // Parked again, it is intact (its first activation changed nothing), and a warm-up counts what is parked.
        world.Pool.Release(taken);
        host.Step();
        Assert.True(world.Pool.IsParked(taken));
        Assert.Equal(0, world.Pool.Warm(shot, 2));
        Assert.Equal(1, world.Pool.Warm(shot, 3));
        Assert.Equal(3, world.Pool.BuiltCount);
    }

    // Warming draws no number of the world's counters: the objects and components made after it, and the warmed
    // ones when first taken, get the numbers they would have had without it, so a fight plays out the same.
    [Fact]
    public void Warming_changes_no_number_that_any_object_or_component_draws()
    {
        static List<long> Numbers(TempContent content, bool warm)
        {
            using var host = content.Host();
            var world = host.World;
            var shot = world.Content.LoadTemplate("Shot");
            var numbers = new List<long>();
            void Note(SceneObject obj)
            {
                numbers.Add(obj.Id);
                numbers.AddRange(obj.Components.Select(c => c.Sequence));
                foreach (var child in obj.Transform.Children)
                {
                    Note(child.SceneObject);
                }
            }

            if (warm)
            {
                world.Pool.Warm(shot, 3);
            }

            Note(world.CreateObject("Before"));
            var first = world.Pool.Get(shot);
            Note(first);
            world.Pool.Release(first);
            host.Step();

            // The holder of a warm-up takes its number here, at the first release, where it would be made.
            Note(world.CreateObject("After"));
            Note(world.Pool.Get(shot));
            Note(world.Pool.Get(shot));
            return numbers;
        }

        var plain = Numbers(_content, warm: false);
        Assert.All(plain, n => Assert.True(n > 0));
        Assert.Equal(plain, Numbers(_content, warm: true));
    }

    // A warmed instance joins the update passes when first taken, as a new one built then would: after everything
    // made between the warm-up and that moment, not ahead of it.
    [Fact]
    public void A_warmed_instance_updates_in_the_place_a_new_one_taken_then_would()
    {
        static List<string> Order(TempContent content, bool warm)
        {
            using var host = content.Host();
            var world = host.World;
            var shot = world.Content.LoadTemplate("Shot");
            if (warm)
            {
                world.Pool.Warm(shot, 1);
            }

            var order = new List<string>();
            world.CreateObject("Before").AddComponent<Recorder>().OnUpdateAction = () => order.Add("before");
            host.Step();
            world.Pool.Get(shot).RequireComponent<Recorder>().OnUpdateAction = () => order.Add("shot");
            host.Step(3);
            return order;
        }

        var plain = Order(_content, warm: false);
        Assert.Equal(new[] { "before", "before", "shot", "before", "shot", "before", "shot" }, plain);
        Assert.Equal(plain, Order(_content, warm: true));
    }

    // The pool's own lists (releases due, the parked queue, the holder's children) are sized by the instances it
    // built, so the first time every one of them goes back at once, after building stopped, costs nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_every_built_instance_at_once_for_the_first_time_allocates_nothing(bool warmed)
    {
        // Only a first time counts, so each window is a pool of its own going through it.
        long Round()
        {
            using var content = new TempContent().With("Spark", """{ "name": "Spark", "children": [ { "name": "Glow" } ] }""");
            using var host = content.Host();
            var world = host.World;
            var spark = world.Content.LoadTemplate("Spark");
            var taken = new List<SceneObject>(40);
            void Take(int count)
            {
                for (var i = 0; i < count; i++)
                {
                    taken.Add(world.Pool.Get(spark));
                }
            }

            void Release(int count)
            {
                for (var i = 0; i < count; i++)
                {
                    world.Pool.Release(taken[^1]);
                    taken.RemoveAt(taken.Count - 1);
                }
            }

            if (warmed)
            {
                world.Pool.Warm(spark, 40);
            }

            // Never more than ten back at once while the forty are built, the second twenty after the first release.
            Take(20);
            host.Step();
            Release(10);
            host.Step();
            Take(30);
            host.Step(3);

            var allocated = AllocationProbe.BytesOf(() =>
            {
                Release(40);
                host.Step();
                Take(40);
                host.Step();
            });

            Assert.Equal(40, world.Pool.BuiltCount);
            Assert.Equal(0, world.Pool.ParkedCount(spark));
            return allocated;
        }

        Assert.Equal(0, AllocationProbe.Fewest(3, _ => Round()));
    }

    // Room is made for the instances of scenes still loaded, not for every instance ever built: level after
    // level, the same warm-up costs the same.
    [Fact]
    public void The_pools_room_follows_the_loaded_scenes_not_every_level_played()
    {
        using var content = new TempContent().With("Spark", """{ "name": "Spark" }""");
        using var host = content.Host();
        var world = host.World;
        var spark = world.Content.LoadTemplate("Spark");
        world.Scenes.CreateEmpty("Main");
        var costs = new List<long>();
        for (var level = 0; level < 8; level++)
        {
            var scene = world.Scenes.CreateEmpty("Level");
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Pool.Warm(spark, 40, scene);
            costs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            world.Scenes.Unload(scene);
            host.Step();
        }

        Assert.Equal(320, world.Pool.BuiltCount);
        Assert.All(costs.Skip(2), c => Assert.Equal(costs[1], c));
    }

    [Fact]
    public void A_scene_warmed_while_it_builds_hands_out_its_parked_instances_once_active()
    {
        using var host = _content.Host();
        var world = host.World;
        var shot = world.Content.LoadTemplate("Shot");
        world.Scenes.CreateEmpty("Main");
        world.Scenes.AddSource(new BuildingSource(scene => world.Pool.Warm(shot, 2, scene)));
        var op = world.Scenes.Load("Arena", SceneLoadMode.Additive);
        host.Step();
        var arena = op.Scene!;
        Assert.Equal(2, world.Pool.ParkedCount(shot));

        // The main scene is active again after the additive load: its warm-up is its own, the arena's stay.
        Assert.Equal(3, world.Pool.Warm(shot, 3));
        Assert.Equal(5, world.Pool.ParkedCount(shot));
        world.Scenes.SetActive(arena);
        var taken = world.Pool.Get(shot);
        Assert.Same(arena, taken.Scene);
        Assert.Equal(5, world.Pool.BuiltCount);

        world.Scenes.Unload(arena);
        host.Step();
        Assert.Equal(3, world.Pool.ParkedCount(shot));
        Assert.Equal(0, world.Pool.Warm(shot, 1, arena));
    }

    private sealed class BuildingSource : ISceneSource
    {
        private readonly Action<Scene> _build;

        public BuildingSource(Action<Scene> build) => _build = build;

        public bool CanBuild(string sceneName) => true;

        public void Build(Scene scene) => _build(scene);
    }
}
