namespace Phalanx.Game.Autoplay;

/// <summary>The buttons the autoplay player presses on each screen, by object name, first match wins.</summary>
public static class AutoplayButtons
{
    public static readonly string[] Main = ["TapToStart"];

    public static readonly string[] Result = ["ContinueButton"];

    /// <summary>The result screen's rewarded-video claim, tried once per result when the player watches videos.</summary>
    public static readonly string[] ResultVideo = ["AdsButton"];

    public static readonly string[] RateUs = ["CloseButton"];

    /// <summary>The consent screen of the start scene.</summary>
    public static readonly string[] Consent = ["AcceptButton"];

    /// <summary>The simulated advertisement's close button, pressed once it shows.</summary>
    /// <summary>The chest screen: the video claim, the decline, and OK once the chest is taken.</summary>
    public static readonly string[] ChestClaim = ["ChestClaimButton"];

    public static readonly string[] ChestDecline = ["ChestNoThanksButton"];

    public static readonly string[] ChestDone = ["ChestOkButton"];

    /// <summary>The offline reward: the plain claim and the video claim.</summary>
    public static readonly string[] OfflineClaim = ["OfflineClaimButton"];

    public static readonly string[] OfflineVideo = ["OfflineAdsButton"];

    public static readonly string[] Advertisement = ["AdCloseButton"];
}
