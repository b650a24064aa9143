/*
 * Plays the start of GDPRController, which asks a region endpoint whether consent is needed and
 * then either shows the consent screen or loads the main scene. Start builds and activates the
 * controller, WaitForAnswer blocks until the real request has ended, and a few stepped frames let
 * the controller act on the outcome. Only a clear "false" from the endpoint lets the player
 * through; a failure, a time-out or an unreadable answer leads to the screen. The choice is kept
 * in the static saved values, and a later start reads it before asking anything.
 */
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Services.Consent;
using Phalanx.Game.Services.Platform;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.Tests.Services.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Services.Consent;

/// <summary>The consent gate against a local region endpoint on 127.0.0.1, played in frames.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// Seconds given to the controller; the stall test looks just before and just after this limit.
    /// </summary>
    private const float TIMEOUT = 2f;

    private readonly CoreWorld _w = new();
    private readonly FakeReachability _network = new();
    private readonly List<string> _opened = new();
    private GDPRController? _controller;

    public ConsentTests()
    {
        // The main scene has to be registered for the controller to load it, and MainLoaded looks
        // it up by this name.
        _w.Scenes.Add(GameInfo.MainScene);
        _w.World.SetService<INetworkReachability>(_network);
        _w.World.SetService<IUrlOpener>(new RecordingOpener(_opened));
    }

    public void Dispose() => _w.Dispose();

    private bool MainLoaded => _w.World.Scenes.GetByName(GameInfo.MainScene) is not null;

    /// <summary>
    /// Each row holds the body, the status and whether the screen is expected. In the third, a
    /// quote stands between the colon and false, so it does not count as false; in the last, a good
    /// body is ignored because of the status 500.
    /// </summary>
    public static TheoryData<string, int, bool> Answers => new()
    {
        { "{\"is_request_in_eea_or_unknown\": false}", 200, false },
        { "{\"is_request_in_eea_or_unknown\":false,\"x\":1}", 200, false },
        { "{\"is_request_in_eea_or_unknown\": \" false\"}", 200, true },
        { "{\"is_request_in_eea_or_unknown\": true}", 200, true },
        { "{\"is_request_in_eea_or_unknown\": }", 200, true },
        { "{\"region\": \"somewhere\"}", 200, true },
        { "{\"is_request_in_eea_or_unknown\": false}", 500, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_endpoints_answer_decides_whether_the_screen_is_shown(string body, int status, bool screen)
    {
        using var server = new LocalHttpServer(_ => (status, body));

        Start(server.Url);
        WaitForAnswer();
        // The request has ended by now, but the controller acts on it only in a frame, and the
        // scene load needs frames as well.
        _w.Host.Step(3);

        Assert.Single(server.Requests);
        Assert.Equal(screen, _controller!.IsScreenShown);
        Assert.Equal(screen ? 1 : 0, Saves.IsGDPRShown.Value);
        // Being let through without the screen is stored as accepted, so the two saved flags are
        // opposites here.
        Assert.Equal(screen ? 0 : 1, Saves.IsGDPRAccepted.Value);
        Assert.Equal(!screen, MainLoaded);
    }

    [Fact]
    public void A_refused_connection_shows_the_screen_with_one_error()
    {
        // Nothing listens on a closed port, so the connection is refused at once instead of timing
        // out.
        Start($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/");
        WaitForAnswer();
        _w.Host.Step(3);

        Assert.True(_controller!.IsScreenShown);
        Assert.Single(_w.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Consent:", StringComparison.Ordinal));
        Assert.False(MainLoaded);
    }

    [Fact]
    public void A_stalled_endpoint_does_not_hold_the_frames_and_after_the_time_out_the_screen_is_shown()
    {
        // A null result makes the server hold the request without answering it.
        using var server = new LocalHttpServer(_ => null);

        Start(server.Url);

        // Frames go on while the answer is awaited; the time-out is on the game's real-time clock.
        _w.Host.RunSeconds(TIMEOUT - 0.2f);
        Assert.False(_controller!.IsScreenShown);
        Assert.False(MainLoaded);
        // The first check was at 1.8 seconds, still inside the limit of 2; this brings the total
        // to 2.2.
        _w.Host.RunSeconds(0.4f);

        Assert.True(_controller.IsScreenShown);
        Assert.Equal(0, Saves.IsGDPRAccepted.Value);
        Assert.Contains(_w.LogLines.Lines, l => l.Message.Contains("took longer than", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case removes one condition: the first has an address but no network, the second a
    /// network but no address.
    /// </summary>
    [Theory]
    [InlineData(false, "http://127.0.0.1:1/")]
    [InlineData(true, null)]
    public void Without_network_or_without_an_endpoint_the_screen_is_shown_and_nothing_is_asked(bool online, string? url)
    {
        _network.IsReachable = online;

        Start(url);

        // No frame has run since Start, so the decision to skip the request falls during
        // activation.
        Assert.Null(_controller!.PendingCheck);
        Assert.True(_controller.IsScreenShown);
        Assert.Equal(1, Saves.IsGDPRShown.Value);
    }

    [Fact]
    public void Accepting_hides_the_screen_stores_the_choice_and_a_later_start_asks_nothing()
    {
        using var server = new LocalHttpServer(_ => (200, "{\"is_request_in_eea_or_unknown\": true}"));
        // Without an address the screen appears at once, which gives the test its accept button
        // without a request.
        Start(null);
        GDPRScreen.OnAccepted += () => { };

        _controller!.SceneObject.GetComponentInChildren<GDPRScreen>(includeInactive: true)!.AcceptButtonHandler();
        _w.Host.Step(2);

        Assert.False(_controller.IsScreenShown);
        Assert.Equal(1, Saves.IsGDPRAccepted.Value);
        Assert.True(MainLoaded);

        // Only the saved acceptance is left for the second start. The server would answer that
        // consent is needed, so a request would show up in its list.
        _w.World.DestroyImmediate(_controller.SceneObject);
        Start(server.Url);
        Assert.Null(_controller.PendingCheck);
        Assert.Empty(server.Requests);
        Assert.True(_controller.IsGameStarted);
    }

    /// <summary>
    /// The scheme has to be written out: the same address without one is refused, as are other
    /// schemes and an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://phalanx.example.com/privacy", true)]
    [InlineData("http://phalanx.example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("phalanx.example.com/privacy", false)]
    [InlineData("", false)]
    public void The_privacy_policy_opens_only_for_http_and_https(string address, bool opened)
    {
        Start(null);
        var screen = _controller!.SceneObject.GetComponentInChildren<GDPRScreen>(includeInactive: true)!;
        screen.PrivacyPolicyUrl = address;

        screen.PPButtonHandler();

        // The opener receives the normalised absolute form. The Uri is built only for the accepted
        // cases, since an empty or relative address would make its constructor throw.
        Assert.Equal(opened ? new[] { new Uri(address).AbsoluteUri } : Array.Empty<string>(), _opened);
    }

    /// <summary>
    /// Text before the key is ignored, spaces after the colon are skipped and only the beginning of
    /// the value is compared, so "falsey" passes too. A key with no value, an empty answer and null
    /// all need consent.
    /// </summary>
    [Theory]
    [InlineData("xx\"is_request_in_eea_or_unknown\":   false}", false)]
    [InlineData("\"is_request_in_eea_or_unknown\":falsey", false)]
    [InlineData("\"is_request_in_eea_or_unknown\":", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void Only_the_key_followed_by_false_lets_a_player_through(string? answer, bool needed) =>
        Assert.Equal(needed, GDPRController.IsConsentNeeded(answer));

    // Waits for the real request to end (bounded by the fetch's own time-out), whatever its outcome.
    private void WaitForAnswer()
    {
        // Waiting on the handle does not rethrow the error of a failed request, so handling it is
        // left to the controller. With no check pending this returns at once.
        if (_controller!.PendingCheck is { } request)
        {
            ((IAsyncResult)request).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>
    /// Builds the controller and its screen and replaces the controller of an earlier call. The
    /// root is inactive until Configure has run, because activating it starts the consent check.
    /// </summary>
    private void Start(string? url)
    {
        var root = _w.World.CreateObject("Consent");
        root.SetActive(false);
        var screenObject = _w.World.CreateObject("GDPRScreen", root);
        // Switched off on its own account, so the screen stays hidden when the root is activated,
        // until the controller shows it.
        screenObject.SetActive(false);
        var screen = screenObject.AddComponent<GDPRScreen>();
        _controller = root.AddComponent<GDPRController>();
        _controller.Configure(new ConsentSettings().Configure(url, TIMEOUT), screen);
        root.SetActive(true);
    }

    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        /// <summary>
        /// Records the address instead of opening it, so a refused one shows as an empty list.
        /// </summary>
        public void Open(string url) => opened.Add(url);
    }
}
