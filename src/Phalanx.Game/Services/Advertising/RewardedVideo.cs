using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// The one way a screen pays for a rewarded video (result "x3", store video unlocks, the chest claim,
/// the offline "x2", the free upgrade): ask with the placement and hand over what to pay. The payment
/// runs at most once per request, only when the video was watched to the end, and also when the service
/// reports the reward late; a video that failed or was skipped pays nothing and leaves the screen as it
/// was, so the player can try again.
/// </summary>
public static class RewardedVideo
{
    /// <summary>The advertising the game uses (a world service first, else the advertising manager in the scenes).</summary>
    public static IRewardedAds? Find(World world) => world.FindService<IRewardedAds>();

    /// <summary>Whether rewarded videos exist at all (a screen hides its video button otherwise).</summary>
    public static bool IsAvailable(World world) => Find(world) is not null;

    /// <summary>Requests a video for <paramref name="placement"/>; false when the game has no advertising.</summary>
    public static bool Show(World world, string placement, Action onRewarded)
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        if (Find(world) is not { } ads)
        {
            return false;
        }

        var paid = false;
        ads.ShowRewarded(placement, watched =>
        {
            if (!watched || paid)
            {
                return;
            }

            paid = true;
            onRewarded();
        });
        return true;
    }
}
