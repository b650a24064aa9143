/*
 * Starts the shipped game from a fresh data folder in a given language and reads two labels of the
 * survive list. The static game state is reset before and after each case, because saves and the
 * interface manager are reached through statics.
 */
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// The shipped survive list in each language: level names come out in the language in use, in the name
/// label and inside the locked entry's "win ... first" text alike.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class SurviveListLanguageTests : IDisposable
{
    private readonly TempFolder _data = new();

    public SurviveListLanguageTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Theory]
    [InlineData("", "前哨", "先赢得 前哨")]
    [InlineData("en", "Outpost", "Win Outpost first")]
    public void Level_names_follow_the_language_also_inside_the_locked_text(string language, string firstName, string secondLocked)
    {
        using var host = ShippedGame.Host(_data.Path, seed: 1);
        host.World.SetService(new DevOptions { Enabled = true, StartLevel = 4 });
        // Consent and language are saved before GameSetup.Start, so the game finds both when it
        // starts.
        Saves.IsGDPRAccepted.Value = 1;
        Saves.Language.Value = language;
        GameSetup.Start(host.World);
        // Waits at most 600 steps for the main screen and a loaded level scene; a negative result
        // means the wait ran out.
        Assert.True(host.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen && Level.Instance is { LevelScene: not null }, 600) >= 0, "no main screen");

        var list = Assert.IsType<SurviveLevelsScreen>(GUIManager.Instance!.ShowScreen(ScreenTypes.SelectSurviveLevel));
        host.Step(2);

        Assert.Equal(firstName, Label(list.Items[0], "Name").DisplayText);
        // Nothing has been won yet, so the second entry is locked and its text names the first
        // level.
        Assert.False(list.Items[1].IsAvailable);
        Assert.Equal(secondLocked, Label(list.Items[1], "Locked/Label").DisplayText);
    }

    private static UiLabel Label(GUISurviveLevelItem item, string path) =>
        item.SceneObject.Transform.Find(path)?.SceneObject.GetComponent<UiLabel>() ?? throw new InvalidOperationException($"no {path} label");
}
