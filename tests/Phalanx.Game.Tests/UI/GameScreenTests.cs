/*
 * Checks what the game screen sends as steering and which of its buttons it offers. The
 * constructor sets the fake level, builds the shipped interface and collects each direction from
 * the screen's static event. Tests show the screen, feed keys, a gamepad stick or a pointer into
 * the host's input, and step it; while the screen is up with input on, one direction is expected
 * per step. Counts in the assertions therefore follow from the number of steps, and the list is
 * cleared where earlier directions would blur them.
 */
using System.Numerics;
using Phalanx.Engine.Input;
using Phalanx.Game.Core;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

[Collection(StaticsCollection.Name)]
public sealed class GameScreenTests : IDisposable
{
    /// <summary>
    /// Leaves room for float rounding when a normalised length lands slightly above one.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _level = new();
    private readonly List<Vector2> _directions = new();
    private readonly GUIManager _gui;

    public GameScreenTests()
    {
        _w.World.SetService<ICurrentLevel>(_level);
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
        GameScreen.OnDirectionChanged += _directions.Add;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Two keys held together are scaled to length one: each part is the square root of 0.5, about
    /// 0.707, so diagonals are no faster than straight moves.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { new[] { Key.D }, 1f, 0f },
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Left }, -1f, 0f },
        { new[] { Key.Down }, 0f, -1f },
        { new[] { Key.A, Key.S }, -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { new[] { Key.Right, Key.Up }, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_steer_every_frame(Key[] keys, float x, float y)
    {
        ShowGame();
        foreach (var key in keys)
        {
            _w.Host.Input.HoldKey(key);
        }

        _w.Host.Step(10);

        Assert.Equal(10, _directions.Count);
        Assert.All(_directions, d => AssertVector(new Vector2(x, y), d));
    }

    /// <summary>
    /// Only sticks longer than one are scaled: (3, -4) has length 5 and becomes (0.6, -0.8), while
    /// 0.2 stays 0.2, so a light push still gives slow movement.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(3f, -4f, 0.6f, -0.8f)]
    [InlineData(0.2f, 0f, 0.2f, 0f)]
    public void The_gamepad_stick_steers_with_a_length_of_at_most_one(float sx, float sy, float x, float y)
    {
        ShowGame();
        _w.Host.Input.GamepadStick = new Vector2(sx, sy);

        _w.Host.Step(5);

        Assert.Equal(5, _directions.Count);
        Assert.All(_directions, d => AssertVector(new Vector2(x, y), d));
    }

    /// <summary>
    /// Worked for the last case: (-30, 40) pixels are (-60, 80) canvas units; divided by 150 that
    /// is (-0.4, 0.533), and y changes sign because screen y grows downwards. The 200-pixel drags
    /// are 400 units, beyond the radius, and are cut to length one.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(0f, -200f, 0f, 1f)]
    [InlineData(-30f, 40f, -0.4f, -0.53333f)]
    public void A_drag_anywhere_in_the_play_area_steers_x_right_and_y_up(float dx, float dy, float x, float y)
    {
        ShowGame();
        var input = _w.Host.Input;
        var start = new Vector2(200, 500);

        input.PointerDown(start);
        _w.Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            input.MovePointer(start + (new Vector2(dx, dy) * i / 4f));
            _w.Host.Step();
        }

        // One step for the press and four for the moves.
        Assert.Equal(5, _directions.Count);
        Assert.All(_directions, d => Assert.True(d.Length() <= 1f + Tolerance));

        // 540x960 is half the reference size, so one pixel is two canvas units; the radius is 150 units.
        AssertVector(new Vector2(x, y), _directions[^1]);
        Assert.True(_gui.ActiveScreen is GameScreen { FloatingJoystick.IsHeld: true });

        input.PointerUp();
        _w.Host.Step(2);
        // Letting go has to send a zero direction, or the squad would keep its last course.
        AssertVector(Vector2.Zero, _directions[^1]);
    }

    [Fact]
    public void The_stick_rests_where_it_was_designed_and_returns_there_after_a_drag()
    {
        ShowGame();
        _w.Host.Step();
        var stick = _w.World.FindAll<Phalanx.Engine.Ui.UiRect>().First(r => r.Name == "Stick");
        // Taken before the drag, so the same point can be compared with where the stick ends up.
        var rest = stick.ScreenRect.Center;

        _w.Driver.Drag(new Vector2(100, 300), new Vector2(160, 300));
        _w.Host.Step();

        // 380 canvas units above the bottom edge, at half scale.
        AssertVector(new Vector2(270, 960 - 190), rest);
        AssertVector(rest, stick.ScreenRect.Center);
    }

    [Fact]
    public void Switching_input_off_while_steering_sends_one_stop_and_releases_the_stick()
    {
        var game = ShowGame();
        var input = _w.Host.Input;
        input.PointerDown(new Vector2(270, 600));
        _w.Host.Step();
        input.MovePointer(new Vector2(370, 600));
        _w.Host.Step();
        _directions.Clear();

        _gui.SetInputAvailability(false);
        // The stop is sent inside the call, before any step, so nothing keeps moving while input
        // is off.
        Assert.Equal(new[] { Vector2.Zero }, _directions);
        Assert.False(game.FloatingJoystick!.IsHeld);

        input.HoldKey(Key.D);
        _w.Host.Step(10);
        // Still just the stop: the held key sends nothing in ten steps without input.
        Assert.Single(_directions);

        _gui.SetInputAvailability(true);
        _w.Host.Step(3);
        // The one stop plus three steps with the key still held; it need not be pressed again.
        Assert.Equal(4, _directions.Count);
        AssertVector(Vector2.UnitX, _directions[^1]);
    }

    [Fact]
    public void Input_switched_back_on_while_another_screen_was_up_still_steers()
    {
        ShowGame();
        // Input goes off with the game screen up and on with the main screen up, so the game
        // screen must take the current state when shown again and not rely on having seen the
        // change.
        _gui.SetInputAvailability(false);
        _gui.ShowScreen(ScreenTypes.Main);
        _gui.SetInputAvailability(true);
        _gui.ShowScreen(ScreenTypes.Game);
        _directions.Clear();
        _w.Host.Input.HoldKey(Key.W);

        _w.Host.Step(3);

        Assert.Equal(3, _directions.Count);
        AssertVector(Vector2.UnitY, _directions[^1]);
    }

    [Fact]
    public void Nothing_is_sent_while_the_game_screen_is_not_shown()
    {
        ShowGame();
        _gui.ShowScreen(ScreenTypes.Main);
        _directions.Clear();
        _w.Host.Input.HoldKey(Key.D);

        _w.Host.Step(5);

        Assert.Empty(_directions);
    }

    /// <summary>
    /// Of these types only Survive gets the pause button; GeneralSurvive keeps home in spite of its
    /// name.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Survive, true)]
    [InlineData(LevelType.General, false)]
    [InlineData(LevelType.GeneralSurvive, false)]
    [InlineData(LevelType.GeneralBoss, false)]
    public void Survive_levels_show_pause_and_the_others_home(LevelType levelType, bool pause)
    {
        // Set before the screen is shown, because showing it is what picks the button.
        _level.LevelType = levelType;

        ShowGame();

        Assert.Equal(pause, _w.Ui.FindButton("PauseButton") is not null);
        Assert.Equal(!pause, _w.Ui.FindButton("HomeButton") is not null);
    }

    [Fact]
    public void Without_a_level_the_home_button_shows()
    {
        // Replaces the level from the constructor with null; the screen must cope and fall back to
        // home.
        _w.World.SetService<ICurrentLevel>(null!);

        ShowGame();

        Assert.NotNull(_w.Ui.FindButton("HomeButton"));
        Assert.Null(_w.Ui.FindButton("PauseButton"));
    }

    [Fact]
    public void Home_reports_the_restart_before_going_home()
    {
        // One list for both events, so their order can be checked and not only that both came.
        var order = new List<string>();
        GameEvents.OnGameRestarted += () => order.Add("restart");
        GameEvents.OnHomeButtonClicked += () => order.Add("home");
        ShowGame();

        Assert.True(_w.Driver.Press("HomeButton"));

        Assert.Equal(new[] { "restart", "home" }, order);
    }

    [Fact]
    public void Pause_stops_the_clock_and_shows_the_pause_screen()
    {
        // Needed for the press below, as other level types show home instead of pause.
        _level.LevelType = LevelType.Survive;
        ShowGame();

        Assert.True(_w.Driver.Press("PauseButton"));

        Assert.Equal(0f, _w.World.Time.TimeScale);
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        // The game screen is kept as the last one, so there is a screen to go back to after the
        // pause.
        Assert.Equal(ScreenTypes.Game, _gui.LastScreen?.ScreenType);
    }

    /// <summary>
    /// Compares by distance with a small margin, which also covers rounded expectations such as
    /// -0.53333.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Runs no step itself, so the directions a test counts come from its own steps.
    /// </summary>
    private GameScreen ShowGame() => (GameScreen)_gui.ShowScreen(ScreenTypes.Game)!;
}
