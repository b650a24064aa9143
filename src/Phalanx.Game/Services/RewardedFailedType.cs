namespace Phalanx.Game.Services;

/// <summary>Why an advertisement could not be shown.</summary>
public enum RewardedFailedType
{
    None = 0,
    NoInternet = 1,
    NoVideoAvailable = 2,
}
