/*
 * Checks how remote settings are put together from a content file, an override file in a data
 * folder and an optional server answer. Each test writes JSON into two temporary folders, calls
 * Load to read them, and then queries typed values. Where an address is configured, StartFetch
 * begins a request on a fake fetcher whose answer the test supplies. That answer becomes visible
 * only through Step, which SpinUntil calls repeatedly. Errors are observed through the memory log
 * sink.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Remote;

public sealed class RemoteSettingsServiceTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public RemoteSettingsServiceTests()
    {
        _log.AddSink(_lines);
        // WriteContent writes into this subfolder, and File.WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(_content.File("Settings"));
    }

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    private void WriteContent(string json) => File.WriteAllText(_content.File("Settings/RemoteSettings.json"), json);

    private void WriteOverride(string json) => File.WriteAllText(_data.File(RemoteSettingsService.OVERRIDE_FILE), json);

    /// <summary>
    /// Files must be written before this call, since they are read here. It does not start a
    /// request; tests that need one call StartFetch themselves.
    /// </summary>
    private RemoteSettingsService Load(IRemoteFetcher? fetcher = null)
    {
        var service = new RemoteSettingsService(_log, fetcher ?? new FakeFetcher());
        service.LoadFiles(new ContentStore(_content.Path), _data.Path);
        return service;
    }

    [Fact]
    public void Without_an_address_the_files_are_the_answer_and_the_data_folder_file_wins()
    {
        WriteContent("""{ "values": { "marker": "v1", "group_id": "a", "level": 3, "flag": true, "ratio": 0.5 } }""");
        WriteOverride("""{ "values": { "group_id": "tester", "level": 9 } }""");

        var service = Load();

        Assert.True(service.HasKey("marker"));
        // The override is merged key by key: group_id and level come from the data folder, while
        // flag and ratio keep their content values.
        Assert.Equal(("tester", 9, true, 0.5f), (service.GetString("group_id", "x"), service.GetInt("level", 0), service.GetBool("flag", false), service.GetFloat("ratio", 0)));
        Assert.False(service.HasKey("absent"));
        Assert.Equal(17, service.GetInt("absent", 17));
    }

    /// <summary>
    /// The cases are truncated JSON, an array as root, an array in place of the values object, a
    /// negative timeout and an unknown field name. Each must leave the whole content file in force.
    /// </summary>
    [Theory]
    [InlineData("{ \"values\": { \"group_id\": \"b\" ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"values\": [\"group_id\"] }")]
    [InlineData("{ \"timeoutSeconds\": -1 }")]
    [InlineData("{ \"valeus\": {} }")]
    public void A_bad_override_file_is_reported_by_name_and_the_content_values_stay(string json)
    {
        WriteContent("""{ "values": { "group_id": "a" } }""");
        WriteOverride(json);

        var service = Load();

        Assert.Equal("a", service.GetString("group_id", "x"));
        // Exactly one error is expected, so a bad file must not be reported again for each lookup.
        var error = Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(RemoteSettingsService.OVERRIDE_FILE, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mistyped_value_gives_the_callers_default()
    {
        WriteContent("""{ "values": { "level": "many", "flag": [1], "ratio": "0.75", "count": 2.5 } }""");

        var service = Load();

        // Text that holds a number still converts, so "0.75" gives 0.75. The word "many", an array
        // read as a bool and the fraction 2.5 read as an int each fall back to the default passed
        // in, here 4, false and 1.
        Assert.Equal((4, false, 0.75f, 1), (service.GetInt("level", 4), service.GetBool("flag", false), service.GetFloat("ratio", 0), service.GetInt("count", 1)));
    }

    [Fact]
    public void With_an_address_local_values_are_fallbacks_until_the_servers_answer_is_taken_over_on_the_main_thread()
    {
        WriteContent("""{ "remoteConfigUrl": "https://config.invalid/phalanx", "timeoutSeconds": 2, "values": { "marker": "local", "group_id": "a" } }""");
        var fetcher = new FakeFetcher();
        var service = Load(fetcher);
        using var world = new World(new WorldOptions { Seed = 1, Clock = new ManualClock() });

        service.StartFetch();
        // The content file does hold a marker, yet HasKey denies it while the answer is pending. A
        // caller waiting for the marker would otherwise take local values for the server's,
        // although GetString already returns them as fallbacks.
        Assert.False(service.HasKey("marker"));
        Assert.Equal("a", service.GetString("group_id", "x"));
        // Take blocks until the fetcher has been called, so the request is known to have been made
        // before it is answered. The timeout of 2 in the file arrives as two seconds.
        Assert.Equal(("https://config.invalid/phalanx", TimeSpan.FromSeconds(2)), fetcher.Requested.Take());

        // The answer is a flat object of keys, without the "values" wrapper used in the files.
        fetcher.Answer.SetResult("""{ "marker": "server-3", "group_id": "b" }""");
        SpinUntil(() => !service.IsFetching || service.HasServerValues, service, world);

        Assert.True(service.HasKey("marker"));
        Assert.Equal("b", service.GetString("group_id", "x"));
    }

    [Fact]
    public void A_failed_request_is_reported_and_the_local_values_stay()
    {
        WriteContent("""{ "remoteConfigUrl": "https://config.invalid/phalanx", "values": { "group_id": "a" } }""");
        var fetcher = new FakeFetcher();
        var service = Load(fetcher);
        using var world = new World(new WorldOptions { Seed = 1, Clock = new ManualClock() });

        service.StartFetch();
        // Faults the pending task, so the service meets the failure the way it would from a real
        // request.
        fetcher.Answer.SetException(new HttpRequestException("no route to host"));
        SpinUntil(() => !service.IsFetching, service, world);

        Assert.False(service.HasServerValues);
        Assert.Equal("a", service.GetString("group_id", "x"));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no route to host", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_that_is_not_a_json_object_is_reported_and_ignored()
    {
        var service = Load();

        // Hands the text over directly, so neither an address nor a request is needed to test the
        // parsing.
        service.ApplyServerAnswer("<html>502</html>");

        Assert.False(service.HasServerValues);
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Steps the service until the background request's result was taken over; bounded, no sleeping.</summary>
    private static void SpinUntil(Func<bool> done, RemoteSettingsService service, World world)
    {
        // The bound makes a result that does not arrive end in a failed assertion instead of a
        // hang. Yield gives the background continuation a chance to run between steps.
        for (var i = 0; i < 10_000_000 && !done(); i++)
        {
            service.Step(world);
            Thread.Yield();
        }

        // The condition may turn true before the result has been taken over by a step, so one more
        // step runs before the final check.
        service.Step(world);
        Assert.True(done());
    }

    private sealed class FakeFetcher : IRemoteFetcher
    {
        /// <summary>
        /// Continuations run asynchronously so that SetResult or SetException does not execute the
        /// service's code inside the test's own call.
        /// </summary>
        public TaskCompletionSource<string> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// A blocking collection lets the test wait for a request that may be made on another
        /// thread.
        /// </summary>
        public System.Collections.Concurrent.BlockingCollection<(string, TimeSpan)> Requested { get; } = new();

        public Task<string> FetchAsync(string url, TimeSpan timeout, CancellationToken cancellationToken)
        {
            Requested.Add((url, timeout));
            return Answer.Task;
        }
    }
}
