using Phalanx.Game.Core;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI.Fixtures;

/// <summary>
/// Stands in for the level object's load: the main screen waits for the tap unless the level starts at
/// once, and play shows the game screen; the overlay goes down only after the target screen is up.
/// </summary>
public sealed class FakeGame : IGameCreator
{
    public List<bool> Created { get; } = new();

    public void CreateLocationLevel(bool instantStart)
    {
        Created.Add(instantStart);
        var gui = GUIManager.Instance!;
        if (instantStart)
        {
            StartPlay();
            return;
        }

        gui.ShowScreen(ScreenTypes.Main);
        gui.SetTransaction(false);
        MainScreen.OnTapToStartClicked += StartPlay;
    }

    public void CreateSurviveLevel(Phalanx.Game.Levels.Authoring.LevelFile template) => StartPlay();

    private void StartPlay()
    {
        MainScreen.OnTapToStartClicked -= StartPlay;
        GUIManager.Instance!.ShowScreen(ScreenTypes.Game);
        GUIManager.Instance!.SetTransaction(false);
    }
}
