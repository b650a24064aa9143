/*
 * Checks what the rating screen does on Rate and on Escape, and which addresses it agrees to open.
 * ProbeOpener is registered as the URL opener, so an accepted address is recorded and no browser
 * starts. The constructor ends on the Game screen, which is where closing the question must lead,
 * and counts each OnClosed in _closed.
 */
using Phalanx.Engine.Input;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The rating question from its content template: the store page opens only as a web address.</summary>
[Collection(StaticsCollection.Name)]
public sealed class RateUsScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _levels = new();
    private readonly GUIManager _gui;
    private readonly ProbeOpener _opener = new();
    private int _closed;

    public RateUsScreenTests()
    {
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
        _w.World.SetService<IUrlOpener>(_opener);
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
        RateUsScreen.OnClosed += () => _closed++;
        _gui.ShowScreen(ScreenTypes.Game);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Rating_opens_the_store_page_from_content_stores_the_flag_and_returns_once()
    {
        _gui.ShowScreen(ScreenTypes.RateUs);

        Assert.True(_w.Driver.Press("RateButton"));

        var page = Assert.Single(_opener.Opened);
        Assert.StartsWith("https://", page);
        Assert.Equal(1, Saves.IsRateUsShown.Value);
        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1, _closed);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=game.phalanx")]
    [InlineData("ftp://example.com/app")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData("not an address; rm -rf ~")]
    public void Any_address_but_http_or_https_is_refused_with_a_log_line_and_nothing_runs(string address)
    {
        // Shown once to get hold of the instance and replace its address, then left and shown
        // again, so the press happens on a freshly opened screen.
        var screen = (RateUsScreen)_gui.ShowScreen(ScreenTypes.RateUs)!;
        screen.AndroidUrl = address;
        _gui.ShowScreen(ScreenTypes.Game);
        _gui.ShowScreen(ScreenTypes.RateUs);

        Assert.True(_w.Driver.Press("RateButton"));

        Assert.Empty(_opener.Opened);
        Assert.True(_w.LogLines.Contains("only http and https"));
        // Leaving through ShowScreen above did not raise OnClosed, so the single count belongs to
        // the press: a refused address still closes the question.
        Assert.Equal(1, _closed);
    }

    /// <summary>
    /// The scheme is matched whatever its letter case and a query is allowed. A mail address or a
    /// drive path can also be read as absolute, so being absolute is not enough to pass.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/app", true)]
    [InlineData("HTTPS://example.com/app?id=1", true)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("C:\\Windows\\notepad.exe", false)]
    public void Only_absolute_web_addresses_pass(string address, bool passes) =>
        Assert.Equal(passes, WebAddress.IsWeb(address));

    [Fact]
    public void Escape_closes_the_question_like_its_close_button()
    {
        _gui.ShowScreen(ScreenTypes.RateUs);

        _w.Host.Input.HoldKey(Key.Escape);
        _w.Host.Step();
        _w.Host.Input.ReleaseKey(Key.Escape);

        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1, _closed);
        // Escape must close without rating, so no address may reach the opener.
        Assert.Empty(_opener.Opened);
    }

    private sealed class ProbeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public void Open(string url) => Opened.Add(url);
    }
}
