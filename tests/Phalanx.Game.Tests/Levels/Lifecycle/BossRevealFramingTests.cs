using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Perks.Ui;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>
/// The shipped boss levels in a portrait and a landscape window: the squad steps into the arena, the camera
/// frames it, and from the frame the boss appears through its reveal the whole boss is on screen, below the
/// boss health panel, with the squad in view too and its power pill between them.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class BossRevealFramingTests : IDisposable
{
    private readonly TempFolder _data = new();

    public BossRevealFramingTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Theory]
    [InlineData(10, 540, 960)]
    [InlineData(20, 540, 960)]
    [InlineData(30, 540, 960)]
    [InlineData(10, 960, 540)]
    [InlineData(20, 960, 540)]
    [InlineData(30, 960, 540)]
    public void From_the_frame_the_boss_appears_it_is_fully_in_view_below_its_health_panel(int levelNumber, int width, int height)
    {
        using var host = StartAt(levelNumber, width, height);
        var level = Level.Instance!;
        var squad = level.PlayerController!;
        var arena = host.World.FindFirst<MapObjectBossFight>() ?? throw new InvalidOperationException("no boss arena");
        var camera = squad.CameraController!.Camera!;

        // The squad walks onto the arena's ring from the way in (below it on the map) and stops there.
        var entry = arena.TriggerObject!.Transform.Position - new Vector3(0, 0, 3f);
        squad.Transform.Position = entry;
        squad.CameraController.Transform.Position = entry;
        foreach (var soldier in squad.Characters)
        {
            soldier.Transform.Position = entry;
        }

        host.Step(30);
        GameEvents.RaiseBossFightTriggered(arena);
        Assert.True(host.RunUntil(() => arena.Boss is not null, 180) >= 0, "the boss did not appear");

        var panel = FindRect(GUIManager.Instance!, "SafeArea/BossPanel/Root");

        // The squad's power pill moves with the new framing: over the squad, clear of the boss.
        var power = FindRect(GUIManager.Instance!, "WorldLabels/PlayerPower").ScreenRect;
        var squadOnScreen = camera.WorldToScreen(squad.Transform.Position);
        var bossFeet = camera.WorldToScreen(arena.Boss!.Transform.Position);
        Assert.True(power.YMax < squadOnScreen.Y && power.Y > bossFeet.Y, $"level {levelNumber} at {width}x{height}: the power pill spans y {power.Y:F0}-{power.YMax:F0}, the boss stands at {bossFeet.Y:F0}, the squad at {squadOnScreen.Y:F0}");
        for (var frame = 0; frame < 90; frame++)
        {
            // The boss panel shows from the start event on; the boss must stand below it and inside the window.
            Assert.True(panel.SceneObject.ActiveInHierarchy, "the boss panel is not shown");
            var top = panel.ScreenRect.Y + panel.ScreenRect.Height;
            foreach (var point in BossOutline(arena.Boss!))
            {
                var p = camera.WorldToScreen(point);
                Assert.True(p.X >= 0 && p.X <= width && p.Y >= top && p.Y <= height,
                    $"level {levelNumber} at {width}x{height}, frame {frame} of the reveal: boss point {point} is drawn at ({p.X:F0}, {p.Y:F0}), outside x 0-{width}, y {top:F0}-{height}");
            }

            var s = camera.WorldToScreen(squad.Transform.Position);
            Assert.True(s.Y > top && s.Y < height, $"level {levelNumber} at {width}x{height}, frame {frame}: the squad is drawn at y {s.Y:F0}");
            host.Step();
        }
    }

    [Fact]
    public void A_level_that_ends_while_the_camera_frames_the_arena_gives_input_back()
    {
        using var host = StartAt(10, 540, 960);
        var arena = host.World.FindFirst<MapObjectBossFight>() ?? throw new InvalidOperationException("no boss arena");
        GameEvents.RaiseBossFightTriggered(arena);
        host.Step(2);
        Assert.False(GUIManager.Instance!.IsInputAvailable, "input should be off while the arena is framed");

        // The level is won before the framing ends (the developer's finish): the winners' camera takes over.
        Level.Instance!.FinishLevel(true);
        host.Step(120);
        Assert.True(GUIManager.Instance!.IsInputAvailable, "the result screen's buttons would not answer");
    }

    /// <summary>The boss's body, a little wider and taller than its hit capsule (horns, crown, weapon).</summary>
    private static IEnumerable<Vector3> BossOutline(Phalanx.Game.Enemies.Bosses.EnemyBoss boss)
    {
        var body = boss.GetComponent<CapsuleCollider>() ?? throw new InvalidOperationException("the boss has no capsule");
        var feet = boss.Transform.Position;
        var crown = body.Center.Y + body.Height * 0.5f * 1.15f;
        var side = body.Radius * 1.5f;
        foreach (var x in new[] { -side, side })
        {
            yield return feet + new Vector3(x, 0, 0);
            yield return feet + new Vector3(x, crown, 0);
        }
    }

    private HeadlessHost StartAt(int levelNumber, int width, int height)
    {
        var host = ShippedGame.Host(ShippedGame.Options(_data.Path, seed: 1), world => world.Screen.Resize(width, height));
        host.World.SetService(new DevOptions { Enabled = true, StartLevel = levelNumber });
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);

        // A save past the first level opens on the main screen: one tap starts the level.
        Assert.True(host.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen && Level.Instance is { LevelScene: not null }, 600) >= 0, "no main screen");
        ((MainScreen)GUIManager.Instance!.ActiveScreen!).TapToStartHandler();
        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the level did not start");
        Assert.Equal(LevelType.GeneralBoss, Level.Instance!.LevelType);

        // The level opens with a perk choice that holds the clock: take the first card.
        host.Step(2);
        var offer = host.World.FindFirst<GUIPerksController>();
        if (offer is { IsShown: true })
        {
            new UiTestDriver(host).PressAt(offer.Created[0].SelectButton!.GetComponent<UiRect>()!.ScreenRect.Center);
            host.Step(2);
        }

        Assert.Equal(1f, host.World.Time.TimeScale);
        return host;
    }

    private static UiRect FindRect(GUIManager gui, string path)
    {
        var game = gui.Screens.First(s => s.ScreenType == ScreenTypes.Game);
        return game.SceneObject.Transform.Find(path)?.SceneObject.GetComponent<UiRect>()
            ?? throw new InvalidOperationException($"no {path} on the game screen");
    }
}
