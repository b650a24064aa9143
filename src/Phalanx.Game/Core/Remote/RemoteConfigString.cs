/*
 * Reads one string setting: InitializeInternal stores what the service returns for the key, which
 * is the default when the key is missing or holds JSON null.
 */
using System.Text.Json.Serialization;
using Phalanx.Engine;

namespace Phalanx.Game.Core.Remote;

/// <summary>A remote string value; null until read.</summary>
public sealed class RemoteConfigString : RemoteConfig
{
    /// <summary>
    /// JsonInclude lets the serializer fill this private field; without a "defaultValue" property
    /// the initializer stays.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("defaultValue")]
    private string _defaultValue = string.Empty;

    [JsonIgnore]
    private string? _value;

    public RemoteConfigString()
    {
    }

    public RemoteConfigString(string key, string defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
    }

    [JsonIgnore]
    public string? Value => _value;

    [JsonIgnore]
    public override object DefaultValue => _defaultValue;

    internal override string Kind => "string";

    protected override void InitializeInternal(IRemoteSettingsService service, Log log)
    {
        _value = service.GetString(Key, _defaultValue);
        LogRead(log, _value);
    }
}
