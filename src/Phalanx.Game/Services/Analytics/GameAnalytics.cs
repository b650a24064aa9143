/*
 * Gives GameAnalyticsController the texts it writes into its rows: Keys name an event,
 * UserProperties a fact kept about the player, Params the fields inside an event and Values the
 * fixed contents of some fields. The texts are stored with each row, so changing one renames only
 * what is recorded afterwards, and rows already in the database keep the old name.
 */
namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// The analytics vocabulary: event keys, user properties, parameter names and fixed values. They are
/// read by people outside the game, so they are sent exactly as written here (a few are kept but
/// never sent).
/// </summary>
public static class GameAnalytics
{
    public static class Keys
    {
        public const string CHEST_LEVEL_REWARD = "Chest_level_reward";
        public const string OFFLINE_REWARD = "Offline_reward_claim";
        public const string HOME_BUTTON = "main_menu_enter";
        public const string RAID_BUTTON_CLICKED = "First_raid_button_enter";
        public const string LEVEL_RESTART = "level_restart";
        /// <summary>
        /// Sent for a started level and also for a skin head unlocked in the store; the latter
        /// carries a placement and a type instead of a mode and an attempt.
        /// </summary>
        public const string LEVEL_START = "Level_start";
        public const string LEVEL_FINISH = "Level_finish";
        public const string SURVIVE_START = "Survive_start";
        public const string SURVIVE_FINISH = "Survive_finish";
        public const string UPGRADE_SKILL = "Upgrade_skill";
        public const string INTERSTITIAL_SHOW = "Interstitial_show";
        public const string INTERSTITIAL_TRY_SHOW = "Interstitial_try_show";
        public const string VIDEO_SHOW = "Video_show";
        public const string VIDEO_TRY_SHOW = "Video_try_show";
        /// <summary>
        /// A format, not a finished key: the day number replaces {0}, so day 3 is sent as
        /// "Retentionsd_3_day".
        /// </summary>
        public const string RETENTION = "Retentionsd_{0}_day";
        public const string LATENCY_INTERSTITIAL = "Latency_interstitial";
        public const string LATENCY_VIDEO = "Latency_video";
    }

    public static class UserProperties
    {
        public const string INTERSTITIALS_COUNT = "Interstitial_count";
        public const string VIDEO_COUNT = "Video_count";
        /// <summary>
        /// Filled with the number of the level just finished, not with a tally of finishes.
        /// </summary>
        public const string LEVEL_COUNT = "Level_count";
        public const string REVENUE = "Player_revenue";
        public const string GAMEPLAY_TYPE = "Level_type";
    }

    public static class Params
    {
        public const string IS_CLAIMED = "claim";
        public const string IS_MULTIPLY = "multiply";
        public const string SHOW_ADS_RESULT = "result";
        public const string ADS_FAILED_TYPE = "failed_type";
        public const string MODE = "mode";
        public const string ATTEMPT = "attempt";
        public const string WINS_COUNT = "wins_count";
        public const string SURVIVE_ID = "survive_id";
        public const string SKILL_LVL = "skill_lvl";
        public const string SKILL_NAME = "skill_name";
        public const string SPEND = "spend";
        public const string WIN_CONDITION = "win_condition";
        public const string TYPE = "type";
        public const string PLACEMENT = "placement";
        /// <summary>
        /// The four count names share one text, so only the event key tells whether an interstitial
        /// or a video was counted.
        /// </summary>
        public const string COUNT_SHOW_INTERSTITIAL = "count";
        public const string COUNT_TRY_SHOW_INTERSTITIAL = "count";
        public const string COUNT_SHOW_VIDEO = "count";
        public const string COUNT_TRY_SHOW_VIDEO = "count";
        public const string CONTROL_TYPE = "control_type";
        public const string LEVEL_NUMBER = "level_num";
        public const string LEVEL_QUALITY = "quality";
        public const string LEVEL_TIME = "time";
        public const string UPGRADE_TYPE = "type";
        public const string UPGRADE_LEVEL = "level";
        public const string RETENTION_DAY = "day";
        public const string VALUE = "value";
    }

    public static class Values
    {
        /// <summary>
        /// SUCCESS and FAILED fill "result"; the two reasons below fill "failed_type", which is
        /// added only to failed shows.
        /// </summary>
        public const string SUCCESS = "success";
        public const string FAILED = "failed";
        public const string NO_INTERNET = "no_internet";
        public const string NO_ADS = "no_ads";
    }
}
