using System.Globalization;
using System.Text.Json.Serialization;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Remote;

/// <summary>
/// A value tuned from the server: a remote key and a default. Files name their kind in "type"
/// ("bool", "float", "int", "string"), so a list of mixed values can be read from content.
/// </summary>
[JsonConverter(typeof(RemoteConfigJsonConverter))]
public abstract class RemoteConfig : SettingsAsset, IContentValidation
{
    [JsonInclude]
    [JsonPropertyName("key")]
    private string _key = string.Empty;

    [JsonIgnore]
    private bool _isInitialized;

    protected RemoteConfig()
    {
    }

    protected RemoteConfig(string key) => _key = key;

    [JsonIgnore]
    public string Key => _key;

    /// <summary>True once the value was read since the asset was loaded.</summary>
    [JsonIgnore]
    public bool IsInitialized => _isInitialized;

    [JsonIgnore]
    public abstract object DefaultValue { get; }

    /// <summary>The kind named in content files.</summary>
    [JsonInclude]
    [JsonPropertyName("type")]
    internal string? ValueType { get; set; }

    [JsonIgnore]
    internal abstract string Kind { get; }

    /// <summary>Reads the value unless it was read already; a read with server values always reads again.</summary>
    public virtual void Initialize(bool fromServer, IRemoteSettingsService service, Log log)
    {
        if (_isInitialized && !fromServer)
        {
            return;
        }

        InitializeInternal(service, log);
        _isInitialized = true;
    }

    public void Validate(ContentValidation validation)
    {
        validation.Require(!string.IsNullOrWhiteSpace(_key), "key", "must name the remote key");
        validation.Require(ValueType is null || ValueType == Kind, "type", $"is '{ValueType}' but the value is read as '{Kind}'");
    }

    protected virtual void InitializeInternal(IRemoteSettingsService service, Log log)
    {
    }

    protected void LogRead(Log log, object? value) =>
        log.Info(string.Format(CultureInfo.InvariantCulture, ">>>>>>>>>>> {0} / {1}", _key, value));
}
