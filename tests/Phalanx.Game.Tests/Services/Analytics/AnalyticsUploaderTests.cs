/*
 * Runs the uploader inside AnalyticsWorld against a local HTTP server that records each request.
 * Events, a user property and revenue are first written to the database, then stepped frames let
 * the uploader post them in batches and mark them as sent. The test ends by comparing the rows in
 * the tables with the rows found in the accepted requests.
 */
using System.Text.Json;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>The optional uploader against a local receiver that fails for a while and then recovers.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AnalyticsUploaderTests
{
    [Fact]
    public void The_uploader_is_off_without_an_address()
    {
        using var w = new AnalyticsWorld();

        Assert.Null(w.Controller.Uploader);
    }

    [Fact]
    public void After_failures_and_a_refused_answer_every_row_arrives_exactly_once_and_is_marked_sent()
    {
        // The first three posts get these codes and later ones get 200. A 404 counts as a failed
        // batch just like the server errors, hence the three failures expected below.
        var answers = new Queue<int>(new[] { 500, 503, 404 });
        using var server = new LocalHttpServer(_ => (answers.Count > 0 ? answers.Dequeue() : 200, "{}"));
        // At least seven rows are recorded, so a batch size of four needs more than one accepted
        // post.
        using var w = new AnalyticsWorld(settings: new AnalyticsSettings().Configure(uploadUrl: server.Url, uploadBatchSize: 4, uploadIntervalSeconds: 2, uploadTimeoutSeconds: 5));
        for (var i = 0; i < 5; i++)
        {
            w.Controller.SendEvent("probe", new AnalyticsParameters { { "i", i } });
        }

        w.Controller.SetUserProperty("Level_count", 3);
        w.Controller.LogRevenue("ADs", 0.5);

        // Frames run on the manual clock; between them the test waits only for the request on its way.
        var uploader = w.Controller.Uploader!;
        // The frame limit makes an uploader that gets stuck fail the next assertion instead of
        // hanging the test.
        for (var frame = 0; frame < 2000 && Unsent(w) > 0; frame++)
        {
            if (uploader.Pending is { } pending)
            {
                ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            }

            w.Ads.Host.Step();
        }

        Assert.Equal(0, Unsent(w));

        // Rows recorded while the uploads ran (the retention report, say) count as well.
        var stored = w.Query("SELECT 'events', id FROM events UNION ALL SELECT 'user_properties', id FROM user_properties UNION ALL SELECT 'revenue', id FROM revenue", r => $"{r.GetString(0)}#{r.GetInt64(1)}");
        // Seven is five probes, one property and one revenue row; it is a lower bound because an
        // event can be stored once per sink.
        Assert.True(stored.Count >= 7);
        Assert.Equal(3, uploader.FailedBatches);
        var delivered = new List<string>();
        var posts = server.Requests.ToArray();
        // The three refused posts also carried rows, which the uploader sends again; counting them
        // would show duplicates.
        foreach (var request in posts.Skip(3))
        {
            using var body = JsonDocument.Parse(request.Body);
            Assert.Equal(w.Store.InstallId, body.RootElement.GetProperty("install_id").GetString());
            foreach (var row in body.RootElement.GetProperty("rows").EnumerateArray())
            {
                // Ids are numbered per table, so the table name is needed to keep events#1 and
                // revenue#1 apart.
                delivered.Add($"{row.GetProperty("table").GetString()}#{row.GetProperty("id").GetInt64()}");
            }
        }

        Assert.Equal(stored.OrderBy(s => s), delivered.OrderBy(s => s));
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        Assert.All(posts, p => Assert.Equal("POST", p.Method));
        // Three batches fail but only one line is logged, so repeated failures do not fill the
        // log.
        Assert.Single(w.Ads.LogLines.Lines, l => l.Message.StartsWith("Analytics upload to", StringComparison.Ordinal));
    }

    private static long Unsent(AnalyticsWorld w) => w.Query(
        "SELECT (SELECT COUNT(*) FROM events WHERE sent = 0) + (SELECT COUNT(*) FROM user_properties WHERE sent = 0) + (SELECT COUNT(*) FROM revenue WHERE sent = 0)",
        r => r.GetInt64(0))[0];
}
