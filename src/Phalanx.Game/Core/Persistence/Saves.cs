using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Storage;
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Core.Persistence;

/// <summary>
/// Every persisted value of the game (one holder per preference key) and the save files of records.
/// Static by design; <see cref="Initialize"/> builds all holders together from the store (the
/// application calls it at start-up, tests call it to start over).
/// </summary>
public static class Saves
{
    public const string CHEST_NUMBER_KEY = "CHEST_NUMBER_KEY";

    public const string LAST_CHEST_REWARD_ID_KEY = "LAST_CHEST_REWARD_ID_KEY";

    public const string IS_GDPR_ACCEPTED_KEY = "IS_GDPR_ACCEPTED_KEY";

    public const string IS_GDPR_SHOWN_KEY = "IS_GDPR_SHOWN_KEY";

    public const string IS_SHOW_DAMAGE_KEY = "IS_SHOW_DAMAGE_KEY";

    public const string IS_RAGDOLL_ALWAYS_KEY = "IS_RAGDOLL_ALWAYS_KEY";

    public const string IS_CAMERA_COUNT_DEPENDENCY_KEY = "IS_CAMERA_COUNT_DEPENDENCY_KEY";

    public const string BACKGROUND_DATE_KEY = "BACKGROUND_DATE_KEY";

    public const string OFFLINE_TIME_KEY = "OFFLINE_TIME_KEY";

    public const string RAID_BUTTON_UNLOCK_KEY = "RAID_BUTTON_UNLOCK_KEY";

    public const string RAID_BUTTON_KEY = "RAID_BUTTON_KEY";

    public const string GAMEPLAY_TYPE_KEY = "GAMEPLAY_TYPE_KEY";

    public const string CURRENT_LEVEL_KEY = "current_level_key";

    public const string CURRENT_ANALYTICS_LEVEL_KEY = "CURRENT_ANALYTICS_LEVEL_KEY";

    public const string SOFT_CURRENCY_KEY = "soft_currency_key";

    public const string SPEND_SOFT_CURRENCY_KEY = "SPEND_SOFT_CURRENCY_KEY";

    public const string INTERSTITIAL_SHOW_KEY = "INTERSTITIAL_SHOW_KEY";

    public const string INTERSTITAL_TOTAL_KEY = "INTERSTITAL_TOTAL_KEY";

    public const string REWARDED_SHOW_KEY = "REWARDED_SHOW_KEY";

    public const string REWARDED_TOTAL_KEY = "REWARDED_TOTAL_KEY";

    public const string FIRST_RUN_DATE_KEY = "FIRST_RUN_DATE_KEY";

    public const string LAST_RETENTION_DAY_KEY = "LAST_RETENTION_DAY_KEY";

    public const string IS_FIRST_RUN_KEY = "IS_FIRST_RUN_KEY";

    public const string IS_RATE_US_SHOWN_KEY = "IS_RATE_US_SHOWN_KEY";

    public const string AD_REVENU_KEY = "AD_REVENU_KEY";

    public const string IS_VABRATION_KEY = "IS_VABRATION_KEY";

    public const string IS_SOUNDS_KEY = "IS_SOUNDS_KEY";

    /// <summary>Id of the chosen text language; empty (or unknown) is the designed texts.</summary>
    public const string LANGUAGE_KEY = "LANGUAGE_KEY";

    /// <summary>Flag: the camera shakes on explosions and boss hits.</summary>
    public const string IS_CAMERA_SHAKE_KEY = "IS_CAMERA_SHAKE_KEY";

    public const string IS_UPGRADE_TUTORIAL_COMPLETE_KEY = "IS_UPGRADE_TUTORIAL_COMPLETE_KEY";

    /// <summary>Flag: a won boss level's chest is waiting to be claimed or turned down (shown again at the next start).</summary>
    public const string IS_CHEST_PENDING_KEY = "IS_CHEST_PENDING_KEY";

    /// <summary>Written directly (no holder): whether product analytics is used.</summary>
    public const string AMPLITUDE_AVAILABLE_KEY = "amplitude_available_key";

    public const string SAVE_EXTENSION = ".dat";

    public const string RESOURCE_EXTENSION = ".bytes";

    private static PreferenceStore? _store;
    private static string? _persistentDataPath;
    private static IClock? _clock;
    private static Log? _log;
    private static ContentStore? _resources;
    private static StorageMonitor? _monitor;
    private static SaveBatch? _batch;
    private static PrefsInt? _chestNumber;
    private static PrefsString? _lastChestRewardId;
    private static PrefsInt? _isGDPRAccepted;
    private static PrefsInt? _isGDPRShown;
    private static PrefsInt? _isShowDamage;
    private static PrefsInt? _isRagdollAlways;
    private static PrefsInt? _isCameraCountDependency;
    private static PrefsDate? _enterBackgroundDate;
    private static PrefsDouble? _offlineTime;
    private static PrefsInt? _isRaidButtonUnlocked;
    private static PrefsInt? _isRaidButtonClicked;
    private static PrefsString? _gameplayType;
    private static PrefsInt? _currentLevel;
    private static PrefsInt? _currentAnalyticsLevel;
    private static PrefsDouble? _softCurrency;
    private static PrefsDouble? _spenSoftCurrency;
    private static PrefsInt? _interstitialShowCount;
    private static PrefsInt? _interstitialTotalCount;
    private static PrefsInt? _rewardedShowCount;
    private static PrefsInt? _rewardedTotalCount;
    private static PrefsDate? _firstRunDate;
    private static PrefsInt? _lastRetantionDay;
    private static PrefsInt? _isFirstRun;
    private static PrefsInt? _isRateUsShown;
    private static PrefsDouble? _adRevenue;
    private static PrefsInt? _isVibration;
    private static PrefsInt? _isSounds;
    private static PrefsString? _language;
    private static PrefsInt? _isCameraShake;
    private static PrefsInt? _isUpgradeTutorialComplete;
    private static PrefsInt? _isChestPending;

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public static bool IsInitialized => _store is not null;

    /// <summary>The preference store behind the holders (for the few keys written directly).</summary>
    public static PreferenceStore Store => Get(_store);

    /// <summary>Watches the save writes: replacements and failures.</summary>
    public static StorageMonitor Monitor => Get(_monitor);

    /// <summary>The persistent data folder the save files live in, or null when nothing is kept on disk.</summary>
    public static string? PersistentDataPath => _persistentDataPath;

    /// <summary>Limits for reading save files; far above what a save ever needs.</summary>
    public static NrbfReaderOptions ReaderOptions { get; set; } = NrbfReaderOptions.Default;

    /// <summary>Number of chest rewards settled (claimed or declined).</summary>
    public static PrefsInt ChestNumber => Get(_chestNumber);

    /// <summary>Id of the chest reward drawn last; cleared when a reward is claimed.</summary>
    public static PrefsString LastChestRewardId => Get(_lastChestRewardId);

    /// <summary>Flag: the player accepted data processing.</summary>
    public static PrefsInt IsGDPRAccepted => Get(_isGDPRAccepted);

    /// <summary>Flag: the consent screen was shown.</summary>
    public static PrefsInt IsGDPRShown => Get(_isGDPRShown);

    /// <summary>Flag: floating damage numbers are shown.</summary>
    public static PrefsInt IsShowDamage => Get(_isShowDamage);

    /// <summary>Flag: every enemy death uses the ragdoll.</summary>
    public static PrefsInt IsRagdollAlways => Get(_isRagdollAlways);

    /// <summary>Flag: the default camera distance follows the squad size.</summary>
    public static PrefsInt IsCameraCountDependency => Get(_isCameraCountDependency);

    /// <summary>When the application last went to the background or last settled offline time.</summary>
    public static PrefsDate EnterBackgroundDate => Get(_enterBackgroundDate);

    /// <summary>Accumulated minutes away from the game, not yet paid out.</summary>
    public static PrefsDouble OfflineTime => Get(_offlineTime);

    /// <summary>Flag: the survive-mode button is unlocked.</summary>
    public static PrefsInt IsRaidButtonUnlocked => Get(_isRaidButtonUnlocked);

    /// <summary>Flag: the survive-mode button was pressed at least once.</summary>
    public static PrefsInt IsRaidButtonClicked => Get(_isRaidButtonClicked);

    /// <summary>The remote gameplay group, rewritten at every start.</summary>
    public static PrefsString GameplayType => Get(_gameplayType);

    /// <summary>Number of the campaign level being played.</summary>
    public static PrefsInt CurrentLevel => Get(_currentLevel);

    /// <summary>Level number reported to analytics.</summary>
    public static PrefsInt CurrentAnalyticsLevel => Get(_currentAnalyticsLevel);

    /// <summary>The coin balance.</summary>
    public static PrefsDouble SoftCurrency => Get(_softCurrency);

    /// <summary>Price paid by the most recent upgrade purchase.</summary>
    public static PrefsDouble SpenSoftCurrency => Get(_spenSoftCurrency);

    /// <summary>Interstitial advertisements shown.</summary>
    public static PrefsInt InterstitialShowCount => Get(_interstitialShowCount);

    /// <summary>Interstitial advertisements attempted.</summary>
    public static PrefsInt InterstitialTotalCount => Get(_interstitialTotalCount);

    /// <summary>Rewarded-video counter reported to analytics.</summary>
    public static PrefsInt RewardedShowCount => Get(_rewardedShowCount);

    /// <summary>Rewarded-video attempts.</summary>
    public static PrefsInt RewardedTotalCount => Get(_rewardedTotalCount);

    /// <summary>Date of the first run.</summary>
    public static PrefsDate FirstRunDate => Get(_firstRunDate);

    /// <summary>Last retention day reported.</summary>
    public static PrefsInt LastRetantionDay => Get(_lastRetantionDay);

    /// <summary>Flag: still the first run.</summary>
    public static PrefsInt IsFirstRun => Get(_isFirstRun);

    /// <summary>Flag: the player pressed the rate button.</summary>
    public static PrefsInt IsRateUsShown => Get(_isRateUsShown);

    /// <summary>Accumulated advertising revenue.</summary>
    public static PrefsDouble AdRevenue => Get(_adRevenue);

    /// <summary>Flag: vibration on.</summary>
    public static PrefsInt IsVibration => Get(_isVibration);

    /// <summary>Flag: sounds on.</summary>
    public static PrefsInt IsSounds => Get(_isSounds);

    /// <summary>Id of the chosen text language (content/Settings/Languages); empty is the designed texts.</summary>
    public static PrefsString Language => Get(_language);

    /// <summary>Flag: camera shake on explosions and boss hits.</summary>
    public static PrefsInt IsCameraShake => Get(_isCameraShake);

    /// <summary>Flag: the upgrade tutorial was completed.</summary>
    public static PrefsInt IsUpgradeTutorialComplete => Get(_isUpgradeTutorialComplete);

    /// <summary>
    /// Flag: the chest of a won boss level is offered and not yet claimed or turned down. Set in the level's
    /// own end commit, cleared in the claim's (or the decline's) commit; a missing key is no chest.
    /// </summary>
    public static PrefsInt IsChestPending => Get(_isChestPending);
    /// <summary>
    /// Creates every holder at once, each reading its stored value; the date holders take the clock's
    /// local "now" as default and write it when their key is missing.
    /// </summary>
    /// <param name="resources">The content folder, standing in for the application's resources.</param>
    public static void Initialize(PreferenceStore store, string? persistentDataPath, IClock clock, Log log, ContentStore? resources = null, StorageMonitor? monitor = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        _store = store;
        _persistentDataPath = persistentDataPath;
        _clock = clock;
        _log = log;
        _resources = resources;
        _monitor = monitor ?? new StorageMonitor { Log = log };
        _batch = null;
        PrefsBounds.Check(store, log);
        var now = clock.LocalNow;
        var offset = DateBinary.LocalOffsetOf(clock);
        _chestNumber = new PrefsInt(store, CHEST_NUMBER_KEY, 0);
        _lastChestRewardId = new PrefsString(store, LAST_CHEST_REWARD_ID_KEY, string.Empty);
        _isGDPRAccepted = new PrefsInt(store, IS_GDPR_ACCEPTED_KEY, 0);
        _isGDPRShown = new PrefsInt(store, IS_GDPR_SHOWN_KEY, 0);
        _isShowDamage = new PrefsInt(store, IS_SHOW_DAMAGE_KEY, 0);
        _isRagdollAlways = new PrefsInt(store, IS_RAGDOLL_ALWAYS_KEY, 0);
        _isCameraCountDependency = new PrefsInt(store, IS_CAMERA_COUNT_DEPENDENCY_KEY, 0);
        _enterBackgroundDate = new PrefsDate(store, BACKGROUND_DATE_KEY, now, offset, log);
        _offlineTime = new PrefsDouble(store, OFFLINE_TIME_KEY, 0);
        _isRaidButtonUnlocked = new PrefsInt(store, RAID_BUTTON_UNLOCK_KEY, 0);
        _isRaidButtonClicked = new PrefsInt(store, RAID_BUTTON_KEY, 0);
        _gameplayType = new PrefsString(store, GAMEPLAY_TYPE_KEY, string.Empty);
        _currentLevel = new PrefsInt(store, CURRENT_LEVEL_KEY, 1);
        _currentAnalyticsLevel = new PrefsInt(store, CURRENT_ANALYTICS_LEVEL_KEY, 1);
        _softCurrency = new PrefsDouble(store, SOFT_CURRENCY_KEY, 0);
        _spenSoftCurrency = new PrefsDouble(store, SPEND_SOFT_CURRENCY_KEY, 0);
        _interstitialShowCount = new PrefsInt(store, INTERSTITIAL_SHOW_KEY, 0);
        _interstitialTotalCount = new PrefsInt(store, INTERSTITAL_TOTAL_KEY, 0);
        _rewardedShowCount = new PrefsInt(store, REWARDED_SHOW_KEY, 0);
        _rewardedTotalCount = new PrefsInt(store, REWARDED_TOTAL_KEY, 0);
        _firstRunDate = new PrefsDate(store, FIRST_RUN_DATE_KEY, now, offset, log);
        _lastRetantionDay = new PrefsInt(store, LAST_RETENTION_DAY_KEY, 0);
        _isFirstRun = new PrefsInt(store, IS_FIRST_RUN_KEY, 1);
        _isRateUsShown = new PrefsInt(store, IS_RATE_US_SHOWN_KEY, 0);
        _adRevenue = new PrefsDouble(store, AD_REVENU_KEY, 0);
        _isVibration = new PrefsInt(store, IS_VABRATION_KEY, 1);
        _isSounds = new PrefsInt(store, IS_SOUNDS_KEY, 1);
        _language = new PrefsString(store, LANGUAGE_KEY, string.Empty);
        _isCameraShake = new PrefsInt(store, IS_CAMERA_SHAKE_KEY, 1);
        _isUpgradeTutorialComplete = new PrefsInt(store, IS_UPGRADE_TUTORIAL_COMPLETE_KEY, 0);
        _isChestPending = new PrefsInt(store, IS_CHEST_PENDING_KEY, 0);
    }

    public static void Initialize(World world) =>
        Initialize(world.Prefs, world.DataFolder, world.Time.Clock, world.Log, world.Content.Root is null ? null : world.Content, world.Storage);

    /// <summary>
    /// Writes a record to "name.dat" in the data folder (or to the resource "name.bytes" when
    /// <paramref name="fromResources"/> is true). The bytes go to a temporary file that is flushed and
    /// renamed over the old one, so a crash leaves either the old or the new save. Inside a
    /// <see cref="BeginBatch"/> the record is only collected and written with the batch. A write the disk
    /// refuses (full, no rights, folder gone) keeps the last good file, is logged once and reported
    /// through the storage monitor; play goes on.
    /// </summary>
    public static void Save<T>(string name, T data, bool fromResources)
        where T : INrbfRecord<T>
    {
        ArgumentNullException.ThrowIfNull(data);
        var path = fromResources ? ResourcePath(name) : PersistentPath(name);
        var bytes = NrbfSerializer.SerializeToArray(data);
        if (!fromResources && _batch is { } batch)
        {
            batch.Collect(Path.GetFileName(path), bytes);
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, bytes, _monitor);
            _monitor?.ReportSuccess(path);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            Get(_monitor).ReportFailure(path, e);
        }
    }

    /// <summary>
    /// Starts one change of several saves and preferences that must reach the disk together (the end of a
    /// level: campaign position, level number, coins, won items). Until the outermost batch is disposed,
    /// <see cref="Save{T}"/> only collects records; disposing writes them and the preferences through a
    /// save journal (<see cref="SaveJournal"/>), so a kill at any moment leaves all of the change or none.
    /// Batches nest: an inner one joins the outer.
    /// </summary>
    public static SaveBatch BeginBatch()
    {
        if (_batch is { } open)
        {
            open.Depth++;
            return open;
        }

        _batch = new SaveBatch(CommitBatch);
        return _batch;
    }

    private static void CommitBatch(SaveBatch batch)
    {
        _batch = null;
        var store = Get(_store);
        var folder = _persistentDataPath;
        if (folder is null)
        {
            return;
        }

        var files = new List<(string Name, byte[] Bytes)>(batch.Files);
        var prefs = store.Path is { } prefsPath && string.Equals(Path.GetFullPath(prefsPath), Path.GetFullPath(Path.Combine(folder, PreferenceStore.FileName)), StringComparison.Ordinal);
        if (prefs)
        {
            files.Add((PreferenceStore.FileName, store.Snapshot()));
        }

        if (files.Count == 0)
        {
            return;
        }

        try
        {
            SaveJournal.Commit(folder, files, _monitor);
            if (prefs)
            {
                store.MarkWritten();
            }

            _monitor?.ReportSuccess(Path.Combine(folder, SaveJournal.FileName));
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            // Nothing of the change is promised on disk; the preferences stay pending and each record is
            // written again by its owner's next save.
            Get(_monitor).ReportFailure(Path.Combine(folder, SaveJournal.FileName), e);
        }
    }

    /// <summary>
    /// Reads the record saved under <paramref name="name"/>; null when there is no file. A file that
    /// cannot be read (damaged, foreign, of another record type, over the limits) is reported in the
    /// log, kept beside under a ".broken-…" name, and null is returned so the owner starts afresh.
    /// </summary>
    public static T? Load<T>(string name)
        where T : class, INrbfRecord<T>
    {
        var path = PersistentPath(name);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return NrbfSerializer.Deserialize<T>(stream, ReaderOptions);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            var aside = AtomicFile.KeepAside(path, Get(_clock));
            Get(_log).Error($"Save file '{path}' cannot be read as {typeof(T).Name} ({e.Message}); it was kept as '{aside}' and the record starts fresh.");
            return null;
        }
    }

    /// <summary>Reads the application resource "name.bytes"; null when there is none. Resources are not moved when damaged.</summary>
    public static T? LoadFromResources<T>(string name)
        where T : class, INrbfRecord<T>
    {
        var resources = _resources;
        if (resources?.Root is null || !resources.Exists(name, RESOURCE_EXTENSION))
        {
            return null;
        }

        var path = resources.ResolvePath(name, RESOURCE_EXTENSION);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return NrbfSerializer.Deserialize<T>(stream, ReaderOptions);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            throw new ContentException(path, null, $"cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>Clears the whole preference store and deletes every file directly inside the data folder.</summary>
    public static void DeleteAll()
    {
        Get(_store).DeleteAll();
        var folder = _persistentDataPath;
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.TopDirectoryOnly))
        {
            File.Delete(file);
        }
    }

    /// <summary>The file a save name maps to in the data folder.</summary>
    public static string PersistentPath(string name)
    {
        CheckName(name);
        var folder = _persistentDataPath ?? throw new InvalidOperationException("Saves has no persistent data folder; this world keeps nothing on disk.");
        return Path.Combine(folder, name + SAVE_EXTENSION);
    }

    private static string ResourcePath(string name)
    {
        CheckName(name);
        var resources = _resources;
        if (resources?.Root is null)
        {
            throw new InvalidOperationException("Saves has no resource folder to write to.");
        }

        return resources.ResolvePath(name, RESOURCE_EXTENSION);
    }

    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a plain save name.", nameof(name));
        }
    }

    private static bool IsUnreadable(Exception e) =>
        e is NrbfFormatException or EndOfStreamException or InvalidDataException or FormatException or OverflowException;

    private static T Get<T>(T? value)
        where T : class =>
        value ?? throw new InvalidOperationException("Saves is used before Saves.Initialize was called.");
}
