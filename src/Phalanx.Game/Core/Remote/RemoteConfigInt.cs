/*
 * Reads one int setting: InitializeInternal asks the service for the key, passing the JSON or
 * constructor default as fallback, then stores the answer and hands it to LogRead.
 */
using System.Text.Json.Serialization;
using Phalanx.Engine;

namespace Phalanx.Game.Core.Remote;

/// <summary>A remote int value; absent until read.</summary>
public sealed class RemoteConfigInt : RemoteConfig
{
    [JsonInclude]
    [JsonPropertyName("defaultValue")]
    private int _defaultValue;

    /// <summary>
    /// Nullable so that a setting not read yet stays distinct from one read as 0.
    /// </summary>
    [JsonIgnore]
    private int? _value;

    public RemoteConfigInt()
    {
    }

    public RemoteConfigInt(string key, int defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
    }

    [JsonIgnore]
    public int? Value => _value;

    [JsonIgnore]
    public override object DefaultValue => _defaultValue;

    internal override string Kind => "int";

    protected override void InitializeInternal(IRemoteSettingsService service, Log log)
    {
        _value = service.GetInt(Key, _defaultValue);
        LogRead(log, _value);
    }
}
