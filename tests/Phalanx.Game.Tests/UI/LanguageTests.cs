/*
 * Switches the language through the real settings screen and checks the texts that reach the draw
 * list, then checks lookups and formats directly for several saved choices. Start installs the
 * language, builds the GUI and shows the main screen; DrawnTexts then runs a frame and gathers
 * what was drawn. The choice lives in the static Saves.Language, which is why the class belongs to
 * the shared collection.
 */
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;
using Phalanx.Game.UI.Texts;

namespace Phalanx.Game.Tests.UI;

/// <summary>The language choice of the settings screen, on the shipped language list and English table.</summary>
[Collection(StaticsCollection.Name)]
public sealed class LanguageTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _levels = new();

    public LanguageTests()
    {
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_designed_texts_are_the_default_and_the_settings_button_switches_every_screen_to_english_and_back()
    {
        var gui = Start();
        Assert.Contains("点击开始", DrawnTexts());

        // The buttons are pressed through the input driver, so the test also covers that they are
        // reachable and wired up, not just that the handler works.
        Assert.True(_w.Driver.Press("SettingsButton"));
        Assert.Equal("中文", LanguageLabel(gui));
        Assert.Contains("设置", DrawnTexts());

        Assert.True(_w.Driver.Press("LanguageButton"));
        Assert.Equal("en", Saves.Language.Value);
        Assert.Equal("English", LanguageLabel(gui));
        var settings = DrawnTexts();
        Assert.Contains("Settings", settings);
        Assert.Contains("Language", settings);
        // Checks that the designed title is gone as well as the English one present, so a label
        // that kept its old text beside the new one would fail.
        Assert.DoesNotContain("设置", settings);

        // The main screen fills its formats on activation: they come out in English too.
        Assert.True(_w.Driver.Press("CloseButton"));
        var main = DrawnTexts();
        Assert.Contains("Tap to start", main);
        Assert.Contains($"Level {Saves.CurrentLevel.Value}", main);

        Assert.True(_w.Driver.Press("SettingsButton"));
        Assert.True(_w.Driver.Press("LanguageButton"));
        Assert.Equal(string.Empty, Saves.Language.Value);
        Assert.Contains("设置", DrawnTexts());
    }

    [Theory]
    [InlineData("en", "Settings", "Level 4")]
    [InlineData("", "设置", "关卡 4")]
    [InlineData("xx", "设置", "关卡 4")] // a language no longer offered: the designed texts
    public void The_saved_language_applies_from_the_start_and_formats_follow_it(string saved, string title, string level)
    {
        // Saved before Install, as at a real start, so the choice is applied without any press on
        // the language button.
        Saves.Language.Value = saved;
        GameLanguage.Install(_w.World);

        var texts = _w.World.RequireService<UiSystem>().Texts;
        Assert.Equal(title, texts.Lookup("设置"));
        // The format itself is translated first and filled afterwards, so the table holds one
        // entry for the format and none for each level number.
        Assert.Equal(level, SafeFormat.Format(_w.World, MainScreen.LEVEL_FORMAT, 4));
        // A format without an entry of its own falls back to the designed one, whatever the language.
        Assert.Equal("返回 4", SafeFormat.Format(_w.World, "返回 {0}", 4));
    }

    private GUIManager Start()
    {
        // Installed before the GUI is created, so the texts are already in the chosen language
        // when the screens first fill them.
        GameLanguage.Install(_w.World);
        var gui = _w.CreateGui();
        _w.Host.Step();
        gui.SetTransaction(false);
        gui.ShowScreen(ScreenTypes.Main);
        return gui;
    }

    private List<string> DrawnTexts()
    {
        // The draw list is filled by running a frame. Without this step it would still hold the
        // texts from before the last press.
        _w.Host.Step();
        return _w.World.DrawList.Ui.Where(d => d.Kind == UiDrawKind.Text).Select(d => d.Text!).ToList();
    }

    /// <summary>
    /// Reads from the active screen, so it works only while the settings screen is up. On another
    /// screen the path is missing and the call fails.
    /// </summary>
    private static string LanguageLabel(GUIManager gui) =>
        gui.ActiveScreen!.SceneObject.Transform.Find("SafeArea/LanguageRow/LanguageButton/Label")!.SceneObject.GetComponent<UiLabel>()!.Text;
}
