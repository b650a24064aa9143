/*
 * Supplies the bool part of RemoteConfig: the base Initialize decides whether a read is due and
 * calls InitializeInternal, which asks the service and logs the result.
 */
using System.Text.Json.Serialization;
using Phalanx.Engine;

namespace Phalanx.Game.Core.Remote;

/// <summary>A remote bool value; absent until read.</summary>
public sealed class RemoteConfigBool : RemoteConfig
{
    [JsonInclude]
    [JsonPropertyName("defaultValue")]
    private bool _defaultValue;

    /// <summary>
    /// Nullable so that a value not yet read differs from one read as false.
    /// </summary>
    [JsonIgnore]
    private bool? _value;

    public RemoteConfigBool()
    {
    }

    public RemoteConfigBool(string key, bool defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
    }

    [JsonIgnore]
    public bool? Value => _value;

    [JsonIgnore]
    public override object DefaultValue => _defaultValue;

    internal override string Kind => "bool";

    protected override void InitializeInternal(IRemoteSettingsService service, Log log)
    {
        _value = service.GetBool(Key, _defaultValue);
        LogRead(log, _value);
    }
}
