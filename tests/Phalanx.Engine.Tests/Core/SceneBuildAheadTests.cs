/*
 * Compares scene sources that build ahead with those that do not, and pins what can be seen
 * between the build and the frame that turns the scene on. LoadAsker asks for the load from its
 * own update, so that the request falls inside a frame; Source then builds a root and a child,
 * each with a BuiltAheadProbe. The probes write to the source's Created list when they are turned
 * on, while Built is written during the build itself, so the two lists tell the two moments apart.
 */
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Scenes;

namespace Phalanx.Engine.Tests.Core;

/// <summary>
/// A source that builds ahead has its additive scene built at the end of the frame that asked for it and turned
/// on in the next: the same frame, objects, numbers and order as a scene built and turned on in one go.
/// </summary>
public sealed class SceneBuildAheadTests
{
    [Fact]
    public void A_scene_built_ahead_comes_on_in_the_same_frame_with_the_same_objects()
    {
        // Both runs use the same seed and the same steps and differ only in what the source
        // answers for BuildsAhead, so a difference in frames, ids or order comes from building
        // ahead.
        var plain = Run(aheadSource: false);
        var built = Run(aheadSource: true);

        Assert.Equal(plain.Frames, built.Frames);
        Assert.Equal(plain.Ids, built.Ids);
        Assert.Equal(plain.Created, built.Created);
        // The root's probe runs first and spawns its object before the child's probe has its turn,
        // so "spawned" stands between the two.
        Assert.Equal(["Level-root", "spawned", "Level-child"], built.Created);
    }

    [Fact]
    public void Between_the_build_and_the_next_frame_nothing_of_the_scene_is_on()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var source = new Source(aheadSource: true);
        host.World.Scenes.AddSource(source);
        var asker = host.World.CreateObject("LoadAsker").AddComponent<LoadAsker>();
        host.Step();
        // Taken before the request, so that the growth checked below can only come from the build.
        var before = host.World.ObjectCount;

        asker.Ask = "Level";
        host.Step();

        // After this one step the scene's objects exist and are counted, but no probe has run and
        // the operation is still open.
        Assert.Equal(["Level"], source.Built);
        Assert.True(host.World.ObjectCount > before);
        Assert.Empty(source.Created);
        Assert.False(asker.Operation!.IsDone);
        Assert.Equal("LoadAsker", host.World.Scenes.ActiveScene!.RootObjects[0].Name);

        host.Step();
        Assert.True(asker.Operation.IsDone);
        Assert.Null(asker.Operation.Error);
        Assert.True(asker.Operation.Scene!.IsLoaded);
        Assert.NotEmpty(source.Created);
    }

    [Fact]
    public void A_build_that_fails_ahead_is_reported_in_the_next_frame_as_any_failed_build()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        host.World.Scenes.AddSource(new Source(aheadSource: true));
        var asker = host.World.CreateObject("LoadAsker").AddComponent<LoadAsker>();
        host.Step();
        asker.Ask = "Broken";
        host.Step();
        // The build has already thrown by the end of this frame, but the operation stays open. The
        // error shows only after the next step, when a failed build without building ahead would
        // report it too.
        Assert.False(asker.Operation!.IsDone);

        host.Step();

        Assert.True(asker.Operation.IsDone);
        Assert.Contains("failed to build: bad data", asker.Operation.Error, StringComparison.Ordinal);
        Assert.Null(host.World.Scenes.GetByName("Broken"));
        Assert.Equal("LoadAsker", host.World.Scenes.ActiveScene!.RootObjects[0].Name);
    }

    // The load is asked for during a frame (as a game does), then the frames run until it is done.
    private static (int Frames, List<long> Ids, List<string> Created) Run(bool aheadSource)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var source = new Source(aheadSource);
        host.World.Scenes.AddSource(source);
        var asker = host.World.CreateObject("LoadAsker").AddComponent<LoadAsker>();
        host.Step();
        asker.Ask = "Level";
        // The pattern is false while Operation is still null, which it is until the asker's first
        // update after Ask was set.
        var frames = host.RunUntil(() => asker.Operation is { IsDone: true }, 10);
        // Lists each root followed by its direct children, and the spawned object last. The order
        // matters because the two runs are compared element by element.
        var ids = host.World.Scenes.GetByName("Level")!.RootObjects.SelectMany(r => new[] { r.Id }.Concat(r.Transform.Children.Select(c => c.SceneObject.Id))).ToList();
        ids.Add(source.SpawnedId);
        return (frames, ids, source.Created);
    }

    private sealed class Source(bool aheadSource) : ISceneSource
    {
        public List<string> Built { get; } = new();

        public List<string> Created { get; } = new();

        public long SpawnedId { get; set; }

        public bool BuildsAhead => aheadSource;

        public bool CanBuild(string sceneName) => true;

        public void Build(Scene scene)
        {
            // Noted before the throw for "Broken", so a failed build is listed here too.
            Built.Add(scene.Name);
            if (scene.Name == "Broken")
            {
                throw new InvalidOperationException("bad data");
            }

            var root = scene.World.CreateObject(scene.Name + "-root");
            // Source is set only after AddComponent returns, and OnCreated reads it without a null
            // check. This works only because a probe is not turned on while the build is still
            // running.
            root.AddComponent<BuiltAheadProbe>().Source = this;
            scene.World.CreateObject(scene.Name + "-child", root).AddComponent<BuiltAheadProbe>().Source = this;
        }
    }

    // Turned on: notes itself, and the root spawns an object as a level's enemy spawns do.
    private sealed class BuiltAheadProbe : Component
    {
        public Source? Source { get; set; }

        protected internal override void OnCreated()
        {
            Source!.Created.Add(SceneObject.Name);
            // Only the root spawns. If the child did too, it would overwrite SpawnedId and add
            // another name. The spawned object carries no probe, so it spawns nothing further.
            if (SceneObject.Transform.Parent is null)
            {
                var spawned = World.CreateObject("spawned");
                Source.SpawnedId = spawned.Id;
                Source.Created.Add(spawned.Name);
            }
        }
    }

    private sealed class LoadAsker : Component
    {
        public string? Ask { get; set; }

        public SceneOperation? Operation { get; private set; }

        protected internal override void OnUpdate()
        {
            if (Ask is { } name)
            {
                // Cleared before the load so that one request makes one load; otherwise each later
                // update would ask again and replace Operation.
                Ask = null;
                Operation = World.Scenes.Load(name, SceneLoadMode.Additive);
            }
        }
    }
}
