/*
 * Checks the developer cheats on the main screen, and the command-line flag that enables them. The
 * constructor builds a world with the developer option on and shows the main screen, so each test
 * starts with the cheat buttons there to press.
 */
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI;

[Collection(StaticsCollection.Name)]
public sealed class DevPanelTests : IDisposable
{
    private readonly ScreensWorld _w = new(dev: true);
    private readonly FakeLevels _levels = new();
    private readonly GUIManager _gui;

    public DevPanelTests()
    {
        _w.World.SetService<ILevelsProgress>(_levels);
        Saves.CurrentLevel.Value = 2;
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
        _gui.ShowScreen(ScreenTypes.Main);
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void With_the_developer_flag_the_cheats_are_on_the_main_screen_and_work()
    {
        Assert.True(_w.Driver.Press("AddMoneyButton"));
        Assert.Equal(2d, Saves.SoftCurrency.Value);

        var home = 0;
        Phalanx.Game.Core.GameEvents.OnHomeButtonClicked += () => home++;
        Assert.True(_w.Driver.Press("SkipLevelButton"));
        Assert.Equal(1, _levels.CompletedCount);
        Assert.Equal(1, home);
        // Skipping counts the level as completed, reports home once and leaves no screen up.
        Assert.Null(_gui.ActiveScreen);
    }

    [Fact]
    public void The_flag_is_read_from_the_command_line()
    {
        Assert.True(DevOptions.FromArgs(new[] { "--seed", "4", "--dev" }).Enabled);
        // "--development" begins with "--dev", so this shows that the whole argument must match,
        // not just its start.
        Assert.False(DevOptions.FromArgs(new[] { "--development" }).Enabled);
    }
}
