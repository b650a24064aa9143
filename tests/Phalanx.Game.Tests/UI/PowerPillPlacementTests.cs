using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Perks.Ui;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// The squad's power pill on the shipped first bunker level: a bunker fight moves the squad and changes the
/// camera's framing, and once the camera rests the pill hangs over the squad again instead of covering it.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class PowerPillPlacementTests : IDisposable
{
    private readonly TempFolder _data = new();

    public PowerPillPlacementTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Fact]
    public void After_the_bunker_framing_the_pill_hangs_just_above_the_squad()
    {
        using var host = ShippedGame.Host(_data.Path, seed: 1);
        host.World.SetService(new DevOptions { Enabled = true, StartLevel = 4 });
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);
        Assert.True(host.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen && Level.Instance is { LevelScene: not null }, 600) >= 0, "no main screen");
        ((MainScreen)GUIManager.Instance!.ActiveScreen!).TapToStartHandler();
        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the level did not start");
        host.Step(2);
        if (host.World.FindFirst<GUIPerksController>() is { IsShown: true } offer)
        {
            new UiTestDriver(host).PressAt(offer.Created[0].SelectButton!.GetComponent<UiRect>()!.ScreenRect.Center);
            host.Step(2);
        }

        var squad = Level.Instance!.PlayerController!;
        var camera = squad.CameraController!;
        var bunker = host.World.FindAll<MapObjectBunker>().First(b => b is not MapObjectBossFight);
        var pill = GUIManager.Instance.Screens.First(s => s.ScreenType == ScreenTypes.Game).SceneObject.Transform.Find("WorldLabels/PlayerPower")!.SceneObject.GetComponent<UiRect>()!;

        GameEvents.RaiseBunkerFightStarted(bunker);
        Assert.True(host.RunUntil(() => !camera.IsMoving, 300) >= 0, "the bunker framing did not end");
        host.Step(3);

        // The pill's offset is 160 canvas units up, 80 pixels in a 540x960 window; the rig still settles a little.
        var onScreen = camera.Camera!.WorldToScreen(squad.Position);
        var rect = pill.ScreenRect;
        Assert.True(Math.Abs(onScreen.Y - rect.Center.Y - 80f) < 10f && Math.Abs(rect.Center.X - onScreen.X) < 4f,
            $"the pill {rect} does not hang 80 px over the squad at ({onScreen.X:F0}, {onScreen.Y:F0})");
    }
}
