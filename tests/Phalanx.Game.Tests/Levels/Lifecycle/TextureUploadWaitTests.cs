using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>
/// A window uploads its textures ahead; the level keeps the loading cover up until they are in, whether it then
/// starts at once (the first level) or waits on the main screen for the tap.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class TextureUploadWaitTests : IDisposable
{
    private readonly TempFolder _data = new();

    public TextureUploadWaitTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Theory]
    [InlineData(1, ScreenTypes.Game)]
    [InlineData(2, ScreenTypes.Main)]
    public void The_cover_stays_up_until_the_textures_are_uploaded(int currentLevel, ScreenTypes shownAfter)
    {
        var uploads = new FakeUploads();
        using var host = StartedHost(uploads, currentLevel);

        // The scene is loaded, but nothing of the level shows while the uploads run, however long they take.
        Assert.True(host.RunUntil(() => Level.Instance is { LevelScene: not null }, 600) >= 0, "the level scene did not load");
        host.Step(600);
        var gui = GUIManager.Instance!;
        Assert.True(gui.IsTransactionShown);
        Assert.False(Level.Instance!.IsActive);
        Assert.NotEqual(shownAfter, gui.ActiveScreen?.ScreenType);

        uploads.IsReady = true;
        Assert.True(host.RunUntil(() => gui.ActiveScreen?.ScreenType == shownAfter, 600) >= 0, $"the {shownAfter} screen did not show");
        Assert.False(gui.IsTransactionShown);
    }

    [Fact]
    public void Uploads_already_in_start_the_first_level_in_the_same_frame_as_without_a_window()
    {
        int FramesToPlay(ITextureUploads? uploads)
        {
            GameStatics.ResetAll();
            using var data = new TempFolder();
            using var host = StartedHost(uploads, 1, data.Path);
            return host.RunUntil(() => Level.Instance is { IsActive: true }, 600);
        }

        var headless = FramesToPlay(null);
        Assert.True(headless >= 0, "the first level did not start");
        Assert.Equal(headless, FramesToPlay(new FakeUploads { IsReady = true }));
    }

    private HeadlessHost StartedHost(ITextureUploads? uploads, int currentLevel, string? dataFolder = null)
    {
        var host = ShippedGame.Host(dataFolder ?? _data.Path, seed: 1);
        if (uploads is not null)
        {
            host.World.SetService(uploads);
        }

        Saves.IsGDPRAccepted.Value = 1;
        Saves.CurrentLevel.Value = currentLevel;
        GameSetup.Start(host.World);
        return host;
    }

    private sealed class FakeUploads : ITextureUploads
    {
        public bool IsReady { get; set; }
    }
}
