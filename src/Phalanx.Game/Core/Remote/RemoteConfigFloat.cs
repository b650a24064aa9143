/*
 * Supplies the float part of RemoteConfig: the base class decides when to read, and
 * InitializeInternal fetches the value by key, with the content file's default as fallback.
 */
using System.Text.Json.Serialization;
using Phalanx.Engine;

namespace Phalanx.Game.Core.Remote;

/// <summary>A remote float value; absent until read.</summary>
public sealed class RemoteConfigFloat : RemoteConfig
{
    [JsonInclude]
    [JsonPropertyName("defaultValue")]
    private float _defaultValue;

    [JsonIgnore]
    private float? _value;

    public RemoteConfigFloat()
    {
    }

    public RemoteConfigFloat(string key, float defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
    }

    [JsonIgnore]
    public float? Value => _value;

    [JsonIgnore]
    public override object DefaultValue => _defaultValue;

    internal override string Kind => "float";

    protected override void InitializeInternal(IRemoteSettingsService service, Log log)
    {
        // If this throws, the base class has not yet set its flag, so a later Initialize tries
        // again.
        _value = service.GetFloat(Key, _defaultValue);
        LogRead(log, _value);
    }
}
