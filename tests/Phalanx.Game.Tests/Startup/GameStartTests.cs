/*
 * Boots the shipped game from an empty data folder and follows it from the consent screen to the
 * main scene. The test builds a host, starts GameSetup, presses the accept button through the UI
 * driver, runs frames until the main scene is up, and then checks saves, settings and controllers.
 * Static game state is reset before and after, because the singletons and Saves outlive the host.
 */
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Startup;

[Collection("Statics")]
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// A new GUID makes the folder fresh for each run, which is what brings up the consent
    /// question.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "phalanx-start", Guid.NewGuid().ToString("N"));

    public GameStartTests()
    {
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        // A run that fails early may not have created the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void TheShippedMainSceneRunsTheStartUpFromAFreshDataFolder()
    {
        using var host = ShippedGame.Host(_data, seed: 1);
        GameSetup.Start(host.World);

        // A fresh installation is asked for consent first; the player accepts on the screen.
        Assert.True(host.RunUntil(() => host.World.Scenes.GetByName(GameInfo.StartScene) is not null, 60) >= 0, "the start scene did not load");
        Assert.True(new Phalanx.Engine.Ui.UiTestDriver(host).Press("AcceptButton"));
        // Waits for both the scene and the saved group id, since the scene alone does not show
        // that the id has been stored.
        var frames = host.RunUntil(() => host.World.Scenes.GetByName(GameInfo.MainScene) is not null && Saves.Store.HasKey(ApplicationManager.GROUP_ID_KEY), 600);

        // RunUntil gives a negative number when the limit runs out; 600 frames are 10 seconds at
        // 60 per second.
        Assert.True(frames >= 0, "the start-up did not reach the game within 10 seconds of game time");
        Assert.Null(host.World.Scenes.GetByName(GameInfo.StartScene));
        Assert.Equal(1, Saves.IsGDPRAccepted.Value);
        Assert.Equal(60, ApplicationSettings.Of(host.World).TargetFrameRate);
        Assert.NotNull(ApplicationManager.Instance);
        Assert.Equal(1, Saves.CurrentLevel.Value);
        Assert.Equal(4, Phalanx.Game.Economy.Upgrades.UpgradesController.Instance!.Upgrades.Count);
        // The upgrades must be on disk as well, not only in memory.
        Assert.True(File.Exists(Saves.PersistentPath(Phalanx.Game.Economy.Upgrades.UpgradesController.FILE_NAME)));
        Assert.Equal(Phalanx.Game.Squad.Weapons.Settings.WeaponType.Pistol, Phalanx.Game.Squad.Weapons.Settings.WeaponsController.Instance!.CurrentSettings!.WeaponType);
    }
}
