namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// The occasions an advertisement is requested for. The text travels with every advertising event and
/// reaches analytics unchanged, so the values are part of the game's external vocabulary.
/// </summary>
public static class ADPlacements
{
    /// <summary>Rewarded: the free upgrade of the upgrades panel.</summary>
    public const string UPGRADE = "upgrade";

    /// <summary>Rewarded: the multiplied claim of the offline reward.</summary>
    public const string OFFLINE = "offline_reward";

    /// <summary>Rewarded: the multiplied claim of the result screen.</summary>
    public const string RESULT = "get_x3_coins";

    /// <summary>Rewarded: a store item unlocked by video.</summary>
    public const string SHOP = "get_shop_coins";

    /// <summary>Rewarded: the claim of the chest open screen.</summary>
    public const string CHEST_ROOM = "get_3_keys";

    public const string GIFT_SCREEN = "gift_claim";

    public const string BUILDING = "build";

    public const string CLIENT_SHOP = "get_free_item";

    /// <summary>Same text as <see cref="RESULT"/>.</summary>
    public const string BONUS_LEVEL = "get_x3_coins";

    /// <summary>Interstitial: after a result claim and after the chest open screen.</summary>
    public const string RESTART = "Interstitial_restart";

    public const string AFTER_BACKGROUND = "Interstitial_after_background";

    public const string AFTER_TWIST = "Interstitial_after_twist";

    public const string AFTER_COLOR = "Interstitial_after_color";

    public const string AFTER_RESULT = "Interstitial_after_result";

    public const string BEFORE_RESULT = "Interstitial_before_result";

    public const string INACTIVITY = "Interstitial_inactivity";

    public const string GALLERY_CLOSE = "Interstitial_gallery_close";

    /// <summary>Interstitial: closing the settings screen.</summary>
    public const string SETTINGS_CLOSE = "Interstitial_setting_close";

    public const string SHOP_CLOSE = "Interstitial_shop_close";
}
