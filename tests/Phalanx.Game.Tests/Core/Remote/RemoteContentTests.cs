/*
 * Loads the shipped remote value files through a real content store and runs the shipped
 * controller on them. The constructor builds a headless host on the default content folder, and
 * the tests read through its world. A memory log sink collects what the run writes, so results are
 * checked both by value and by log line. Static game state is reset before the host is built and
 * again after it is disposed, so the class runs in the non-parallel statics collection.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Remote;

namespace Phalanx.Game.Tests.Core.Remote;

[Collection(StaticsCollection.Name)]
public sealed class RemoteContentTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _lines = new();

    public RemoteContentTests()
    {
        // Clears static state before the host exists, so values left by an earlier test cannot
        // reach this world.
        GameStatics.ResetAll();
        var root = ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("the content folder was not found");
        _host = new HeadlessHost(new WorldOptions { ContentRoot = root, Seed = 1, ComponentAssemblies = [typeof(RemotesController).Assembly] });
        _host.World.Log.AddSink(_lines);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    [Fact]
    public void Every_remote_value_file_loads_as_its_kind_and_is_shared_by_path()
    {
        var content = _host.World.Content;
        // The controller file lies in the same folder but is not a remote value, so it is taken
        // out before the count.
        var paths = content.List("Settings/Remote").Where(p => !p.EndsWith("/RemotesController", StringComparison.Ordinal)).ToList();

        Assert.Equal(13, paths.Count);
        foreach (var path in paths)
        {
            var value = content.LoadSettings<RemoteConfig>(path);
            Assert.False(string.IsNullOrEmpty(value.Key));
        }

        // Asking for the base type and for the concrete type must give one instance, because code
        // holding either reference has to see the same value.
        Assert.Same(content.LoadSettings<RemoteConfig>("Settings/Remote/GroupId"), content.LoadSettings<RemoteConfigString>("Settings/Remote/GroupId"));
        Assert.IsType<RemoteConfigInt>(content.LoadSettings<RemoteConfig>("Settings/Remote/StartInterstitialLevel"));
    }

    [Fact]
    public void A_remote_value_file_whose_type_does_not_match_names_the_file()
    {
        var e = Assert.Throws<ContentException>(() => _host.World.Content.LoadSettings<RemoteConfigBool>("Settings/Remote/GroupId"));

        Assert.Contains("Settings/Remote/GroupId", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_controller_reads_every_value_from_the_shipped_files_without_waiting()
    {
        var controller = _host.World.Instantiate("Settings/Remote/RemotesController").RequireComponent<RemotesController>();
        bool? fromServer = null;

        controller.Initialize(v => fromServer = v);
        // A single step is enough for the callback, so the wait for the marker must end in that
        // frame.
        _host.Step();

        Assert.Equal(12, controller.Configs.Count);
        Assert.True(fromServer);
        Assert.All(controller.Configs, c => Assert.True(c.IsInitialized));
        // One prefixed line is logged per value read, so 12 lines match the 12 configs.
        Assert.Equal(12, _lines.Lines.Count(l => l.Message.StartsWith(">>>>>>>>>>> ", StringComparison.Ordinal)));
        Assert.DoesNotContain(_lines.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("default", _host.World.Content.LoadSettings<RemoteConfigString>("Settings/Remote/GroupId").Value);
    }
}
