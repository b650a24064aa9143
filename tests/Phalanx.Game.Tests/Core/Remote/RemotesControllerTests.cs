/*
 * Tests how the controller waits for a server marker, reads its configured values and reports
 * through a callback whether they came from the server. The constructor registers a fake settings
 * service before creating the controller, then configures four values, a marker key and a time-out
 * of one second. Tests change the fake's dictionary between steps to imitate an answer. Frames
 * last 0.25 seconds, so each expected callback frame can be worked out by hand.
 */
using Phalanx.Engine;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Remote;

[Collection(StaticsCollection.Name)]
public sealed class RemotesControllerTests : IDisposable
{
    private const string Marker = "remote_settings_version";
    private readonly CoreWorld _core = new();
    private readonly FakeRemoteSettings _remote = new();
    private readonly RemoteConfigBool _flag = new("settings_close_interstitial", true);
    private readonly RemoteConfigInt _level = new("start_interstitial_level", 3);
    private readonly RemoteConfigFloat _ratio = new("sample_ratio", 0.25f);
    private readonly RemoteConfigString _group = new("group_id", "default");
    private readonly RemotesController _controller;
    private readonly List<(bool FromServer, int Frame)> _callbacks = new();

    public RemotesControllerTests()
    {
        _core.Host.FrameTime = 0.25f;
        _core.World.SetService<IRemoteSettingsService>(_remote);
        _controller = _core.Create<RemotesController>();
        _controller.Configure([_flag, _level, _ratio, _group], new RemoteConfigString(Marker, "none"), 1f);
    }

    public void Dispose() => _core.Dispose();

    /// <summary>
    /// Records the frame number with the flag, so a test can check when the callback came as well
    /// as what it said.
    /// </summary>
    private void Start() => _controller.Initialize(fromServer => _callbacks.Add((fromServer, _core.World.Time.FrameCount)));

    private object?[] Values => [_flag.Value, _level.Value, _ratio.Value, _group.Value];

    /// <summary>
    /// Filters by the prefix of the value lines, so other log output does not disturb the counts.
    /// </summary>
    private string[] ValueLines => _core.LogLines.Lines.Where(l => l.Message.StartsWith(">>>>>>>>>>> ", StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    [Fact]
    public void Values_are_absent_until_read()
    {
        // Null marks a value that has not been read, which keeps it apart from false, 0 or an
        // empty text.
        Assert.Equal(new object?[] { null, null, null, null }, Values);
        Assert.False(_flag.IsInitialized);
    }

    [Fact]
    public void With_the_server_answering_in_time_every_value_holds_the_servers_value()
    {
        Start();
        _core.Host.Step(2);
        // The marker's presence is what ends the wait. It is set after frame 2, so the controller
        // notices it in frame 3, well inside the time-out.
        _remote.Values[Marker] = "7";
        _remote.Values["settings_close_interstitial"] = false;
        _remote.Values["start_interstitial_level"] = 5;
        _remote.Values["sample_ratio"] = 0.5f;
        _remote.Values["group_id"] = "group_b";

        _core.Host.Step(2);

        // The list holds a single entry although a fourth frame has run, so the callback fires
        // once.
        Assert.Equal([(true, 3)], _callbacks);
        Assert.Equal(new object?[] { false, 5, 0.5f, "group_b" }, Values);
        Assert.Equal(
            [">>>>>>>>>>> settings_close_interstitial / False", ">>>>>>>>>>> start_interstitial_level / 5", ">>>>>>>>>>> sample_ratio / 0.5", ">>>>>>>>>>> group_id / group_b"],
            ValueLines);
    }

    [Fact]
    public void With_no_answer_the_callback_comes_after_the_time_out_plus_one_frame_with_defaults()
    {
        // Frame 0.25 s; the wait starts at once (t0 = 0), and must see more than 1 s pass: frame 5 (1.25 s).
        Start();
        _core.Host.Step(4);
        // After four frames exactly 1.0 s has passed, which is not yet more than the time-out.
        Assert.Empty(_callbacks);

        _core.Host.Step();

        Assert.Equal([(false, 5)], _callbacks);
        Assert.Equal(new object?[] { true, 3, 0.25f, "default" }, Values);
        Assert.Equal(4, ValueLines.Length);
    }

    [Fact]
    public void A_value_already_read_is_read_again_only_with_server_values()
    {
        Start();
        // Six steps go past the time-out in frame 5, so the group already holds its default when
        // the late value appears.
        _core.Host.Step(6);
        _remote.Values["group_id"] = "late";

        // With false, a value that has been read is left alone and no line is logged. With true it
        // is read again, which adds the fifth line.
        _group.Initialize(false, _remote, _core.World.Log);
        Assert.Equal("default", _group.Value);
        Assert.Equal(4, ValueLines.Length);

        _group.Initialize(true, _remote, _core.World.Log);
        Assert.Equal("late", _group.Value);
        Assert.Equal(5, ValueLines.Length);
    }

    [Fact]
    public void Without_a_marker_value_the_wait_always_runs_to_the_time_out()
    {
        // Replaces the constructor's setup: one value and no marker, so nothing can end the wait
        // early.
        _controller.Configure([_group], null, 1f);
        _remote.Values["group_id"] = "server";

        Start();
        _core.Host.Step(5);

        // The flag is false even though the value read is the service's own, because it tells
        // whether the marker was seen, not where a value was found.
        Assert.Equal([(false, 5)], _callbacks);
        Assert.Equal("server", _group.Value);
    }
}
