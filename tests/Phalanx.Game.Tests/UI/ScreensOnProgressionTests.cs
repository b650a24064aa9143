/*
 * Checks the main and game screens against a LevelsController filled from a three-location level
 * set, so what they show comes from the progression itself. The constructor configures the
 * controller, then creates the interface, steps one frame and takes the transition overlay down.
 * Each test then moves the progression or opens a screen, and compares the interface with the
 * controller and the saved level.
 */
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Fixtures;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The screens on the real level progression (no stand-ins registered).</summary>
[Collection(StaticsCollection.Name)]
public sealed class ScreensOnProgressionTests : IDisposable
{
    private readonly ScreensWorld _w = new(dev: true);
    private readonly LevelSet _set = LevelSet.ThreeLocations();
    private readonly LevelsController _levels;
    private readonly GUIManager _gui;

    public ScreensOnProgressionTests()
    {
        _set.Locations[0].LocationIcon = "Sprites/Locations/Forest";
        var obj = _w.World.CreateObject("LevelsController");
        // The object stays inactive until Configure has run, so the controller already has its
        // locations and levels when it is activated.
        obj.SetActive(false);
        _levels = obj.AddComponent<LevelsController>();
        _levels.Configure(_set.Locations, _set.AllLevels, _set.SurviveLevels, false);
        obj.SetActive(true);
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_strip_shows_the_current_location_of_the_progression()
    {
        // Three completions move the zero-based index from 0 to 3: points 0 to 2 are complete,
        // point 3 is current, the scene is L0_3 and the one-based label reads 4.
        for (var i = 0; i < 3; i++)
        {
            _levels.OnLevelCompleted();
        }

        _levels.CreateLocationLevel();
        _gui.ShowScreen(ScreenTypes.Main);

        var points = _w.World.FindFirst<GUILocationMap>()!.Created;
        Assert.Equal(LevelSet.Pattern, points.Select(p => p.LevelType));
        Assert.Equal(3, points.Count(p => p.IsComplete));
        Assert.True(points[3].IsCurrent);
        Assert.Equal("100", _w.Ui.Find<UiLabel>("PowerLabel")!.Text);
        Assert.Equal("Sprites/Locations/Forest", _w.Ui.Find<UiImage>("Icon")!.Sprite);
        Assert.Equal("关卡 4", _w.Ui.Find<UiLabel>("LevelLabel")!.Text);
        Assert.Equal("L0_3", _w.Ui.Find<UiLabel>("SceneName")!.Text);
    }

    [Fact]
    public void Skip_counts_the_level_as_passed()
    {
        _gui.ShowScreen(ScreenTypes.Main);

        // The player sees the screen for at least one frame (which lays the panel out) before tapping.
        _w.Host.Step();
        Assert.True(_w.Driver.Press("SkipLevelButton"));

        // The index counts from zero and the saved level from one, so a single skip gives 1 and 2.
        Assert.Equal(1, _levels.CurrentLocationLevelIndex);
        Assert.Equal(2, Saves.CurrentLevel.Value);
    }

    [Fact]
    public void A_survive_level_gets_the_pause_button()
    {
        _levels.CreateLevel(_set.SurviveLevels[0]);

        _gui.ShowScreen(ScreenTypes.Game);

        Assert.NotNull(_w.Ui.FindButton("PauseButton"));
        Assert.Null(_w.Ui.FindButton("HomeButton"));
    }
}
