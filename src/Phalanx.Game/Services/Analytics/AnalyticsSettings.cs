using Phalanx.Engine.Content;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// Where analytics are kept and whether they are uploaded. Content: <c>Settings/Analytics/AnalyticsSettings</c>.
/// </summary>
public sealed class AnalyticsSettings : SettingsAsset
{
    public const string RESOURCE_PATH = "Settings/Analytics/AnalyticsSettings";

    [Tunable]
    private string _databaseFile = "analytics.db";

    [Tunable]
    [Range(1, 60)]
    private int _busyTimeoutSeconds = 1;

    [Tunable]
    private string? _uploadUrl;

    [Tunable]
    [Range(1, 10000)]
    private int _uploadBatchSize = 200;

    [Tunable]
    [Range(0.1, 86400)]
    private float _uploadIntervalSeconds = 30f;

    [Tunable]
    [Range(0.1, 600)]
    private float _uploadTimeoutSeconds = 10f;

    /// <summary>File name of the database in the data folder.</summary>
    public string DatabaseFile => _databaseFile;

    /// <summary>Seconds a write waits for a database locked by someone else before it counts as failed.</summary>
    public int BusyTimeoutSeconds => _busyTimeoutSeconds;

    /// <summary>Address the uploader posts batches to (http or https); null or empty: no uploads.</summary>
    public string? UploadUrl => _uploadUrl;

    public int UploadBatchSize => _uploadBatchSize;

    /// <summary>Seconds between uploads while there is nothing to send or after a failed one.</summary>
    public float UploadIntervalSeconds => _uploadIntervalSeconds;

    public float UploadTimeoutSeconds => _uploadTimeoutSeconds;

    /// <summary>Sets the values from code (tests, tools).</summary>
    public AnalyticsSettings Configure(string? databaseFile = null, string? uploadUrl = null, int? uploadBatchSize = null, float? uploadIntervalSeconds = null, float? uploadTimeoutSeconds = null)
    {
        _databaseFile = databaseFile ?? _databaseFile;
        _uploadUrl = uploadUrl ?? _uploadUrl;
        _uploadBatchSize = uploadBatchSize ?? _uploadBatchSize;
        _uploadIntervalSeconds = uploadIntervalSeconds ?? _uploadIntervalSeconds;
        _uploadTimeoutSeconds = uploadTimeoutSeconds ?? _uploadTimeoutSeconds;
        return this;
    }
}
