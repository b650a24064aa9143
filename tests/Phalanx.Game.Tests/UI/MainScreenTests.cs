/*
 * Covers the main screen: its labels, the one-time unlock of the raid button, the tap that starts
 * a level, the strip of location levels and the coin counter. Tests set the static saves and the
 * level fake first and then call ShowMain, because the screen reads them when it is shown. Calling
 * Hide and then Back on the GUI gives a second showing of the same screen. The constructor leaves
 * the transaction overlay up, so a test that presses something takes it down first.
 */
using Phalanx.Engine;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

[Collection(StaticsCollection.Name)]
public sealed class MainScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _levels = new();
    private readonly GUIManager _gui;

    public MainScreenTests()
    {
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
        _gui = _w.CreateGui();
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(120)]
    public void The_level_label_shows_the_saved_level_number(int level)
    {
        Saves.CurrentLevel.Value = level;
        // Marks the unlock as already played. Otherwise levels 7 and 120, being past the unlock
        // level, would start the animation during this test.
        Saves.IsRaidButtonUnlocked.Value = 1;

        ShowMain();

        Assert.Equal($"关卡 {level}", Label("LevelLabel"));
        Assert.Equal("Level_1", Label("SceneName"));
    }

    [Fact]
    public void Before_the_survive_level_the_locked_look_shows_the_unlock_level()
    {
        Saves.CurrentLevel.Value = 2;

        ShowMain();
        // Four times sixty frames pass to show that nothing unlocks later by itself: level 2 is
        // still below the 3 named in the label.
        _w.Host.Step(240);

        Assert.True(Object("RaidLocked").ActiveInHierarchy);
        Assert.False(Object("RaidButton").ActiveInHierarchy);
        Assert.Equal("关卡 - 3", Label("UnlockLevel"));
        Assert.False(Animator.Unlock);
        Assert.True(_w.Ui.InputEnabled);
        Assert.Equal(0, Saves.IsRaidButtonUnlocked.Value);
    }

    [Fact]
    public void Reaching_the_survive_level_plays_the_unlock_once_with_input_off_for_three_seconds()
    {
        Saves.CurrentLevel.Value = 3;
        var inputCalls = new List<bool>();
        // Collects each switch of input, so the final comparison proves there was one off and one
        // on across both showings.
        GUIManager.OnInputAvailabilityChanged += inputCalls.Add;

        var main = ShowMain();
        Assert.True(Object("RaidButton").ActiveInHierarchy);
        Assert.False(Object("RaidLocked").ActiveInHierarchy);
        Assert.True(Animator.Unlock);
        Assert.False(_gui.IsInputAvailable);

        // The flag is saved at the end of the three seconds, not at the start: after 2.9 s it is
        // still 0, after 3.1 s in all it is 1.
        _w.Host.RunSeconds(2.9f);
        Assert.Equal(0, Saves.IsRaidButtonUnlocked.Value);
        Assert.False(_w.Ui.InputEnabled);

        _w.Host.RunSeconds(0.2f);
        Assert.Equal(1, Saves.IsRaidButtonUnlocked.Value);
        Assert.True(_w.Ui.InputEnabled);
        Assert.False(main.IsUnlocking);

        // The second showing must keep the unlocked look without running the wait again: Unlock is
        // set, yet IsUnlocking stays false and no further input switch is recorded.
        _gui.Hide();
        _gui.Back();
        Assert.True(Animator.Unlock);
        Assert.False(main.IsUnlocking);
        Assert.Equal(new[] { false, true }, inputCalls);
    }

    [Fact]
    public void Leaving_the_screen_during_the_unlock_saves_nothing_and_gives_input_back()
    {
        Saves.CurrentLevel.Value = 3;
        ShowMain();
        // Leaves halfway through, then waits 3 s more, longer than the rest of the unlock would
        // take. A timer that kept running off screen would save the flag by then.
        _w.Host.RunSeconds(1.5f);

        _gui.ShowScreen(ScreenTypes.Game);
        _w.Host.RunSeconds(3f);

        Assert.Equal(0, Saves.IsRaidButtonUnlocked.Value);
        Assert.True(_w.Ui.InputEnabled);

        var main = ShowMain();
        // As nothing was saved, the unlock starts over on the next showing and takes input away
        // again.
        Assert.True(main.IsUnlocking);
        Assert.False(_w.Ui.InputEnabled);
    }

    [Fact]
    public void A_tap_anywhere_starts_the_level_once_per_showing()
    {
        Saves.CurrentLevel.Value = 2;
        var taps = 0;
        MainScreen.OnTapToStartClicked += () => taps++;
        ShowMain();

        // Under the transaction overlay nothing can be tapped.
        Assert.True(_gui.IsTransactionShown);
        Assert.False(_w.Driver.Press("TapToStart"));
        _gui.SetTransaction(false);

        _w.Driver.PressAt(new System.Numerics.Vector2(270, 480));
        // The second tap in the same showing must not count. Hide and Back below start a new
        // showing, which allows one more.
        _w.Driver.Press("TapToStart");
        Assert.Equal(1, taps);

        _gui.Hide();
        _gui.Back();

        // The location card and the hint let the tap through to the tap area.
        _w.Driver.PressAt(_w.Driver.ScreenPointOf("LocationCard"));
        Assert.Equal(2, taps);
    }

    [Fact]
    public void Showing_the_main_screen_resumes_the_clock()
    {
        Saves.CurrentLevel.Value = 2;
        _w.World.Time.TimeScale = 0f;

        ShowMain();

        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(5, 2, 2, 1)]
    [InlineData(10, 0, 0, 1)]
    [InlineData(3, 2, 2, 1)]
    public void The_strip_marks_done_current_and_later_levels(int count, int current, int done, int currentCount)
    {
        // The pattern repeats over the length of the location, so ten levels use each of the four
        // kinds at least twice and a mix-up in order shows.
        var pattern = new[] { LevelType.General, LevelType.GeneralBonus, LevelType.GeneralSurvive, LevelType.GeneralBoss };
        _levels.Location = Enumerable.Range(0, count).Select(i => pattern[i % pattern.Length]).ToList();
        _levels.CurrentLocationLevelIndex = current;
        Saves.CurrentLevel.Value = 2;

        ShowMain();
        _w.Host.Step();

        var points = Map.Created;
        Assert.Equal(_levels.Location, points.Select(p => p.LevelType));
        Assert.Equal(done, points.Count(p => p.IsComplete));
        Assert.Equal(currentCount, points.Count(p => p.IsCurrent));
        // The rest must be later levels: five levels with index 2 give two done, one current and
        // two later. With three levels and index 2 none are left.
        Assert.Equal(count - done - currentCount, points.Count(p => !p.IsComplete && !p.IsCurrent));
        Assert.True(points[current].IsCurrent);
        Assert.All(points.Take(done), p => Assert.True(p.IsComplete));
        Assert.Equal(count, Object("Points").Transform.ChildCount);
    }

    [Fact]
    public void Rebuilding_the_strip_replaces_the_points_and_shows_power_and_icon()
    {
        Saves.CurrentLevel.Value = 2;
        _levels.EnemyLocationPower = 1234.5f;
        _levels.CurrentLocationIcon = "Sprites/Locations/Desert";
        ShowMain();
        // Copies the list, so the old points stay at hand for the destroyed check even if the map
        // refills the same list.
        var first = Map.Created.ToList();

        _levels.Location = new List<LevelType> { LevelType.General, LevelType.GeneralBoss };
        _gui.Hide();
        _gui.Back();
        _w.Host.Step();

        Assert.All(first, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.Equal(2, Map.Created.Count);
        Assert.Equal(2, Object("Points").Transform.ChildCount);
        Assert.Equal("1234.5", Label("PowerLabel"));
        Assert.Equal("Sprites/Locations/Desert", _w.Ui.Find<UiImage>("Icon")!.Sprite);
    }

    /// <summary>
    /// Seven significant digits are kept, so 1234567.8 reads 1234568. The plain float text of
    /// current .NET would show the decimal.
    /// </summary>
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(0.1f, "0.1")]
    public void Enemy_power_reads_as_a_general_float(float power, string text)
    {
        _levels.EnemyLocationPower = power;
        Saves.CurrentLevel.Value = 2;

        ShowMain();

        Assert.Equal(text, Label("PowerLabel"));
    }

    [Fact]
    public void Without_the_developer_flag_the_cheats_do_not_exist()
    {
        ShowMain();
        _w.Host.Step();

        // Inactive objects are searched too, so cheats that were merely hidden would fail the
        // test.
        Assert.Null(_w.World.FindFirst<Phalanx.Game.UI.Buttons.AddMoneyButton>(includeInactive: true));
        Assert.Null(_w.World.FindFirst<Phalanx.Game.UI.Buttons.SkipLevelButton>(includeInactive: true));
        Assert.Null(_w.World.FindFirst<GUILevelList>(includeInactive: true));
    }

    private UnlockAnimator Animator => _w.World.FindFirst<UnlockAnimator>(includeInactive: true)!;

    private GUILocationMap Map => _w.World.FindFirst<GUILocationMap>()!;

    [Fact]
    public void The_coin_counter_shows_the_balance_and_follows_every_change_while_the_screen_is_up()
    {
        Saves.SoftCurrency.Value = 1234.5;

        ShowMain();
        _w.Host.Step();
        // Both balances end in a half, and both even neighbours lie below: 1234.5 reads 1234 and
        // 1184.5 reads 1184.
        Assert.Equal("1234", Coins());

        Saves.SoftCurrency.Value = 1234.5 - 50;
        _w.Host.Step();
        Assert.Equal("1184", Coins());
    }

    [Theory]
    [InlineData("LocationCard")]
    [InlineData("UpgradesPanel")]
    [InlineData("UpgradesHint")]
    [InlineData("RaidButton")]
    [InlineData("TapHint")]
    [InlineData("LevelBadge")]
    [InlineData("ShopButton")]
    [InlineData("SettingsButton")]
    public void The_coin_counter_covers_no_other_part_of_the_screen(string other)
    {
        ShowMain();
        _w.Host.Step();

        var counter = Object("MoneyCounter").GetComponent<UiRect>()!.ScreenRect;
        var rect = Object(other).GetComponent<UiRect>()!.ScreenRect;
        // An empty rectangle overlaps nothing, so without these two checks a part that was never
        // laid out would pass.
        Assert.False(counter.IsEmpty);
        Assert.False(rect.IsEmpty);
        Assert.True(counter.Intersect(rect).IsEmpty, $"{other} {rect} overlaps the counter {counter}");
    }

    private string Coins() => Object("MoneyCounter").Transform.Find("Value")!.SceneObject.GetComponent<UiLabel>()!.Text;

    private MainScreen ShowMain() => (MainScreen)_gui.ShowScreen(ScreenTypes.Main)!;

    private string Label(string name) => _w.Ui.Find<UiLabel>(name)!.Text;

    /// <summary>
    /// Takes the first object of that name in the whole world, inactive ones included, and throws
    /// when there is none. It is not limited to the main screen.
    /// </summary>
    private SceneObject Object(string name) =>
        _w.World.FindAll<Phalanx.Engine.Ui.UiRect>(includeInactive: true).First(r => r.Name == name).SceneObject;
}
