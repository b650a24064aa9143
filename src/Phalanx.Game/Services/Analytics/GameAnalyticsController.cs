/*
 * Turns what happens in play and advertising into analytics rows. OnCreated settles the settings,
 * finds or opens the store and builds the sinks and the optional uploader; the handlers subscribed
 * while the component is active then build parameters and pass them to SendEvent. Level events
 * take one more step: the level is handed this controller as an ILevelReport, whose methods send
 * either the level or the survive events. LevelStarted saves the level number in
 * Saves.CurrentAnalyticsLevel, which most later events read. OnUpdate drives the uploader, and
 * OnDestroyed ends it before the store.
 */
using System.Collections;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Services.Advertising;
using K = Phalanx.Game.Services.Analytics.GameAnalytics.Keys;
using P = Phalanx.Game.Services.Analytics.GameAnalytics.Params;
using U = Phalanx.Game.Services.Analytics.GameAnalytics.UserProperties;
using V = Phalanx.Game.Services.Analytics.GameAnalytics.Values;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// Listens to play and to advertising, keeps the persisted advertising counters and revenue, and sends
/// one named event with its parameters per occurrence to three separate sinks: product analytics
/// (<see cref="AmplitudeController"/>, which alone receives user properties and revenue), the platform's
/// service and marketing attribution. Every event is also one "Log Event: …" entry of the log. The rows
/// land in the analytics database in the data folder; the optional uploader sends them on.
/// </summary>
public sealed class GameAnalyticsController : SingletonComponent<GameAnalyticsController>, IAnalyticsInitializer, ILevelReport
{
    public const string REVENUE_PRODUCT = "ADs";
    public const string SHOP_PLACEMENT = "Shop";

    /// <summary>
    /// May stay null: events then reach only the other two sinks and the log, and user properties
    /// and revenue are dropped without a message.
    /// </summary>
    [Tunable]
    private AmplitudeController? _amplitude = null;

    [Tunable]
    private AnalyticsSettings? _settings;

    private AnalyticsStore? _store;
    /// <summary>
    /// True only when this controller opened the store itself; a store taken over from the world is
    /// left open in OnDestroyed.
    /// </summary>
    private bool _ownsStore;
    private PlatformAnalytics? _platform;
    private MarketingAttribution? _marketing;
    /// <summary>
    /// Null when the settings hold no upload address; rows are then recorded but stay unsent.
    /// </summary>
    private AnalyticsUploader? _uploader;

    public AnalyticsStore? Store => _store;

    public AmplitudeController? Amplitude => _amplitude;

    public AnalyticsUploader? Uploader => _uploader;

    /// <summary>Sets the designer values from code (tests, tools); call before the object becomes active.</summary>
    public void Configure(AmplitudeController? amplitude, AnalyticsSettings? settings)
    {
        _amplitude = amplitude;
        // OnCreated fills the settings only while they are null, so settings given before it runs
        // are kept and nothing is loaded.
        _settings = settings;
    }

    /// <summary>Run once by the start-up after remote values are known.</summary>
    public void Initialize()
    {
        _amplitude?.Initialize();
        StartRoutine(RetentionReport());
    }

    /// <summary>Sends one event to the three sinks and writes its log line.</summary>
    public void SendEvent(string key, AnalyticsParameters? parameters = null)
    {
        // The log entry comes first and depends on no sink, so an event shows up in the log even
        // when the store has stopped recording.
        World.Log.Info(AnalyticsText.LogLine(key, parameters));
        _amplitude?.LogEvent(key, parameters);
        _platform?.CustomEvent(key, parameters);
        _marketing?.SendEvent(key, parameters);
    }

    /// <summary>
    /// The key ends up as the product name of the revenue, here REVENUE_PRODUCT, and the amount is
    /// that of one impression, not the running total.
    /// </summary>
    public void LogRevenue(string key, double revenue) => _amplitude?.LogRevenue(key, revenue);

    public void SetUserProperty(string key, double value) => _amplitude?.SetUserProperty(key, value);

    public void SetUserProperty(string key, int value) => _amplitude?.SetUserProperty(key, value);

    public void SetUserProperty(string key, string value) => _amplitude?.SetUserProperty(key, value);

    void ILevelReport.LevelStarted(Level level)
    {
        var number = Saves.CurrentLevel.Value;
        SendEvent(K.LEVEL_START, new AnalyticsParameters
        {
            { P.LEVEL_NUMBER, number },
            { P.MODE, level.LevelMode },
            { P.ATTEMPT, LevelsController.Instance?.LevelAttempt ?? 0 },
        });
        // Freezes the number for the events that follow: if level 7 starts and CurrentLevel moves
        // on to 8 before the finish is reported, the finish still says 7.
        Saves.CurrentAnalyticsLevel.Value = number;
    }

    void ILevelReport.LevelFinished(Level level)
    {
        var number = Saves.CurrentAnalyticsLevel.Value;
        // The time is cut to whole seconds, so 59.9 is sent as 59, and whatever is not a win
        // counts as "Lose".
        SendEvent(K.LEVEL_FINISH, new AnalyticsParameters
        {
            { P.LEVEL_NUMBER, number },
            { P.MODE, level.LevelMode },
            { P.LEVEL_TIME, (int)level.LevelTime },
            { P.WIN_CONDITION, level.IsWin ? "Win" : "Lose" },
        });
        SetUserProperty(U.LEVEL_COUNT, number);
    }

    /// <summary>
    /// Survive events read the saved analytics level number but do not set it; the start passes a
    /// null time, which leaves the time field out.
    /// </summary>
    void ILevelReport.SurviveStarted(LevelSurvive level) => SendEvent(K.SURVIVE_START, SurviveParameters(level, time: null));

    void ILevelReport.SurviveFinished(LevelSurvive level) => SendEvent(K.SURVIVE_FINISH, SurviveParameters(level, (int)level.LevelTime));

    protected override void OnCreated()
    {
        base.OnCreated();
        // Settings already given win; a world without a content root gets the defaults, and only
        // otherwise is the resource loaded.
        _settings ??= World.Content.Root is null ? new AnalyticsSettings() : World.Content.LoadSettings<AnalyticsSettings>(AnalyticsSettings.RESOURCE_PATH);
        // A store left by an earlier controller of this world is used again unless it was closed with it.
        _store = World.GetService<AnalyticsStore>();
        if (_store is null or { IsDisposed: true })
        {
            // Without a data folder the path is null and the database lives in memory, so its rows
            // end with the store.
            var path = World.DataFolder is { } folder ? AnalyticsStore.FileIn(folder, _settings.DatabaseFile) : null;
            _store = new AnalyticsStore(path, World.Time.Clock, World.Log, _settings.BusyTimeoutSeconds);
            _ownsStore = true;
            // Registered with the world so that a later controller can find this store and go on
            // using it while it is open.
            World.SetService(_store);
        }

        // The lambdas read the _store field each time they are called instead of fixing its
        // present value.
        _platform = new PlatformAnalytics(() => _store);
        _marketing = new MarketingAttribution(() => _store);
        if (!string.IsNullOrWhiteSpace(_settings.UploadUrl))
        {
            // The uploader works on the same store the sinks write to, and its intervals are
            // measured in real time since start-up.
            _uploader = new AnalyticsUploader(_store, _settings, World.Log, () => World.Time.RealTimeSinceStartup);
        }
    }

    /// <summary>
    /// Each subscription here needs its counterpart in OnBecameInactive: one left behind would keep
    /// this controller referenced and, after the next activation, run its handler twice and send
    /// the event twice.
    /// </summary>
    protected override void OnBecameActive()
    {
        GameEvents.OnLevelStarted += HandleLevelStarted;
        GameEvents.OnLevelFinished += HandleLevelFinished;
        GameEvents.OnRaidButtonClicked += HandleRaidButtonClicked;
        GameEvents.OnGameRestarted += HandleGameRestarted;
        GameEvents.OnOfflineRewardClaimed += HandleOfflineRewardClaimed;
        GameEvents.OnChestLevelRewardTaken += HandleChestLevelRewardTaken;
        IngameStoreController.OnItemUnlocked += HandleItemUnlocked;
        Upgrade.OnAnyUpgraded += HandleAnyUpgraded;
        AdvertisingManager.OnShowInterstitial += HandleShowInterstitial;
        AdvertisingManager.OnStartShowRewarded += HandleStartShowRewarded;
        AdvertisingManager.OnInterstitialFailed += HandleInterstitialFailed;
        AdvertisingManager.OnRewardedShowFailed += HandleRewardedShowFailed;
        AdvertisingManager.OnInterstitialPrepared += HandleInterstitialPrepared;
        AdvertisingManager.OnRewardedPrepared += HandleRewardedPrepared;
        AdvertisingManager.OnImpressionDataRecieved += HandleImpression;
    }

    /// <summary>
    /// While inactive nothing is heard, so the saved advertising counters and revenue stand still
    /// as well as the events.
    /// </summary>
    protected override void OnBecameInactive()
    {
        GameEvents.OnLevelStarted -= HandleLevelStarted;
        GameEvents.OnLevelFinished -= HandleLevelFinished;
        GameEvents.OnRaidButtonClicked -= HandleRaidButtonClicked;
        GameEvents.OnGameRestarted -= HandleGameRestarted;
        GameEvents.OnOfflineRewardClaimed -= HandleOfflineRewardClaimed;
        GameEvents.OnChestLevelRewardTaken -= HandleChestLevelRewardTaken;
        IngameStoreController.OnItemUnlocked -= HandleItemUnlocked;
        Upgrade.OnAnyUpgraded -= HandleAnyUpgraded;
        AdvertisingManager.OnShowInterstitial -= HandleShowInterstitial;
        AdvertisingManager.OnStartShowRewarded -= HandleStartShowRewarded;
        AdvertisingManager.OnInterstitialFailed -= HandleInterstitialFailed;
        AdvertisingManager.OnRewardedShowFailed -= HandleRewardedShowFailed;
        AdvertisingManager.OnInterstitialPrepared -= HandleInterstitialPrepared;
        AdvertisingManager.OnRewardedPrepared -= HandleRewardedPrepared;
        AdvertisingManager.OnImpressionDataRecieved -= HandleImpression;
    }

    /// <summary>
    /// The uploader has no timer of its own: finished requests are taken in and new batches started
    /// only through this call.
    /// </summary>
    protected override void OnUpdate() => _uploader?.Update();

    protected override void OnDestroyed()
    {
        // Cancels a request still on its way; its rows were not marked as sent, so they stay
        // unsent in the database.
        _uploader?.Dispose();
        if (_ownsStore)
        {
            _store?.Dispose();
        }
    }

    /// <summary>
    /// Every failure other than a missing connection is reported as no ads.
    /// </summary>
    private static string FailedType(RewardedFailedType type) => type == RewardedFailedType.NoInternet ? V.NO_INTERNET : V.NO_ADS;

    /// <summary>
    /// Parameters are written out in the order they are added, which is why the optional time is
    /// inserted between the attempt and the wins instead of at the end. Without a LevelsController
    /// or saved data for the scene, attempts and wins are sent as 0.
    /// </summary>
    private AnalyticsParameters SurviveParameters(LevelSurvive level, int? time)
    {
        var data = LevelsController.Instance?.GetSurviveData(level.SceneName);
        var parameters = new AnalyticsParameters
        {
            { P.LEVEL_NUMBER, Saves.CurrentAnalyticsLevel.Value },
            { P.ATTEMPT, data?._attempts ?? 0 },
        };
        // Only null leaves the time out; a run shorter than one second still sends 0.
        if (time is { } seconds)
        {
            parameters.Add(P.LEVEL_TIME, seconds);
        }

        parameters.Add(P.WINS_COUNT, data?._winCounts ?? 0);
        parameters.Add(P.SURVIVE_ID, level.SceneName);
        return parameters;
    }

    /// <summary>
    /// Builds a new set on each call, so callers can add their own parameters to it without
    /// affecting another event.
    /// </summary>
    private AnalyticsParameters LevelOnly() => new() { { P.LEVEL_NUMBER, Saves.CurrentAnalyticsLevel.Value } };

    /// <summary>
    /// The level decides what to report: it receives this controller as an ILevelReport, so this
    /// handler needs no check for survive levels.
    /// </summary>
    private void HandleLevelStarted(Level level) => level.ReportStarted(this);

    private void HandleLevelFinished(Level level) => level.ReportFinished(this);

    private void HandleRaidButtonClicked() => SendEvent(K.RAID_BUTTON_CLICKED, LevelOnly());

    /// <summary>
    /// Reads CurrentLevel, unlike most other events, so the number can differ from that of the last
    /// started level.
    /// </summary>
    private void HandleGameRestarted() => SendEvent(K.HOME_BUTTON, new AnalyticsParameters { { P.LEVEL_NUMBER, Saves.CurrentLevel.Value } });

    private void HandleOfflineRewardClaimed(bool isMultiplied)
    {
        var parameters = LevelOnly();
        parameters.Add(P.IS_MULTIPLY, isMultiplied);
        SendEvent(K.OFFLINE_REWARD, parameters);
    }

    private void HandleChestLevelRewardTaken(bool isAds)
    {
        var parameters = LevelOnly();
        parameters.Add(P.IS_CLAIMED, isAds);
        SendEvent(K.CHEST_LEVEL_REWARD, parameters);
    }

    private void HandleItemUnlocked(StoreItemSettings item)
    {
        // Only skin heads bought in the store are reported, under the level-start key.
        if (item is not StoreItemSkinHeadSettings || item.IsDefault)
        {
            return;
        }

        // Reuses the level-start key; the "Shop" placement sets these rows apart from real starts.
        // CurrentAnalyticsLevel is only read here, so a purchase does not change the level later
        // events report.
        SendEvent(K.LEVEL_START, new AnalyticsParameters
        {
            { P.PLACEMENT, SHOP_PLACEMENT },
            { P.TYPE, item.Id },
            { P.LEVEL_NUMBER, Saves.CurrentAnalyticsLevel.Value },
        });
    }

    /// <summary>
    /// The spend is the value held in the save, not a price worked out from this upgrade.
    /// </summary>
    private void HandleAnyUpgraded(Upgrade upgrade) => SendEvent(K.UPGRADE_SKILL, new AnalyticsParameters
    {
        { P.LEVEL_NUMBER, Saves.CurrentAnalyticsLevel.Value },
        { P.SKILL_LVL, upgrade.CurrentLevel },
        { P.SKILL_NAME, upgrade.Type.ToString() },
        { P.SPEND, Saves.SpenSoftCurrency.Value },
    });

    private void HandleShowInterstitial(string placement)
    {
        // The total counter takes in shows and failures, the show counter shows only. Both rise
        // before the event is built, so the count includes this show: with 4 shows saved, the
        // event and the user property both say 5.
        Saves.InterstitialTotalCount.Value++;
        Saves.InterstitialShowCount.Value++;
        SendEvent(K.INTERSTITIAL_SHOW, new AnalyticsParameters
        {
            { P.COUNT_SHOW_INTERSTITIAL, Saves.InterstitialShowCount.Value },
            { P.PLACEMENT, placement },
            { P.SHOW_ADS_RESULT, V.SUCCESS },
        });
        SetUserProperty(U.INTERSTITIALS_COUNT, Saves.InterstitialShowCount.Value);
    }

    /// <summary>
    /// Uses the same key as a successful show, told apart by the result. Only the total rises:
    /// after 5 shows, a failure still sends count 5, and the user property needs no update.
    /// </summary>
    private void HandleInterstitialFailed(string placement, RewardedFailedType type)
    {
        Saves.InterstitialTotalCount.Value++;
        SendEvent(K.INTERSTITIAL_SHOW, new AnalyticsParameters
        {
            { P.COUNT_SHOW_INTERSTITIAL, Saves.InterstitialShowCount.Value },
            { P.PLACEMENT, placement },
            { P.SHOW_ADS_RESULT, V.FAILED },
            { P.ADS_FAILED_TYPE, FailedType(type) },
        });
    }

    /// <summary>
    /// Rewarded videos follow the interstitial scheme with counters of their own, again raised
    /// before they are sent.
    /// </summary>
    private void HandleStartShowRewarded(string placement)
    {
        Saves.RewardedTotalCount.Value++;
        Saves.RewardedShowCount.Value++;
        SendEvent(K.VIDEO_SHOW, new AnalyticsParameters
        {
            { P.COUNT_SHOW_VIDEO, Saves.RewardedShowCount.Value },
            { P.PLACEMENT, placement },
            { P.SHOW_ADS_RESULT, V.SUCCESS },
        });
        SetUserProperty(U.VIDEO_COUNT, Saves.RewardedShowCount.Value);
    }

    /// <summary>
    /// The count sent is the number of videos shown so far, without this failure, which goes into
    /// the total only.
    /// </summary>
    private void HandleRewardedShowFailed(string placement, RewardedFailedType type)
    {
        Saves.RewardedTotalCount.Value++;
        SendEvent(K.VIDEO_SHOW, new AnalyticsParameters
        {
            { P.COUNT_SHOW_VIDEO, Saves.RewardedShowCount.Value },
            { P.PLACEMENT, placement },
            { P.SHOW_ADS_RESULT, V.FAILED },
            { P.ADS_FAILED_TYPE, FailedType(type) },
        });
    }

    private void HandleInterstitialPrepared(float latency) => SendEvent(K.LATENCY_INTERSTITIAL, new AnalyticsParameters { { P.VALUE, latency } });

    private void HandleRewardedPrepared(float latency) => SendEvent(K.LATENCY_VIDEO, new AnalyticsParameters { { P.VALUE, latency } });

    // Impressions send no event: they add to the revenue and its user property.
    private void HandleImpression(string placement, ImpressionData data)
    {
        // An impression without a revenue figure counts as 0: the saved sum stays the same, but
        // the property and the revenue are still passed on.
        var revenue = data.PublisherRevenue ?? 0;
        Saves.AdRevenue.Value += revenue;
        // The property carries the running sum and the revenue call the single amount: with 1.5
        // saved, an impression of 0.25 gives 1.75 and 0.25.
        SetUserProperty(U.REVENUE, Saves.AdRevenue.Value);
        LogRevenue(REVENUE_PRODUCT, revenue);
        // ToText keeps the decimal point whatever the system's culture; joining the number
        // directly would follow that culture.
        World.Log.Info(">>>>>>>>>>>>>>>REVENUE = " + AnalyticsText.ToText(revenue));
        World.Log.Info(">>>>>>>>>>>>>>>NetworkName = " + data.NetworkName);
        World.Log.Info(">>>>>>>>>>>>>>>AdUnitFormat = " + data.AdUnitFormat);
    }

    // The first run stores its date and reports day 0; later runs report each new whole day once.
    private IEnumerator RetentionReport()
    {
        yield return Wait.RealSeconds(1f);
        if (Saves.IsFirstRun.Value != 0)
        {
            // The moment is stored with its time of day, which the day calculation of later runs
            // depends on.
            Saves.FirstRunDate.Value = World.Time.Clock.LocalNow;
            Saves.LastRetantionDay.Value = 0;
            Saves.IsFirstRun.Value = 0;
            SendEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, K.RETENTION, 0));
            yield break;
        }

        var now = World.Time.Clock.LocalNow;
        // Counts from the first run's moment to noon today and drops the fraction, so the hour of
        // the present launch does not matter. A first run at 09:00 gives 27 hours on the next
        // date, day 1; one at 18:00 gives 18 hours, still day 0, and day 1 a date later.
        var day = (int)(now.Date.AddHours(12) - Saves.FirstRunDate.Value).TotalDays;
        // Skipped days are not made up: with day 1 saved and day 4 reached, only day 4 is sent. A
        // clock set back gives a smaller day, which sends nothing and leaves the saved day alone.
        if (day > Saves.LastRetantionDay.Value)
        {
            Saves.LastRetantionDay.Value = day;
            SendEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, K.RETENTION, day));
        }
    }
}
