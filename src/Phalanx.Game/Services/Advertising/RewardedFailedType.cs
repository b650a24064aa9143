namespace Phalanx.Game.Services.Advertising;

/// <summary>Why an advertisement could not be shown.</summary>
public enum RewardedFailedType
{
    None = 0,

    /// <summary>The machine has no network connection.</summary>
    NoInternet = 1,

    /// <summary>Connected, but no advertisement is loaded yet.</summary>
    NoVideoAvailable = 2,
}
