/*
 * Loads the General scene and follows the start of the game from the overlay to the first playable
 * screen. Fake game and level services are registered before the load; the game fake records a
 * flag for each level created, which tells the tests when the start has finished and which way it
 * went. LoadGeneral runs the first frame, and a test that changes Saves does so before calling it,
 * because the saved level decides between playing at once and waiting on the main screen.
 */
using System.Numerics;
using Phalanx.Engine.Input;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The main scene from content, started as a player would start the game.</summary>
[Collection(StaticsCollection.Name)]
public sealed class StartupScreensTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeGame _game = new();
    private readonly FakeLevels _levels = new()
    {
        Location = new List<LevelType> { LevelType.General, LevelType.General, LevelType.GeneralBonus, LevelType.General, LevelType.GeneralBoss },
        CurrentLocationLevelIndex = 1,
    };

    public StartupScreensTests()
    {
        _w.World.SetService<Phalanx.Game.Core.IGameCreator>(_game);
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_new_player_sees_the_overlay_then_plays_at_once()
    {
        LoadGeneral();
        Assert.True(GUIManager.Instance!.IsTransactionShown);
        Assert.Contains(_w.World.DrawList.Ui, d => d.Kind == UiDrawKind.Text && d.Text == "PHALANX");

        _w.Host.RunUntil(() => _game.Created.Count > 0, 600);

        // The recorded flag is true when play begins at once; the start that waits for a tap
        // records false.
        Assert.Equal(new[] { true }, _game.Created);
        Assert.IsType<GameScreen>(GUIManager.Instance.ActiveScreen);
        // No last screen means the game screen was opened directly, without passing through the
        // main screen.
        Assert.Null(GUIManager.Instance.LastScreen);
        Assert.False(GUIManager.Instance.IsTransactionShown);
    }

    [Fact]
    public void From_the_second_level_the_main_screen_waits_for_the_tap_and_play_steers_every_frame()
    {
        Saves.CurrentLevel.Value = 2;

        // A new player's first visit is the upgrade tutorial, which lets only the squad-size button be pressed.
        Saves.IsUpgradeTutorialComplete.Value = 1;
        LoadGeneral();
        Assert.True(GUIManager.Instance!.IsTransactionShown);

        _w.Host.RunUntil(() => _game.Created.Count > 0, 600);
        // The draw list is read below, so one more frame runs after the level is created to have
        // the main screen drawn.
        _w.Host.Step();

        Assert.Equal(new[] { false }, _game.Created);
        Assert.IsType<MainScreen>(GUIManager.Instance.ActiveScreen);
        Assert.False(GUIManager.Instance.IsTransactionShown);
        var texts = _w.World.DrawList.Ui.Where(d => d.Kind == UiDrawKind.Text).Select(d => d.Text).ToList();
        Assert.Contains("关卡 2", texts);
        Assert.Equal(5, _w.World.FindFirst<GUILocationMap>()!.Created.Count);

        Assert.True(_w.Driver.Press("TapToStart"));
        Assert.IsType<GameScreen>(GUIManager.Instance.ActiveScreen);

        var directions = new List<Vector2>();
        // The handler is added once the game screen is open, so the 30 steps with D held must give
        // exactly 30 calls, each with the direction (1, 0).
        GameScreen.OnDirectionChanged += directions.Add;
        _w.Host.Input.HoldKey(Key.D);
        _w.Host.Step(30);
        Assert.Equal(30, directions.Count);
        Assert.All(directions, d => Assert.Equal(Vector2.UnitX, d));
    }

    [Fact]
    public void The_main_scene_holds_one_screen_per_type_and_every_level_kind_has_a_point()
    {
        LoadGeneral();
        var gui = GUIManager.Instance!;

        // The two counts are equal only when no screen type occurs twice.
        Assert.Equal(gui.Screens.Count, gui.Screens.Select(s => s.ScreenType).Distinct().Count());
        Assert.Contains(gui.Screens, s => s is MainScreen && s.ScreenType == ScreenTypes.Main);
        Assert.Contains(gui.Screens, s => s is GameScreen && s.ScreenType == ScreenTypes.Game);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), gui.RootCanvas!.ReferenceResolution);

        // The location is replaced by one level of every kind except None, and the main screen is
        // shown again so that the map builds its points from the new list, in the same order.
        _levels.Location = Enum.GetValues<LevelType>().Where(t => t != LevelType.None).ToList();
        gui.ShowScreen(ScreenTypes.Main);
        Assert.Equal(_levels.Location, _w.World.FindFirst<GUILocationMap>()!.Created.Select(p => p.LevelType));
    }

    private void LoadGeneral()
    {
        _w.World.Scenes.Load("General", SceneLoadMode.Single);
        _w.Host.Step();

        // The first frame draws the overlay; the level is created later, once remote values are read.
        Assert.Empty(_game.Created);
    }
}
