/*
 * Checks the option that opens a chosen screen once start-up is over. Each test installs the
 * opener first and then loads the shipped scene through Start, where the fake game shows the main
 * screen in place of a real level.
 */
using Phalanx.Engine.Scenes;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The developer flag that opens a screen after start-up, on the shipped main scene.</summary>
[Collection(StaticsCollection.Name)]
public sealed class DevScreenOpenerTests : IDisposable
{
    private readonly ScreensWorld _w = new(dev: true);
    private readonly FakeGame _game = new();
    private readonly FakeLevels _levels = new();

    public DevScreenOpenerTests()
    {
        _w.World.SetService<Phalanx.Game.Core.IGameCreator>(_game);
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
        Phalanx.Game.Core.Persistence.Saves.CurrentLevel.Value = 2;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The last value is the expected time scale: among these screens only pause stops the clock.
    /// </summary>
    [Theory]
    [InlineData(ScreenTypes.Pause, typeof(PauseScreen), 0f)]
    [InlineData(ScreenTypes.Settings, typeof(SettingsScreen), 1f)]
    [InlineData(ScreenTypes.SelectSurviveLevel, typeof(SurviveLevelsScreen), 1f)]
    [InlineData(ScreenTypes.Result, typeof(ResultScreen), 1f)]
    public void The_named_screen_opens_once_start_up_is_done(ScreenTypes screen, Type expected, float timeScale)
    {
        DevScreenOpener.Install(_w.World, screen);
        Start();

        Assert.IsType(expected, GUIManager.Instance!.ActiveScreen);
        Assert.Equal(timeScale, _w.World.Time.TimeScale);
    }

    [Fact]
    public void A_screen_that_is_not_built_is_reported_and_the_current_one_stays()
    {
        DevScreenOpener.Install(_w.World, ScreenTypes.Gallery);
        Start();

        Assert.IsType<MainScreen>(GUIManager.Instance!.ActiveScreen);
        // The log has to name the screen that could not be opened.
        Assert.True(_w.LogLines.Contains("Gallery"));
    }

    /// <summary>
    /// Waits until start-up asks the fake for a level, then gives the opener five more steps to
    /// act. The result of the wait is not checked, so a timeout shows up only in the caller's
    /// assertions.
    /// </summary>
    private void Start()
    {
        _w.World.Scenes.Load("General", SceneLoadMode.Single);
        _w.Host.RunUntil(() => _game.Created.Count > 0, 600);
        _w.Host.Step(5);
    }
}
