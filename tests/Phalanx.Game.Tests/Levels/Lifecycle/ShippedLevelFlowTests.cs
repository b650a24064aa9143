/*
 * Drives the shipped game without a window from start-up, through a won first level, to the main
 * screen of the second. The test steps the host until each state appears, within a step limit, and
 * reads the outcome from statics such as Level.Instance and Saves. Those statics outlive a test,
 * so they are reset both before and after it.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>The shipped main scene and level files: start-up plays the first level, a won result leads to the second.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ShippedLevelFlowTests : IDisposable
{
    private readonly TempFolder _data = new();

    public ShippedLevelFlowTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Fact]
    public void Start_up_plays_the_first_level_at_once_and_a_won_result_loads_the_second_on_the_main_screen()
    {
        using var host = ShippedGame.Host(_data.Path, seed: 1);

        // Consent given on an earlier start: the start scene goes straight on to the main scene.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);

        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the first level did not start");
        var level = Assert.IsType<LevelGeneral>(Level.Instance);
        Assert.Equal("Level_01", level.SceneName);
        Assert.Equal("Level_01", host.World.Scenes.ActiveScene?.Name);
        Assert.Equal(ScreenTypes.Game, GUIManager.Instance!.ActiveScreen?.ScreenType);
        var scheme = LevelsController.Instance!.CurrentLocationInfo.ColorSettings!;
        // Reads the colour from the shared floor material, which shows that the location's scheme
        // was applied and not merely selected.
        Assert.Equal(scheme.FloorColor, MaterialsStorage.Load(host.World).GetMaterialById(ColorSchemeApplier.FLOOR_MATERIAL).Color);

        // Ends the level as won without playing it.
        GameEvents.RaiseLeveleForceComplete(true);
        Assert.True(host.RunUntil(() => GUIManager.Instance.ActiveScreen is ResultScreen, 60) >= 0, "no result screen");
        ((ResultScreen)GUIManager.Instance.ActiveScreen!).ContinueButtonHandler();

        // Waits for the scene as well as the name and not for IsActive, since this level stays on
        // the main screen instead of starting at once.
        Assert.True(host.RunUntil(() => Level.Instance is { SceneName: "Level_02", LevelScene: not null }, 600) >= 0, "the second level did not load");
        host.Step();
        Assert.Equal(2, Saves.CurrentLevel.Value);
        Assert.True(Saves.SoftCurrency.Value >= 500);
        Assert.Null(host.World.Scenes.GetByName("Level_01"));
        Assert.Equal(ScreenTypes.Main, GUIManager.Instance.ActiveScreen?.ScreenType);
        Assert.False(GUIManager.Instance.IsTransactionShown);
    }

}
