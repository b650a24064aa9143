using System.Text;
using System.Text.Json;
using Phalanx.Engine;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// Posts the database's unsent rows in batches to the configured address (http or https only). A row is
/// marked sent only after the receiver answered 2xx, so an outage or a crash loses nothing and a batch
/// is posted again until it lands; each row carries its table and id and the batch the database's
/// install id, so a receiver can drop the one copy a crash between the answer and the marking could
/// repeat. The request runs off the main thread; the database is touched on the main thread only.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly AnalyticsStore _store;
    private readonly AnalyticsSettings _settings;
    private readonly Log _log;
    private readonly Func<double> _now;
    private readonly Uri? _address;
    private readonly CancellationTokenSource _stop = new();
    private Task<int>? _request;
    private List<AnalyticsRow>? _batch;
    private double _nextAt;
    private bool _outageReported;

    public AnalyticsUploader(AnalyticsStore store, AnalyticsSettings settings, Log log, Func<double> now)
    {
        _store = store;
        _settings = settings;
        _log = log;
        _now = now;
        if (Uri.TryCreate(settings.UploadUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            _address = uri;
        }
        else
        {
            log.Error($"Analytics upload address '{settings.UploadUrl}' is not an http or https address; nothing is uploaded.");
        }
    }

    /// <summary>Rows delivered in this run.</summary>
    public int SentRows { get; private set; }

    /// <summary>Batches that failed in this run.</summary>
    public int FailedBatches { get; private set; }

    /// <summary>A request is on its way.</summary>
    public bool IsBusy => _request is not null;

    /// <summary>The request on its way (tests wait for it instead of waiting for time).</summary>
    public Task? Pending => _request;

    /// <summary>Called once per frame: takes the answer of a finished request, or starts the next one when due.</summary>
    public void Update()
    {
        if (_address is null)
        {
            return;
        }

        if (_request is { } request)
        {
            if (!request.IsCompleted)
            {
                return;
            }

            Finish(request);
        }

        if (_now() < _nextAt)
        {
            return;
        }

        var rows = _store.ReadUnsent(_settings.UploadBatchSize);
        if (rows.Count == 0)
        {
            _nextAt = _now() + _settings.UploadIntervalSeconds;
            return;
        }

        _batch = rows;
        var body = Serialize(_store.InstallId, rows);
        var timeout = TimeSpan.FromSeconds(_settings.UploadTimeoutSeconds);
        _request = Task.Run(() => PostAsync(_address, body, timeout, _stop.Token));
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }

    private static async Task<int> PostAsync(Uri address, string body, TimeSpan timeout, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(timeout);
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await Client.PostAsync(address, content, limit.Token).ConfigureAwait(false);
        return (int)response.StatusCode;
    }

    private static string Serialize(string installId, List<AnalyticsRow> rows)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("install_id", installId);
            json.WriteStartArray("rows");
            foreach (var row in rows)
            {
                json.WriteStartObject();
                json.WriteString("table", row.Table);
                json.WriteNumber("id", row.Id);
                json.WriteString("time", row.Time);
                json.WriteString("sink", row.Sink);
                json.WriteString("name", row.Name);
                json.WritePropertyName("value");
                if (row.Value is null)
                {
                    json.WriteNullValue();
                }
                else
                {
                    // Parameters, property values and revenue are stored as JSON already.
                    json.WriteRawValue(row.Value, skipInputValidation: false);
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Finish(Task<int> request)
    {
        _request = null;
        var batch = _batch ?? new List<AnalyticsRow>();
        _batch = null;
        var status = request.IsCompletedSuccessfully ? request.Result : 0;
        if (status is >= 200 and < 300)
        {
            _store.MarkSent(batch);
            SentRows += batch.Count;
            _outageReported = false;

            // More may be waiting: go on at once.
            _nextAt = 0;
            return;
        }

        FailedBatches++;
        _nextAt = _now() + _settings.UploadIntervalSeconds;
        if (!_outageReported)
        {
            // One line per outage, not one per retry.
            _outageReported = true;
            var reason = status != 0 ? $"status {status}" : request.Exception?.GetBaseException().Message ?? "timed out";
            _log.Warning($"Analytics upload to {_address} failed ({reason}); the rows stay unsent and are tried again every {_settings.UploadIntervalSeconds:0.#} s.");
        }
    }
}
