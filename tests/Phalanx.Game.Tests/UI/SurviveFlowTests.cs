using Phalanx.Engine.Input;
using Phalanx.Engine.Ui;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// The survive road from a fresh data folder: the autoplay player wins the first two levels, then the
/// player opens the survive list from level 3's main screen, picks a level, plays it and comes home.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class SurviveFlowTests : IDisposable
{
    private readonly TempFolder _data = new();

    public SurviveFlowTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Fact]
    public void From_level_3_the_survive_button_leads_to_a_survive_level_and_back_home()
    {
        var player = new AutoplayPlayer(2, _ => { });
        using var host = ShippedGame.Host(_data.Path, seed: 1);
        var world = host.World;
        world.InputSource = player;
        GameSetup.Start(world);
        Assert.True(host.RunUntil(() => player.IsDone, 60 * 60 * 10) >= 0, "autoplay did not win the first two levels");
        Assert.Equal(0, player.ExitCode);

        // The player takes over on level 3's main screen, once the survive button has finished unlocking.
        world.InputSource = host.Input;
        var ui = new UiTestDriver(host);
        var gui = GUIManager.Instance!;
        Assert.True(host.RunUntil(() => gui.ActiveScreen is MainScreen && gui.IsInputAvailable && !gui.IsTransactionShown, 600) >= 0, "no main screen on level 3");
        Assert.Equal(3, Saves.CurrentLevel.Value);
        var selected = new List<string>();
        GameEvents.OnSurviveLevelSelected += level => selected.Add(level.SceneName);

        // The claim of level 2 showed an interstitial; the player closes it once it can be closed.
        bool AdvertisementClosed()
        {
            if (world.FindFirst<SimulatedAdOverlay>() is null)
            {
                return true;
            }

            ui.Press("AdCloseButton");
            return false;
        }

        Assert.True(host.RunUntil(AdvertisementClosed, 60 * 30) >= 0, "the advertisement did not close");
        Assert.True(ui.Press("RaidButton"));
        var list = Assert.IsType<SurviveLevelsScreen>(gui.ActiveScreen);
        Assert.Equal(LevelsController.Instance!.SurviveLevels.Count, list.Items.Count);
        Assert.True(list.Items[0].IsAvailable);
        Assert.False(list.Items[1].IsAvailable);

        // A locked entry ignores the tap; the open one starts its level once.
        Assert.False(Tap(ui, list.Items[1]));
        Assert.True(Tap(ui, list.Items[0]));
        Assert.Equal(new[] { "Survive_01" }, selected);
        Assert.True(host.RunUntil(() => Level.Instance is LevelSurvive { IsActive: true } && gui.ActiveScreen is GameScreen, 600) >= 0, "the survive level did not start");
        Assert.Equal("Survive_01", world.Scenes.ActiveScene?.Name);

        // The power label over the squad reads the squad's power stat.
        host.Step(2);
        var power = Level.Instance!.PlayerController!.GetStat(Phalanx.Game.Squad.Stats.StatType.POWER)!;
        var powerLabel = gui.ActiveScreen!.SceneObject.Transform.Find("WorldLabels/PlayerPower/Value")!.SceneObject.GetComponent<UiLabel>()!;
        Assert.Equal(power.Value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), powerLabel.Text);
        var squad = Level.Instance.PlayerController;
        var onScreen = squad.CameraController!.Camera!.WorldToScreen(squad.Position);
        var pill = powerLabel.SceneObject.Transform.Parent!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        var scale = gui.RootCanvas!.ScaleFactor;
        Assert.InRange(pill.X, onScreen.X - 2, onScreen.X + 2);
        Assert.InRange(pill.Y, onScreen.Y - (170 * scale) - 2, onScreen.Y - (170 * scale) + 2);
        power.Value += 5;
        Assert.Equal(power.Value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), powerLabel.Text);

        // Paused and continued through the buttons.
        Assert.True(ui.Press("PauseButton"));
        Assert.IsType<PauseScreen>(gui.ActiveScreen);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(ui.Press("ContinueButton"));
        Assert.IsType<GameScreen>(gui.ActiveScreen);
        Assert.Equal(1f, world.Time.TimeScale);

        // The last stage ends the level as a win (the waves themselves are the survive level's own business).
        GameEvents.RaiseLeveleForceComplete(true);
        Assert.True(host.RunUntil(() => gui.ActiveScreen is ResultScreen, 120) >= 0, "no result screen");
        Assert.True(ui.Press("ContinueButton"));
        Assert.True(host.RunUntil(() => gui.ActiveScreen is MainScreen && !gui.IsTransactionShown, 600) >= 0, "did not come home");

        Assert.Equal(3, Saves.CurrentLevel.Value);
        Assert.True(LevelsController.Instance.IsSurviveComplete("Survive_01"));
        Assert.True(ui.Press("RaidButton"));
        list = Assert.IsType<SurviveLevelsScreen>(gui.ActiveScreen);
        Assert.True(list.Items[0].IsComplete);
        Assert.True(list.Items[1].IsAvailable);
        Assert.Equal("+60", Label(list.Items[0], "Reward/Value"));
        Assert.Equal("胜利 1   尝试 0", Label(list.Items[0], "Record"));

        // Escape is the list's back button.
        host.Input.HoldKey(Key.Escape);
        host.Step();
        host.Input.ReleaseKey(Key.Escape);
        Assert.IsType<MainScreen>(gui.ActiveScreen);
    }

    private static bool Tap(UiTestDriver ui, GUISurviveLevelItem item)
    {
        var before = item.IsSelected;
        ui.PressAt(item.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center);
        return item.IsSelected && !before;
    }

    private static string Label(GUISurviveLevelItem item, string path) =>
        item.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!.Text;
}
