/*
 * Checks how SceneManagerController loads, replaces and unloads scenes over several frames, and
 * how it treats requests while it is busy. The controller is itself a component in the "General"
 * scene, so it works only while that scene stays loaded. Tests send a request, step the host until
 * the callback runs, then compare the loaded scene names and the active scene.
 */
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

[Collection(StaticsCollection.Name)]
public sealed class SceneManagerControllerTests : IDisposable
{
    private readonly CoreWorld _core = new();
    private readonly SceneManagerController _controller;

    public SceneManagerControllerTests()
    {
        // Only "General" gets a build step, which creates the controller; it must be loaded before
        // Instance can be read below.
        _core.Scenes.Add("General", s => s.World.CreateObject("Managers").AddComponent<SceneManagerController>()).Add("Level_1").Add("Level_2").Add("ShopScene");
        _core.LoadNow("General", SceneLoadMode.Single);
        _controller = SceneManagerController.Instance!;
    }

    public void Dispose() => _core.Dispose();

    private string[] Loaded => _core.World.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    private string? Active => _core.World.Scenes.ActiveScene?.Name;

    /// <summary>
    /// Requires the callback to come later than the call itself, then runs the host until it
    /// arrives. RunUntil gives a negative number when the limit of 10 is reached first, which fails
    /// the test with the scene's name.
    /// </summary>
    private bool Load(string name, SceneMode mode, bool setActive)
    {
        var done = false;
        _controller.LoadScene(name, mode, setActive, () => done = true);
        Assert.False(done);
        Assert.True(_core.Host.RunUntil(() => done, 10) >= 0, $"loading {name} did not complete");
        return done;
    }

    [Fact]
    public void Additive_with_set_active_adds_the_scene_and_makes_it_active()
    {
        Load("Level_1", SceneMode.Additive, true);

        Assert.Equal(["General", "Level_1"], Loaded);
        Assert.Equal("Level_1", Active);
    }

    [Fact]
    public void Loading_without_set_active_leaves_the_active_scene_unchanged()
    {
        Load("Level_1", SceneMode.Additive, false);

        Assert.Equal("General", Active);
    }

    [Fact]
    public void Replace_unloads_the_active_scene_before_the_new_one_is_added()
    {
        Load("Level_1", SceneMode.Additive, true);
        // The root is fetched while "Level_1" is still loaded, since the scene can no longer be
        // looked up by name after the replacement.
        var level1Root = _core.World.Scenes.GetByName("Level_1")!.RootObjects[0];
        var unloadedBeforeAdd = false;
        // Registers "Level_2" again with a build step that notes, at the moment the new scene is
        // built, whether the old root is already destroyed. The final scene list alone could not
        // show that order.
        _core.Scenes.Add("Level_2", s =>
        {
            unloadedBeforeAdd = level1Root.IsDestroyed;
            s.World.CreateObject("Level_2Root");
        });

        Load("Level_2", SceneMode.Replace, true);

        Assert.True(unloadedBeforeAdd);
        Assert.Equal(["General", "Level_2"], Loaded);
        Assert.Equal("Level_2", Active);
    }

    [Fact]
    public void Single_replaces_every_loaded_scene()
    {
        Load("Level_1", SceneMode.Additive, true);
        var done = false;

        // Calls the controller directly because the Load helper waits for a callback that never
        // comes here.
        _controller.LoadScene("ShopScene", SceneMode.Single, true, () => done = true);
        _core.Host.Step(5);

        Assert.Equal(["ShopScene"], Loaded);

        // The controller lived in an unloaded scene, so its routine and callback died with it.
        Assert.False(done);
    }

    [Fact]
    public void A_request_while_busy_is_dropped_with_its_callback()
    {
        var first = 0;
        var second = 0;
        var unload = 0;
        _controller.LoadScene("Level_1", SceneMode.Additive, true, () => first++);

        // No frame passes after the first request, so it is still running when these two arrive.
        // Both are dropped rather than queued: ten steps later their counters are still 0 and
        // "Level_2" is not loaded.
        _controller.LoadScene("Level_2", SceneMode.Additive, true, () => second++);
        _controller.UnloadActiveScene(() => unload++);
        Assert.True(_controller.IsBusy);
        _core.Host.Step(10);

        Assert.Equal((1, 0, 0), (first, second, unload));
        Assert.Equal(["General", "Level_1"], Loaded);
        Assert.False(_controller.IsBusy);
    }

    [Fact]
    public void Unloading_the_active_scene_completes_at_a_later_frame()
    {
        Load("Level_1", SceneMode.Additive, true);
        var done = false;

        _controller.UnloadActiveScene(() => done = true);
        Assert.False(done);
        _core.Host.RunUntil(() => done, 10);

        Assert.True(done);
        Assert.Equal(["General"], Loaded);
        // With "Level_1" gone, the remaining scene becomes the active one again.
        Assert.Equal("General", Active);
    }
}
