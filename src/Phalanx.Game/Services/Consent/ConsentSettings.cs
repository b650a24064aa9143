using Phalanx.Engine.Content;

namespace Phalanx.Game.Services.Consent;

/// <summary>
/// The consent gate's designer values. Content: <c>Settings/Consent/ConsentSettings</c>.
/// </summary>
public sealed class ConsentSettings : SettingsAsset
{
    public const string RESOURCE_PATH = "Settings/Consent/ConsentSettings";

    [Tunable]
    private string? _regionQueryUrl;

    [Tunable]
    [Range(0.1, 60)]
    private float _timeoutSeconds = 3f;

    /// <summary>
    /// The public configuration endpoint that tells whether a request comes from the European Economic
    /// Area or an unknown region (JSON with "is_request_in_eea_or_unknown"). Null or empty: no region is
    /// asked for and the consent screen is shown.
    /// </summary>
    public string? RegionQueryUrl => _regionQueryUrl;

    /// <summary>Seconds the region question may take; after that the consent screen is shown.</summary>
    public float TimeoutSeconds => _timeoutSeconds;

    public ConsentSettings Configure(string? regionQueryUrl, float? timeoutSeconds = null)
    {
        _regionQueryUrl = regionQueryUrl;
        _timeoutSeconds = timeoutSeconds ?? _timeoutSeconds;
        return this;
    }
}
