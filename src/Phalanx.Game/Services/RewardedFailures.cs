using Phalanx.Game.Core;

namespace Phalanx.Game.Services;

/// <summary>
/// The class-wide notice that a rewarded video was asked for but could not be shown. The advertising
/// side raises it; the message popup of the interface listens for the whole run.
/// </summary>
public static class RewardedFailures
{
    static RewardedFailures() => StaticResets.Register(ResetEvents);

    public static event Action<RewardedFailedType>? OnRewardedShowFailed;

    public static void RaiseRewardedShowFailed(RewardedFailedType reason) => OnRewardedShowFailed?.Invoke(reason);

    internal static void ResetEvents() => OnRewardedShowFailed = null;
}
