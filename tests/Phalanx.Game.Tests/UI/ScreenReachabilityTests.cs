using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// No dead ends: every screen that a button, screen or level of the shipped content can ask for is
/// registered in the shipped main scene's screen manager.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class ScreenReachabilityTests : IDisposable
{
    private readonly TempFolder _data = new();

    public ScreenReachabilityTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Fact]
    public void Every_screen_the_shipped_content_can_ask_for_is_registered()
    {
        using var host = ShippedGame.Host(_data.Path, seed: 1);
        var world = host.World;
        world.SetService(new DevOptions { Enabled = true });

        // Consent was given on an earlier start, so the start scene goes straight on to the main scene.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(world);
        host.RunUntil(() => GUIManager.Instance is not null, 60);
        var gui = GUIManager.Instance!;
        var asked = new Dictionary<ScreenTypes, string>();

        // The main scene as it stands (the interface with every screen and button in it).
        Collect(world.FindAll<IScreenRequester>(includeInactive: true), "main scene", asked);

        // Every interface template, also those only created on demand (list entries, level points, dev rows).
        var root = world.Content.Root!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "UI"), "*.json", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, file)[..^".json".Length].Replace('\\', '/');
            if (path == "UI/GuiRoot")
            {
                continue;
            }

            var obj = world.Instantiate(path, gui.SceneObject);
            Collect(obj.GetComponentsInChildren<IScreenRequester>(includeInactive: true), path, asked);
            world.DestroyImmediate(obj);
        }

        // Every level kind the progression can create, campaign and survive.
        var levels = LevelsController.Instance!;
        var creator = world.FindFirst<LevelCreator>(includeInactive: true)!;
        foreach (var file in levels.AllLevels.Concat(levels.SurviveLevels))
        {
            var obj = creator.CreateLevelObject(file);
            Collect(obj.GetComponentsInChildren<IScreenRequester>(includeInactive: true), file.SceneName, asked);
            world.DestroyImmediate(obj);
        }

        Assert.Contains(ScreenTypes.SelectSurviveLevel, asked.Keys);
        Assert.Contains(ScreenTypes.Pause, asked.Keys);
        Assert.Contains(ScreenTypes.Settings, asked.Keys);
        var missing = asked.Where(a => !gui.IsRegistered(a.Key)).Select(a => $"{a.Key} (asked by {a.Value})").ToList();
        Assert.True(missing.Count == 0, "not registered: " + string.Join(", ", missing));
    }

    private static void Collect(IEnumerable<IScreenRequester> requesters, string where, Dictionary<ScreenTypes, string> asked)
    {
        var screens = new List<ScreenTypes>();
        foreach (var requester in requesters)
        {
            screens.Clear();
            requester.GetRequestedScreens(screens);
            foreach (var screen in screens)
            {
                asked.TryAdd(screen, $"{requester} in {where}");
            }
        }
    }
}
