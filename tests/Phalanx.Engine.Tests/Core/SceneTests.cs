/*
 * Checks how scenes are loaded, replaced and unloaded, and which scene is active afterwards. Make
 * gives each test a world with one source that builds scenes in code, and Load runs a load that
 * must succeed through one frame. Requests only take effect when the host steps, so tests keep the
 * returned operation, step, and then look at it. Names steer the source: "Missing" is refused,
 * "Broken" throws while building, and other names give a scene with a single root object.
 */
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Scenes;

namespace Phalanx.Engine.Tests.Core;

public class SceneTests
{
    private sealed class CodeScenes : ISceneSource
    {
        public List<string> Built { get; } = new();

        public bool CanBuild(string sceneName) => sceneName != "Missing";

        public void Build(Scene scene)
        {
            // Added before the build can fail, so an empty list proves that no build has even
            // begun.
            Built.Add(scene.Name);
            if (scene.Name == "Broken")
            {
                throw new InvalidOperationException("bad data");
            }

            scene.World.CreateObject(scene.Name + "-root");
        }
    }

    private static (HeadlessHost, CodeScenes) Make()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var source = new CodeScenes();
        host.World.Scenes.AddSource(source);
        return (host, source);
    }

    /// <summary>
    /// Fits only loads that should succeed, because it asserts that there is no error. It also
    /// checks on each use that the operation is still open right after the request and done one
    /// frame later.
    /// </summary>
    private static Scene Load(HeadlessHost host, string name, SceneLoadMode mode)
    {
        var op = host.World.Scenes.Load(name, mode);
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        return op.Scene!;
    }

    [Fact]
    public void LoadsCompleteAtALaterFrame()
    {
        var (host, source) = Make();
        using var _ = host;
        var op = host.World.Scenes.Load("General", SceneLoadMode.Single);
        var completions = 0;
        op.Completed += _ => completions++;
        Assert.Empty(source.Built);
        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal("General", host.World.Scenes.ActiveScene!.Name);
        // A handler added after completion is called at once, without another step: the count goes
        // from 1 to 2. Code that subscribes late therefore does not miss the event.
        op.Completed += _ => completions++;
        Assert.Equal(2, completions);
    }

    [Fact]
    public void AdditiveKeepsTheActiveSceneAndSingleReplacesEverything()
    {
        var (host, _) = Make();
        using var __ = host;
        var main = Load(host, "General", SceneLoadMode.Single);
        var level = Load(host, "Level_1", SceneLoadMode.Additive);
        // An additive load leaves the active scene alone, so the first scene is still active
        // although the second came later.
        Assert.Equal(main, host.World.Scenes.ActiveScene);
        Assert.Equal(2, host.World.Scenes.LoadedScenes.Count);
        Assert.Equal("Level_1-root", Assert.Single(level.RootObjects).Name);
        // Kept before the single load, to show afterwards that the old scene's objects are gone
        // and not just the scene's entry in the list.
        var mainRoot = main.RootObjects[0];

        Load(host, "Other", SceneLoadMode.Single);
        Assert.Equal("Other", Assert.Single(host.World.Scenes.LoadedScenes).Name);
        Assert.False(mainRoot.Exists());
        Assert.False(level.IsLoaded);
    }

    [Fact]
    public void ReplaceSwapsOnlyTheActiveScene()
    {
        var (host, _) = Make();
        using var __ = host;
        var main = Load(host, "General", SceneLoadMode.Single);
        var level = Load(host, "Level_1", SceneLoadMode.Additive);
        // Moves the active mark to the additive scene, so the replace below has to remove that one
        // and leave "General" loaded. Without this call "General" would be the one replaced.
        Assert.True(host.World.Scenes.SetActive(level));

        var shop = Load(host, "ShopScene", SceneLoadMode.Replace);
        Assert.Equal(shop, host.World.Scenes.ActiveScene);
        Assert.True(main.IsLoaded);
        Assert.False(level.IsLoaded);
    }

    [Fact]
    public void UnloadingTheActiveSceneActivatesAnotherOne()
    {
        var (host, _) = Make();
        using var __ = host;
        var main = Load(host, "General", SceneLoadMode.Single);
        var level = Load(host, "Level_1", SceneLoadMode.Additive);
        host.World.Scenes.SetActive(level);
        // The root is fetched while the scene is loaded, so that the test can ask after the unload
        // whether the object still exists.
        var root = level.RootObjects[0];
        var op = host.World.Scenes.Unload(level);
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(root.Exists());
        Assert.Equal(main, host.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("Missing", "no scene of that name")]
    [InlineData("Broken", "bad data")]
    public void AFailedLoadReportsAndKeepsWhatWasLoaded(string name, string message)
    {
        var (host, _) = Make();
        using var __ = host;
        var main = Load(host, "General", SceneLoadMode.Single);
        // Calls the scene service directly, since the Load helper would fail on the expected
        // error. "Missing" is turned down by CanBuild and "Broken" fails inside Build; both must
        // end as a finished operation with an error, not as an exception out of Step.
        var op = host.World.Scenes.Load(name, SceneLoadMode.Additive);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Contains(message, op.Error);
        Assert.Equal(main, host.World.Scenes.ActiveScene);
        // Only "General" may remain, so the half-made "Broken" scene must not stay in the list.
        Assert.Single(host.World.Scenes.LoadedScenes);
    }

    [Fact]
    public void ObjectsCreatedByCodeJoinTheActiveScene()
    {
        var (host, _) = Make();
        using var __ = host;
        var main = Load(host, "General", SceneLoadMode.Single);
        var obj = host.World.CreateObject("spawned");
        Assert.Equal(main, obj.Scene);
        // A child belongs to its parent's scene but hangs below the parent, so it must not appear
        // among the root objects.
        var child = host.World.CreateObject("child", obj);
        Assert.Equal(main, child.Scene);
        Assert.DoesNotContain(child, main.RootObjects);
    }
}
