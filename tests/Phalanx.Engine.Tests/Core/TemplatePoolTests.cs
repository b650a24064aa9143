/*
 * Checks that an object taken from the template pool behaves like a newly built one through
 * release, parking and reuse. Most tests share the content folder, host and template set up by the
 * constructor; those that need other content or another seed build their own host. Objects come
 * from World.Pool.Get and go back through Release, which takes effect at the end of a frame, so
 * the tests step the host before they check the result. Recorder journals show which callbacks
 * ran, and TriggerLog shows which contacts were heard.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Effects;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Scenes;
using Phalanx.Engine.Tests.Physics;

namespace Phalanx.Engine.Tests.Core;

public sealed class TemplatePoolTests : IDisposable
{
    /// <summary>
    /// Tip sits at local z 1 under a root scaled by 2, so it lies 2 units from the root in the
    /// world. The Recorder label prefixes each journal line, as in shot.update.
    /// </summary>
    private const string Shot = """
        {
          "name": "Shot",
          "scale": [2, 2, 2],
          "components": [
            { "type": "SphereCollider", "radius": 0.5, "isTrigger": true },
            { "type": "TriggerLog" },
            { "type": "Recorder", "label": "shot" }
          ],
          "children": [ { "name": "Tip", "position": [0, 0, 1] } ]
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so Shot.json is on disk when the
    /// template is loaded.
    /// </summary>
    private readonly TempContent _content = new TempContent().With("Shot", Shot);
    private readonly HeadlessHost _host;

    public TemplatePoolTests()
    {
        _host = _content.Host();
        Template = World.Content.LoadTemplate("Shot");
    }

    private World World => _host.World;

    private Template Template { get; }

    /// <summary>
    /// The host goes first, as its content root is the folder the second call deletes.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_release_parks_the_object_where_a_destroy_would_remove_it_and_reuse_runs_no_second_created()
    {
        var obj = World.Pool.Get(Template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var recorder = obj.RequireComponent<Recorder>();
        var journal = recorder.Journal;
        // This step uses up the first-update callback, so the next frame journals only the regular
        // update and late update before the parking.
        _host.Step();
        recorder.OnUpdateAction = () => World.Pool.Release(obj);
        journal.Clear();

        _host.Step();

        // Released in its update, it still finishes the frame (late update) and leaves at its end.
        Assert.Equal(new[] { "shot.update", "shot.late", "shot.inactive" }, journal);
        Assert.True(World.Pool.IsParked(obj));
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal("[Pool]", obj.Transform.Parent!.SceneObject.Name);
        Assert.Equal(1, World.Pool.ParkedCount(Template));

        journal.Clear();
        _host.Step(5);
        Assert.Empty(journal);

        // The action is still set on the reused component and would release the object again in
        // its next update.
        recorder.OnUpdateAction = null;
        var firstId = obj.Id;
        var again = World.Pool.Get(Template, new Vector3(0f, 0f, 7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.Same(obj, again);
        Assert.Equal(new[] { "shot.active" }, journal);
        Assert.True(again.Id > firstId);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 7f), again.Transform.Position);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        // The quarter turn moves Tip but keeps its distance: local 1 times scale 2 gives 2,
        // compared to four decimals.
        Assert.Equal(2f, Vector3.Distance(again.Transform.Position, again.Transform.Find("Tip")!.Position), 4);
        Assert.Equal(1, World.Pool.BuiltCount);
    }

    [Fact]
    public void A_reused_object_waits_for_the_next_frame_for_its_first_update_like_a_new_one()
    {
        var obj = World.Pool.Get(Template);
        var journal = obj.RequireComponent<Recorder>().Journal;
        World.Pool.Release(obj);
        _host.Step();

        // A shooter updated before the parked object takes it again in its update.
        var shooter = World.CreateObject("Shooter").AddComponent<Recorder>();
        _host.Step();
        shooter.OnUpdateAction = () => World.Pool.Get(Template);
        journal.Clear();

        _host.Step();
        Assert.Equal(new[] { "shot.active" }, journal);
        // The shooter's action is still set and takes another object in this frame. That one
        // writes to its own journal, so the four lines belong to the reused object alone.
        _host.Step();
        Assert.Equal(new[] { "shot.active", "shot.first", "shot.update", "shot.late" }, journal);
    }

    [Fact]
    public void Parked_objects_hear_no_trigger_notices_and_a_reused_one_enters_anew()
    {
        var wall = World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        // The box spans z 4 to 6, so a shot placed at z 5 overlaps it from its first step.
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var wallLog = wall.AddComponent<TriggerLog>();

        var obj = World.Pool.Get(Template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var log = obj.RequireComponent<TriggerLog>();
        _host.Step();
        Assert.Equal(new[] { "Shot+Wall" }, log.Lines);

        World.Pool.Release(obj);
        _host.Step();
        // The wall still has only the line from the shot's entry; parking added none.
        Assert.Equal(new[] { "Wall+Shot" }, wallLog.Lines);

        // Parked where it was released, inside the wall: no notices either way, no matter how long.
        Assert.Equal(new Vector3(0f, 0f, 5f), obj.Transform.Position);
        log.Lines.Clear();
        wallLog.Lines.Clear();
        _host.Step(10);
        Assert.Empty(log.Lines);
        Assert.Empty(wallLog.Lines);

        // Taking the object again at the same spot counts as a new contact, so each cleared log
        // gets one entry line.
        World.Pool.Get(Template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        _host.Step();
        Assert.Equal(new[] { "Shot+Wall" }, log.Lines);
        Assert.Equal(new[] { "Wall+Shot" }, wallLog.Lines);
    }

    [Fact]
    public void A_delayed_release_from_an_earlier_life_does_not_cut_the_next_one_short()
    {
        var obj = World.Pool.Get(Template);
        // The one-second release is still pending when the immediate one ends this life.
        World.Pool.Release(obj, 1f);
        World.Pool.Release(obj);
        _host.Step();
        Assert.True(World.Pool.IsParked(obj));

        Assert.Same(obj, World.Pool.Get(Template));
        // 1.5 seconds run past the moment when the first life's release would have come due.
        _host.RunSeconds(1.5f);
        Assert.True(obj.ActiveInHierarchy);
        Assert.False(World.Pool.IsParked(obj));

        // A release asked for in the current life does count: after 0.4 of its 0.5 seconds the
        // object is active, after 0.6 it is parked.
        World.Pool.Release(obj, 0.5f);
        _host.RunSeconds(0.4f);
        Assert.True(obj.ActiveInHierarchy);
        _host.RunSeconds(0.2f);
        Assert.True(World.Pool.IsParked(obj));
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_parked_objects_and_the_next_scene_gets_new_ones()
    {
        var level = World.Scenes.CreateEmpty("Level1");
        // Get without a parent puts the object in the active scene, and that scene is the one it
        // stays parked for.
        World.Scenes.SetActive(level);
        var first = World.Pool.Get(Template);
        World.Pool.Release(first);
        _host.Step();
        Assert.Same(level, first.Scene);
        Assert.True(World.Pool.IsParked(first));

        var next = World.Scenes.CreateEmpty("Level2");
        World.Scenes.SetActive(next);

        // Another scene's parked objects are not handed out: they would leave with their scene.
        var second = World.Pool.Get(Template);
        Assert.NotSame(first, second);
        Assert.Same(next, second.Scene);
        World.Pool.Release(second);

        World.Scenes.Unload(level);
        // One step completes both the unload and the release of second, leaving first destroyed
        // and one object parked.
        _host.Step();
        Assert.True(first.IsDestroyed);
        Assert.DoesNotContain(level.RootObjects, o => !o.IsDestroyed);
        Assert.Equal(1, World.Pool.ParkedCount(Template));

        Assert.Same(second, World.Pool.Get(Template));
        var third = World.Pool.Get(Template);
        Assert.False(third.IsDestroyed);
        Assert.True(third.ActiveInHierarchy);
        Assert.Same(next, third.Scene);
        // The three are first, second and third: the count keeps objects that have since been
        // destroyed.
        Assert.Equal(3, World.Pool.BuiltCount);
    }

    [Fact]
    public void A_reloaded_level_never_gets_the_parked_objects_of_its_last_load()
    {
        using var content = new TempContent().With("Shot", Shot).With("scenes/Level", """{ "objects": [ { "name": "Floor" } ] }""");
        using var host = content.Host();
        var world = host.World;
        world.Scenes.AddSource(new ContentSceneSource(world));
        var shot = world.Content.LoadTemplate("Shot");

        // The load completes during the step, so op.Scene is read only afterwards. Making it
        // active sends the objects taken next into it.
        Scene LoadLevel()
        {
            var op = world.Scenes.Load("Level", SceneLoadMode.Additive);
            host.Step();
            world.Scenes.SetActive(op.Scene!);
            return op.Scene!;
        }

        world.Scenes.CreateEmpty("Main");
        var first = LoadLevel();
        var parked = Enumerable.Range(0, 3).Select(_ => world.Pool.Get(shot)).ToList();
        parked.ForEach(o => world.Pool.Release(o));
        host.Step();
        Assert.All(parked, o => Assert.True(world.Pool.IsParked(o)));

        world.Scenes.Unload(first);
        host.Step();
        // The name is the same as before but the scene is a new one, so a pool that matched scenes
        // by name would fail here.
        var second = LoadLevel();

        Assert.All(parked, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0, world.Pool.ParkedCount(shot));
        var again = world.Pool.Get(shot);
        Assert.DoesNotContain(again, parked);
        Assert.Same(second, again.Scene);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void Objects_taken_while_a_scene_builds_wait_for_the_scene_like_everything_built_with_it()
    {
        var holder = World.CreateObject("Holder");
        // The holder lies outside the scene being built, yet an object taken under it during the
        // build must still wait for that build to end.
        var parked = World.Pool.Get(Template, holder);
        World.Pool.Release(parked);
        _host.Step();

        SceneObject? taken = null;
        // Starts true so that the check below fails if the build callback does not run.
        var activeDuringBuild = true;
        World.Scenes.AddSource(new BuildingSource(_ =>
        {
            taken = World.Pool.Get(Template, holder);
            activeDuringBuild = taken.ActiveInHierarchy;
        }));
        World.Scenes.Load("Arena", SceneLoadMode.Additive);
        _host.Step();

        Assert.NotSame(parked, taken);
        Assert.False(activeDuringBuild);
        Assert.True(taken!.ActiveInHierarchy);
        Assert.True(World.Pool.IsParked(parked));
    }

    [Fact]
    public void Destroyed_objects_are_never_handed_out_again()
    {
        var carrier = World.CreateObject("Carrier");
        var carried = World.Pool.Get(Template, carrier);
        // The object is destroyed with its carrier while this release is pending; the 1.5 seconds
        // below run past its due time.
        World.Pool.Release(carried, 1f);
        World.Destroy(carrier);
        _host.Step();
        Assert.True(carried.IsDestroyed);

        var parked = World.Pool.Get(Template);
        World.Pool.Release(parked);
        _host.Step();
        World.Destroy(parked);
        _host.RunSeconds(1.5f);
        Assert.True(parked.IsDestroyed);

        var fresh = World.Pool.Get(Template);
        Assert.NotSame(carried, fresh);
        Assert.NotSame(parked, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(0, World.Pool.ParkedCount(Template));
    }

    [Fact]
    public void Objects_the_pool_did_not_hand_out_or_whose_tree_changed_are_destroyed_on_release()
    {
        // Three cases to refuse: built did not come from the pool, changed loses its Tip child,
        // and withComponent gains a second Recorder.
        var built = World.Instantiate(Template);
        var changed = World.Pool.Get(Template);
        World.Destroy(changed.Transform.Find("Tip")!.SceneObject);
        var withComponent = World.Pool.Get(Template);
        withComponent.AddComponent<Recorder>();
        _host.Step();

        // Parts removed in the very frame of the release, or coming due while parked, count as changes too.
        var losingPart = World.Pool.Get(Template);
        var losingLater = World.Pool.Get(Template);
        World.Destroy(losingPart.RequireComponent<TriggerLog>());
        World.Pool.Release(built);
        World.Pool.Release(changed);
        World.Pool.Release(withComponent);
        World.Pool.Release(losingPart);
        World.Pool.Release(losingLater);
        _host.Step();
        // losingLater was parked whole; its Tip comes due after 0.5 seconds, inside the one-second
        // run.
        World.Destroy(losingLater.Transform.Find("Tip")!.SceneObject, 0.5f);
        _host.RunSeconds(1f);

        Assert.True(built.IsDestroyed);
        Assert.True(changed.IsDestroyed);
        Assert.True(withComponent.IsDestroyed);
        Assert.True(losingPart.IsDestroyed);
        // Get must pass over the damaged object, whose destruction is checked only after this call
        // and one more step.
        var next = World.Pool.Get(Template);
        Assert.NotSame(losingLater, next);
        _host.Step();
        Assert.True(losingLater.IsDestroyed);
        Assert.Equal(0, World.Pool.ParkedCount(Template));
    }

    private sealed class BuildingSource : ISceneSource
    {
        private readonly Action<Scene> _build;

        public BuildingSource(Action<Scene> build) => _build = build;

        /// <summary>
        /// Accepts any name, so the Arena load needs no content file behind it.
        /// </summary>
        public bool CanBuild(string sceneName) => true;

        public void Build(Scene scene) => _build(scene);
    }

    [Fact]
    public void A_finished_effect_goes_back_to_the_pool_and_plays_again_exactly_as_a_new_one()
    {
        // Plays one hit to its end and then a second, either pooled or newly built, and returns
        // the second one's billboard positions. Each run has its own world with the same seed, so
        // the two lists can be compared exactly.
        static List<Vector3> TwoHits(bool pooled)
        {
            using var host = new HeadlessHost(new WorldOptions { Seed = 9, ContentRoot = ContentStore.FindDefaultRoot() });
            var world = host.World;
            var hit = world.Content.LoadTemplate("FX/Hit_FX");
            var first = pooled ? world.Pool.Get(hit, Vector3.Zero, Quaternion.Identity) : world.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
            // A pooled effect ends inactive and an instantiated one ends destroyed, so the wait
            // accepts either.
            host.RunUntil(() => !first.ActiveInHierarchy || first.IsDestroyed, 120);
            Assert.Equal(pooled, world.Pool.IsParked(first));
            Assert.Equal(!pooled, first.IsDestroyed);

            var second = pooled ? world.Pool.Get(hit, new Vector3(3f, 0f, 0f), Quaternion.Identity) : world.Instantiate(hit, new Vector3(3f, 0f, 0f), Quaternion.Identity);
            Assert.Equal(pooled, ReferenceEquals(first, second));
            host.Step(3);
            return world.DrawList.Billboards.Select(b => b.Position).ToList();
        }

        var reused = TwoHits(pooled: true);
        // Without this check, two empty draw lists would compare equal and prove nothing.
        Assert.NotEmpty(reused);
        Assert.Equal(TwoHits(pooled: false), reused);
    }
}
