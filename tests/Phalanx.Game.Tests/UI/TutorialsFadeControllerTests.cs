/*
 * Checks the highlighter that dims the main screen around one button. Every test starts on the
 * main screen with fake level services, and the shared journal records screen changes and
 * completion callbacks in the order they happen, so one list comparison proves both what ran and
 * in which order.
 */
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The highlighter the interface carries, pointing at a main-screen button.</summary>
[Collection(StaticsCollection.Name)]
public sealed class TutorialsFadeControllerTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _levels = new();
    private readonly GUIManager _gui;
    private readonly List<string> _journal = new();

    public TutorialsFadeControllerTests()
    {
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
        _gui.ShowScreen(ScreenTypes.Main);
        // Subscribed after the main screen is up, so the journal starts empty and "Main" is not in
        // it.
        GUIManager.OnCurrentChanged += type => _journal.Add(type.ToString());
    }

    public void Dispose() => _w.Dispose();

    private TutorialsFadeController Fade => _gui.FadeController!;

    [Fact]
    public void A_tap_on_the_highlight_runs_the_control_first_then_the_completion_and_the_dimming_goes()
    {
        var target = _w.World.FindAll<Phalanx.Engine.Ui.UiButton>().First(b => b.Name == "SettingsButton").SceneObject;
        // Taken before the highlight exists, so it is the button's own place on the screen.
        var where = _w.Driver.ScreenPointOf("SettingsButton");
        Fade.CreateTutorial(target, () => _journal.Add("done"));
        Assert.True(Fade.IsHighlighting);

        // Everything else is covered: the tap area of the main screen does not start the level.
        var taps = 0;
        MainScreen.OnTapToStartClicked += () => taps++;
        _w.Driver.PressAt(new System.Numerics.Vector2(270, 500));
        Assert.Equal(0, taps);

        _w.Driver.PressAt(where);
        _w.Host.Step();

        // The button's own action opens the settings screen first; the completion callback
        // follows.
        Assert.Equal(new[] { "Settings", "done" }, _journal);
        Assert.False(Fade.IsHighlighting);
        Assert.Null(Fade.CreatedObject);
    }

    [Fact]
    public void Pressing_the_real_control_by_code_also_ends_the_highlight_and_a_new_one_replaces_the_old_whole()
    {
        var buttons = _w.World.FindAll<Phalanx.Engine.Ui.UiButton>();
        var settings = buttons.First(b => b.Name == "SettingsButton");
        var tap = buttons.First(b => b.Name == "TapToStart");
        Fade.CreateTutorial(tap.SceneObject, () => _journal.Add("first"));
        var firstCutOut = Fade.CreatedObject!;

        Fade.CreateTutorial(settings.SceneObject, () => _journal.Add("second"));
        // The step lets the replaced cut-out be destroyed before it is checked.
        _w.Host.Step();
        Assert.True(firstCutOut.IsDestroyed);

        Assert.True(settings.Press());

        // "first" is missing: replacing a highlight drops its callback without running it.
        Assert.Equal(new[] { "Settings", "second" }, _journal);
        Assert.False(Fade.IsHighlighting);
    }
}
