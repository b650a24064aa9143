/*
 * Checks when a lost window focus or a minimised window turns into a pause. The tests show a
 * screen, change the application's state on the world, and compare the active screen with the
 * clock's time scale, which must agree: 0 under the pause screen and 1 elsewhere. Besides plain
 * play they cover the main screen, input switched off and a raised overlay.
 */
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>Losing the window's focus in play pauses as the pause button does; getting it back does not continue.</summary>
[Collection(StaticsCollection.Name)]
public sealed class FocusPauseTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly GUIManager _gui;

    public FocusPauseTests()
    {
        _w.World.SetService<ICurrentLevel>(new FakeLevels { LevelType = LevelType.General });
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_or_being_minimised_in_play_pauses_and_getting_it_back_stays_paused(bool byFocus)
    {
        _gui.ShowScreen(ScreenTypes.Game);
        _w.Host.Step();

        Leave(byFocus);
        _w.Host.Step();
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        Assert.Equal(0f, _w.World.Time.TimeScale);

        Return(byFocus);
        // Ten steps give a wrong automatic continue time to show itself; only the button below may
        // resume.
        _w.Host.Step(10);
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        Assert.Equal(0f, _w.World.Time.TimeScale);

        Assert.True(_w.Driver.Press("ContinueButton"));
        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_outside_play_changes_no_screen()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _w.Host.Step();

        _w.World.SetApplicationFocus(false);
        _w.Host.Step();

        Assert.IsType<MainScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void Focus_lost_while_input_is_off_pauses_when_input_returns_unless_focus_came_back_first()
    {
        _gui.ShowScreen(ScreenTypes.Game);
        // Input goes off before the focus does, so the pause has to be held back and not dropped.
        _gui.SetInputAvailability(false);

        _w.World.SetApplicationFocus(false);
        _w.Host.Step();
        // A pause screen nobody can press while the clock stands still would hold the level for good.
        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);

        // The held-back pause comes within this call: no step is run before the checks.
        _gui.SetInputAvailability(true);
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        Assert.Equal(0f, _w.World.Time.TimeScale);

        Assert.True(_w.Driver.Press("ContinueButton"));
        _gui.SetInputAvailability(false);
        // Focus leaves and returns while input is still off, which cancels the waiting pause, so
        // switching input on changes nothing.
        _w.World.SetApplicationFocus(false);
        _w.World.SetApplicationFocus(true);
        _gui.SetInputAvailability(true);
        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void Focus_lost_under_the_overlay_of_a_scene_change_does_not_pause()
    {
        _gui.ShowScreen(ScreenTypes.Game);
        // The overlay is raised over the game screen, so the active screen alone would still look
        // like play.
        _gui.SetTransaction(true);

        _w.World.SetApplicationFocus(false);
        _w.Host.Step();

        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    /// <summary>
    /// Focus and minimising reach the world by two separate calls; with Return this lets one test
    /// body cover both.
    /// </summary>
    private void Leave(bool byFocus)
    {
        if (byFocus)
        {
            _w.World.SetApplicationFocus(false);
        }
        else
        {
            _w.World.SetApplicationPaused(true);
        }
    }

    private void Return(bool byFocus)
    {
        if (byFocus)
        {
            _w.World.SetApplicationFocus(true);
        }
        else
        {
            _w.World.SetApplicationPaused(false);
        }
    }
}
