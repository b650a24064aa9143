/*
 * Checks the preference holders that Saves exposes: their keys and defaults, what survives a
 * restart, and what happens to an unreadable date. SavesFixture sets up Saves on a store, clock
 * and log of its own. Restart is the pivot of these tests, because before it a holder answers from
 * memory and after it from the stored form. The fixture's clock moves only when told to, so dates
 * can be compared exactly.
 */
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Persistence;

/// <summary>
/// Saves is static, so these tests must not run alongside others that use it; the shared collection
/// prevents that.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class SavesValuesTests : IDisposable
{
    private readonly SavesFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public void Every_holder_starts_at_the_default_of_the_key_table()
    {
        // Keys are spelled out as literals rather than taken from the Saves constants, so a
        // changed constant fails here. A stored value is found only by its exact key, so any
        // respelling, even of INTERSTITAL_TOTAL_KEY or IS_VABRATION_KEY, would send players back
        // to the default.
        var ints = new (PrefsInt Holder, string Key, int Default)[]
        {
            (Saves.ChestNumber, "CHEST_NUMBER_KEY", 0),
            (Saves.IsGDPRAccepted, "IS_GDPR_ACCEPTED_KEY", 0),
            (Saves.IsGDPRShown, "IS_GDPR_SHOWN_KEY", 0),
            (Saves.IsShowDamage, "IS_SHOW_DAMAGE_KEY", 0),
            (Saves.IsRagdollAlways, "IS_RAGDOLL_ALWAYS_KEY", 0),
            (Saves.IsCameraCountDependency, "IS_CAMERA_COUNT_DEPENDENCY_KEY", 0),
            (Saves.IsRaidButtonUnlocked, "RAID_BUTTON_UNLOCK_KEY", 0),
            (Saves.IsRaidButtonClicked, "RAID_BUTTON_KEY", 0),
            (Saves.CurrentLevel, "current_level_key", 1),
            (Saves.CurrentAnalyticsLevel, "CURRENT_ANALYTICS_LEVEL_KEY", 1),
            (Saves.InterstitialShowCount, "INTERSTITIAL_SHOW_KEY", 0),
            (Saves.InterstitialTotalCount, "INTERSTITAL_TOTAL_KEY", 0),
            (Saves.RewardedShowCount, "REWARDED_SHOW_KEY", 0),
            (Saves.RewardedTotalCount, "REWARDED_TOTAL_KEY", 0),
            (Saves.LastRetantionDay, "LAST_RETENTION_DAY_KEY", 0),
            (Saves.IsFirstRun, "IS_FIRST_RUN_KEY", 1),
            (Saves.IsRateUsShown, "IS_RATE_US_SHOWN_KEY", 0),
            (Saves.IsVibration, "IS_VABRATION_KEY", 1),
            (Saves.IsSounds, "IS_SOUNDS_KEY", 1),
            (Saves.IsUpgradeTutorialComplete, "IS_UPGRADE_TUTORIAL_COMPLETE_KEY", 0),
            (Saves.IsChestPending, "IS_CHEST_PENDING_KEY", 0),
        };
        var doubles = new (PrefsDouble Holder, string Key)[]
        {
            (Saves.OfflineTime, "OFFLINE_TIME_KEY"),
            (Saves.SoftCurrency, "soft_currency_key"),
            (Saves.SpenSoftCurrency, "SPEND_SOFT_CURRENCY_KEY"),
            (Saves.AdRevenue, "AD_REVENU_KEY"),
        };
        var strings = new (PrefsString Holder, string Key)[]
        {
            (Saves.LastChestRewardId, "LAST_CHEST_REWARD_ID_KEY"),
            (Saves.GameplayType, "GAMEPLAY_TYPE_KEY"),
        };

        // Key and value are compared as a pair, so a failure shows which entry is off.
        Assert.All(ints, e => Assert.Equal((e.Key, e.Default), (e.Holder.Key, e.Holder.Value)));
        Assert.All(doubles, e => Assert.Equal((e.Key, 0d), (e.Holder.Key, e.Holder.Value)));
        Assert.All(strings, e => Assert.Equal((e.Key, string.Empty), (e.Holder.Key, e.Holder.Value)));
        Assert.Equal("FIRST_RUN_DATE_KEY", Saves.FirstRunDate.Key);
        Assert.Equal("BACKGROUND_DATE_KEY", Saves.EnterBackgroundDate.Key);
        // The first run date has no fixed default; it takes the clock's local time at
        // initialisation.
        Assert.Equal(_saves.Clock.LocalNow, Saves.FirstRunDate.Value);
    }

    [Fact]
    public void First_start_stamps_both_dates_with_a_negative_number_right_away()
    {
        foreach (var key in new[] { Saves.FIRST_RUN_DATE_KEY, Saves.BACKGROUND_DATE_KEY })
        {
            Assert.True(_saves.Store.HasKey(key));
            // The explicit style and invariant culture accept a leading sign and digits only, so
            // the stored text must be a plain integer whatever the machine's culture.
            var binary = long.Parse(_saves.Store.GetString(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            // Negative means the local kind bit is set, so the date was stored as local time.
            Assert.True(binary < 0, $"{key} holds {binary}");
        }
    }

    [Fact]
    public void The_first_run_date_keeps_its_first_value_across_restarts()
    {
        var first = Saves.FirstRunDate.Value;
        // The clock moves on before the restart, so a date stamped again would differ from the
        // first one.
        _saves.Clock.Advance(3600);

        _saves.Restart();

        Assert.Equal(first.Ticks, Saves.FirstRunDate.Value.Ticks);
        Assert.Equal(DateTimeKind.Local, Saves.FirstRunDate.Value.Kind);
    }

    [Fact]
    public void A_balance_of_two_to_the_24_plus_one_reads_back_as_two_to_the_24_after_a_restart()
    {
        Saves.SoftCurrency.Value = 16_777_217;
        // The holder still returns the full double from memory; the loss shows only once the value
        // is read back from the store.
        Assert.Equal(16_777_217d, Saves.SoftCurrency.Value);

        _saves.Restart();

        // The store keeps a float, whose 24 significant bits cannot hold 16,777,217, so the
        // neighbour 16,777,216 returns.
        Assert.Equal(16_777_216d, Saves.SoftCurrency.Value);
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        Saves.CurrentLevel.Value = 12;
        Saves.GameplayType.Value = "group_b";
        Saves.IsSounds.Value = 0;

        _saves.Restart();

        Assert.Equal((12, "group_b", 0), (Saves.CurrentLevel.Value, Saves.GameplayType.Value, Saves.IsSounds.Value));
    }

    /// <summary>
    /// Most of these fail to parse as a long: a word, a fraction, a number of 23 digits. The last
    /// one parses, but it has both kind bits set, so DateBinary refuses it.
    /// </summary>
    [Theory]
    [InlineData("tomorrow")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999999")]
    [InlineData("-4611686018427387904")]
    public void A_date_entry_that_is_not_a_date_is_reported_by_key_and_restarts_from_now(string text)
    {
        _saves.Store.SetString(Saves.FIRST_RUN_DATE_KEY, text);
        // A second, healthy value shows that one bad entry does not reset the rest.
        Saves.CurrentLevel.Value = 4;

        _saves.Restart();

        Assert.Contains(_saves.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'FIRST_RUN_DATE_KEY'", StringComparison.Ordinal));
        Assert.Equal(_saves.Clock.LocalNow, Saves.FirstRunDate.Value);
        // The bad text must also be replaced in the store; otherwise the same error would return
        // on the next start.
        Assert.True(long.Parse(_saves.Store.GetString(Saves.FIRST_RUN_DATE_KEY), CultureInfo.InvariantCulture) < 0);
        Assert.Equal(4, Saves.CurrentLevel.Value);
    }

    [Fact]
    public void Using_saves_before_initialising_names_the_missing_call()
    {
        // Reflection puts Saves back into its state before Initialize. The field is looked up by
        // name, so renaming _store requires changing this string too.
        var field = typeof(Saves).GetField("_store", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        field.SetValue(null, null);

        var e = Assert.Throws<InvalidOperationException>(() => Saves.Store);
        Assert.Contains("Saves.Initialize", e.Message, StringComparison.Ordinal);
    }
}
