/*
 * Checks what the analytics controller records when game events, store unlocks, upgrades and ads
 * occur. Tests set saved values, call Clear to drop whatever the setup recorded, trigger one
 * occasion, and then compare the rows of each sink, the user properties, the revenue and the log.
 * The platform and product sinks keep typed JSON values, while the marketing sink keeps each value
 * as text. Saved values, database and static events are shared by the code under test, so the
 * order of setup, Clear and action matters.
 */
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>Each event's key, parameters and text forms as the three sinks and the log keep them.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AnalyticsEventTests : IDisposable
{
    /// <summary>
    /// Owns the ads world too, reached through Ads, so disposing this one object is the only
    /// clean-up.
    /// </summary>
    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each row holds the occasion, the text for the platform and product sinks, the text for the
    /// marketing sink, and the log message. Typed booleans are written true, while the text form is
    /// True. In the log, each parameter ends with a space and a line break. An event without
    /// parameters is its bare key, with no braces.
    /// </summary>
    public static TheoryData<string, string, string, string> Rows => new()
    {
        {
            "chest",
            "Chest_level_reward {\"level_num\":4,\"claim\":true}",
            "Chest_level_reward {\"level_num\":\"4\",\"claim\":\"True\"}",
            "Log Event: Chest_level_reward\nlevel_num : 4 \nclaim : True \n"
        },
        {
            "offline",
            "Offline_reward_claim {\"level_num\":4,\"multiply\":false}",
            "Offline_reward_claim {\"level_num\":\"4\",\"multiply\":\"False\"}",
            "Log Event: Offline_reward_claim\nlevel_num : 4 \nmultiply : False \n"
        },
        {
            "raid",
            "First_raid_button_enter {\"level_num\":4}",
            "First_raid_button_enter {\"level_num\":\"4\"}",
            "Log Event: First_raid_button_enter\nlevel_num : 4 \n"
        },
        {
            // The home button reports the campaign level, not the one reported last.
            "home",
            "main_menu_enter {\"level_num\":6}",
            "main_menu_enter {\"level_num\":\"6\"}",
            "Log Event: main_menu_enter\nlevel_num : 6 \n"
        },
        {
            "no key",
            "Retentionsd_3_day",
            "Retentionsd_3_day",
            "Log Event: Retentionsd_3_day"
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_event_is_kept_per_sink_with_typed_and_text_values_and_logged(string occasion, string platform, string marketing, string logLine)
    {
        // The two levels differ on purpose: a 4 or a 6 in the result shows which saved value the
        // event was built from.
        Saves.CurrentAnalyticsLevel.Value = 4;
        Saves.CurrentLevel.Value = 6;
        Clear();

        switch (occasion)
        {
            case "chest":
                GameEvents.RaiseChestLevelRewardTaken(true);
                break;
            case "offline":
                GameEvents.RaiseOfflineRewardClaimed(false);
                break;
            case "raid":
                GameEvents.RaiseRaidButtonClicked();
                break;
            case "home":
                // The home occasion goes through the restart event, and that is what yields
                // main_menu_enter.
                GameEvents.RaiseGameRestarted();
                break;
            default:
                _w.Controller.SendEvent("Retentionsd_3_day");
                break;
        }

        Assert.Equal(new[] { platform }, _w.Events(AnalyticsSink.PLATFORM));
        Assert.Equal(new[] { platform }, _w.Events(AnalyticsSink.PRODUCT));
        Assert.Equal(new[] { marketing }, _w.Events(AnalyticsSink.MARKETING));
        // Looks for the message among the others, since the log may hold more lines than this
        // event's.
        Assert.Contains(logLine, _w.Ads.LogLines.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Only_a_skin_head_that_is_not_a_default_reports_a_shop_level_start_when_unlocked()
    {
        var head = new StoreItemSkinHeadSettings();
        head.Configure(StoreCategoryType.SkinHead, "cap");
        var defaultHead = new StoreItemSkinHeadSettings();
        defaultHead.Configure(StoreCategoryType.SkinHead, "bare", isDefault: true);
        var coins = new StoreItemCurrencySettings();
        coins.Configure(StoreCategoryType.Perk, "coins");
        var obj = _w.Ads.World.CreateObject("Store");
        // The object stays inactive while the controller is added and given its categories, and is
        // switched on only when they are in place. Keep this order, so that the controller becomes
        // active with its items known.
        obj.SetActive(false);
        var store = obj.AddComponent<IngameStoreController>();
        store.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = [head, defaultHead] }, new StoreCategory { Category = StoreCategoryType.Perk, Settings = [coins] }]);
        obj.SetActive(true);
        Saves.CurrentAnalyticsLevel.Value = 4;
        Clear();

        store.UnlockItem(defaultHead);
        store.UnlockItem(coins);
        store.UnlockItem(head);

        // Three unlocks leave one event: the default head and the currency item report nothing.
        // The item's own id, "cap", becomes the type, and the level is the saved analytics level.
        Assert.Equal(new[] { "Level_start {\"placement\":\"Shop\",\"type\":\"cap\",\"level_num\":4}" }, _w.Events(AnalyticsSink.PLATFORM));
    }

    [Fact]
    public void An_upgrade_reports_its_new_level_name_and_the_price_paid()
    {
        Saves.CurrentAnalyticsLevel.Value = 4;
        // The event's spend is read from this saved value, so it must be set before the upgrade is
        // made.
        Saves.SpenSoftCurrency.Value = 150;
        Clear();
        var upgrade = new UpgradeAttackSpeed { Type = UpgradeType.AttackSpeed };

        upgrade.MakeUpgrade();

        // Level 2 is the level after the upgrade, not the one before it.
        Assert.Equal(new[] { "Upgrade_skill {\"level_num\":4,\"skill_lvl\":2,\"skill_name\":\"AttackSpeed\",\"spend\":150}" }, _w.Events(AnalyticsSink.PLATFORM));
        Assert.Equal(new[] { "Upgrade_skill {\"level_num\":\"4\",\"skill_lvl\":\"2\",\"skill_name\":\"AttackSpeed\",\"spend\":\"150\"}" }, _w.Events(AnalyticsSink.MARKETING));
    }

    [Fact]
    public void Latencies_keep_their_float_value_and_its_general_text_form()
    {
        // 1.25 has an exact binary form, so the float turns into text without rounding digits.
        _w.Ads.At(1.25);
        Clear();

        _w.Ads.Fake.RaiseInterstitialReady();

        Assert.Equal(new[] { "Latency_interstitial {\"value\":1.25}" }, _w.Events(AnalyticsSink.PLATFORM));
        Assert.Equal(new[] { "Latency_interstitial {\"value\":\"1.25\"}" }, _w.Events(AnalyticsSink.MARKETING));
    }

    /// <summary>
    /// Shown and total grow together to 1 and 2; the refused request raises only the total, to 3.
    /// The count in each event is the number shown so far, so the refusal repeats 2.
    /// </summary>
    [Fact]
    public void Two_shown_interstitials_and_one_refused_offline_count_two_of_three_and_report_no_internet()
    {
        Clear();
        _w.Ads.At(1);
        _w.Ads.PlayInterstitial(ADPlacements.RESTART);
        _w.Ads.At(2);
        _w.Ads.PlayInterstitial(ADPlacements.SETTINGS_CLOSE);
        // Taking the network away makes the reason no_internet; with network but no loaded ad it
        // is no_ads.
        _w.Ads.Network.IsReachable = false;
        _w.Ads.At(3);
        _w.Ads.Manager.ShowInterstitial(ADPlacements.RESTART);

        Assert.Equal(2, Saves.InterstitialShowCount.Value);
        Assert.Equal(3, Saves.InterstitialTotalCount.Value);
        Assert.Equal(
            new[]
            {
                "Interstitial_show {\"count\":1,\"placement\":\"Interstitial_restart\",\"result\":\"success\"}",
                "Interstitial_show {\"count\":2,\"placement\":\"Interstitial_setting_close\",\"result\":\"success\"}",
                "Interstitial_show {\"count\":2,\"placement\":\"Interstitial_restart\",\"result\":\"failed\",\"failed_type\":\"no_internet\"}",
            },
            _w.Events(AnalyticsSink.PLATFORM).Where(e => e.StartsWith("Interstitial_show", StringComparison.Ordinal)));
        // The user property is written for successful shows only, so the refusal adds no third
        // entry.
        Assert.Equal(new[] { "Interstitial_count=1", "Interstitial_count=2" }, _w.UserProperties());
    }

    [Fact]
    public void A_video_with_none_loaded_reports_no_ads_and_grows_only_the_total()
    {
        Clear();

        // Asked before any video is available, so it fails with a count of 0 and raises the total
        // to 1. The second request, after availability is raised, brings the counts to 1 shown of
        // 2.
        _w.Ads.Manager.ShowRewarded(ADPlacements.RESULT, _ => { });
        _w.Ads.Fake.RaiseRewardedAvailability(true);
        _w.Ads.Manager.ShowRewarded(ADPlacements.RESULT, _ => { });
        _w.Ads.Fake.RaiseRewardedOpened();

        Assert.Equal(1, Saves.RewardedShowCount.Value);
        Assert.Equal(2, Saves.RewardedTotalCount.Value);
        Assert.Equal(
            new[]
            {
                "Video_show {\"count\":0,\"placement\":\"get_x3_coins\",\"result\":\"failed\",\"failed_type\":\"no_ads\"}",
                "Video_show {\"count\":1,\"placement\":\"get_x3_coins\",\"result\":\"success\"}",
            },
            _w.Events(AnalyticsSink.PLATFORM).Where(e => e.StartsWith("Video_show", StringComparison.Ordinal)));
        Assert.Equal(new[] { "Video_count=1" }, _w.UserProperties());
    }

    /// <summary>
    /// The total starts at 1, so 0.5 makes it 1.5. A null revenue counts as 0: the total stays 1,
    /// yet the user property, the revenue row and the log lines are still written.
    /// </summary>
    [Theory]
    [InlineData(0.5, "0.5")]
    [InlineData(null, "0")]
    public void An_impression_adds_its_revenue_to_the_total_and_logs_three_lines_but_sends_no_event(double? revenue, string text)
    {
        Saves.AdRevenue.Value = 1;
        Clear();
        _w.Ads.Fake.RaiseRewardedAvailability(true);
        _w.Ads.Manager.ShowRewarded(ADPlacements.RESULT, _ => { });
        // Removes what the show request recorded, so the checks below see the impression alone.
        // The saved total isn't touched by this.
        Clear();

        _w.Ads.Fake.RaiseImpression(new Phalanx.Game.Services.Advertising.Local.AdImpressionRecord("rewarded_video", "net", revenue));

        Assert.Equal(1 + (revenue ?? 0), Saves.AdRevenue.Value, 5);
        Assert.Empty(_w.Events(AnalyticsSink.PLATFORM));
        Assert.Equal(new[] { $"Player_revenue={1 + (revenue ?? 0)}" }, _w.UserProperties());
        // One revenue row is kept per impression, with the amount of this impression and not the
        // running total.
        Assert.Equal(new[] { $"ADs {revenue ?? 0} x1" }, _w.Revenue());
        var lines = _w.Ads.LogLines.Lines.Select(l => l.Message).ToList();
        Assert.Contains(">>>>>>>>>>>>>>>REVENUE = " + text, lines);
        Assert.Contains(">>>>>>>>>>>>>>>NetworkName = net", lines);
        Assert.Contains(">>>>>>>>>>>>>>>AdUnitFormat = rewarded_video", lines);
    }

    [Fact]
    public void Install_attribution_connects_on_start_and_on_each_return_from_the_background()
    {
        var tenjin = _w.Ads.World.CreateObject("Attribution").AddComponent<TenjinManager>();
        _w.Ads.Host.Step();
        _w.Ads.World.SetApplicationPaused(true);
        _w.Ads.World.SetApplicationPaused(false);
        _w.Ads.Host.Step();

        // One connect belongs to the start and one to the return from the background; going into
        // the background adds none.
        Assert.Equal(2, tenjin.ConnectCount);
        // Matching by prefix leaves out whatever parameters follow the key.
        Assert.Equal(2, _w.Events(AnalyticsSink.INSTALL).Count(e => e.StartsWith(TenjinManager.CONNECT, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Empties the three analytics tables, the captured log lines and the ad event texts, so that
    /// tests can compare whole lists. Saved values stay as they are, which lets a test set them
    /// first and clear afterwards.
    /// </summary>
    private void Clear()
    {
        _w.Store.Query(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM events; DELETE FROM user_properties; DELETE FROM revenue;";
            command.ExecuteNonQuery();
        });
        _w.Ads.LogLines.Lines.Clear();
        _w.Ads.Events.Clear();
    }
}
