using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Storage;

namespace Phalanx.Game.Core.Persistence;

/// <summary>
/// The values a saved preference may hold. Before the holders read the store, an entry of the wrong kind
/// or outside its range (a negative level number, a flag of 7, negative coins) is removed with a log line,
/// so its holder starts from the default and nothing out of range is ever played. A removed level number is
/// rebuilt from "levels_data" when the campaign loads (see <c>LevelNumberRepair</c>).
/// </summary>
internal static class PrefsBounds
{
    private static readonly (string Key, int Min, int Max)[] Ints =
    [
        (Saves.CURRENT_LEVEL_KEY, 1, int.MaxValue),
        (Saves.CURRENT_ANALYTICS_LEVEL_KEY, 1, int.MaxValue),
        (Saves.CHEST_NUMBER_KEY, 0, int.MaxValue),
        (Saves.INTERSTITIAL_SHOW_KEY, 0, int.MaxValue),
        (Saves.INTERSTITAL_TOTAL_KEY, 0, int.MaxValue),
        (Saves.REWARDED_SHOW_KEY, 0, int.MaxValue),
        (Saves.REWARDED_TOTAL_KEY, 0, int.MaxValue),
        (Saves.LAST_RETENTION_DAY_KEY, 0, int.MaxValue),
        (Saves.IS_GDPR_ACCEPTED_KEY, 0, 1),
        (Saves.IS_GDPR_SHOWN_KEY, 0, 1),
        (Saves.IS_SHOW_DAMAGE_KEY, 0, 1),
        (Saves.IS_RAGDOLL_ALWAYS_KEY, 0, 1),
        (Saves.IS_CAMERA_COUNT_DEPENDENCY_KEY, 0, 1),
        (Saves.RAID_BUTTON_UNLOCK_KEY, 0, 1),
        (Saves.RAID_BUTTON_KEY, 0, 1),
        (Saves.IS_FIRST_RUN_KEY, 0, 1),
        (Saves.IS_RATE_US_SHOWN_KEY, 0, 1),
        (Saves.IS_VABRATION_KEY, 0, 1),
        (Saves.IS_SOUNDS_KEY, 0, 1),
        (Saves.IS_UPGRADE_TUTORIAL_COMPLETE_KEY, 0, 1),
        (Saves.IS_CHEST_PENDING_KEY, 0, 1),
    ];

    // Coins, prices, minutes away and revenue: finite (the store refuses anything else) and not negative.
    private static readonly string[] NonNegativeFloats =
    [
        Saves.SOFT_CURRENCY_KEY, Saves.SPEND_SOFT_CURRENCY_KEY, Saves.OFFLINE_TIME_KEY, Saves.AD_REVENU_KEY,
    ];

    public static void Check(PreferenceStore store, Log log)
    {
        foreach (var (key, min, max) in Ints)
        {
            if (!store.HasKey(key))
            {
                continue;
            }

            if (!store.HasInt(key))
            {
                Refuse(store, log, key, "a value that is not a whole number");
                continue;
            }

            var value = store.GetInt(key);
            if (value < min || value > max)
            {
                Refuse(store, log, key, $"{value.ToString(CultureInfo.InvariantCulture)}, outside {min}..{max}");
            }
        }

        foreach (var key in NonNegativeFloats)
        {
            if (!store.HasKey(key))
            {
                continue;
            }

            if (!store.HasFloat(key))
            {
                Refuse(store, log, key, "a value that is not a number");
                continue;
            }

            var value = store.GetFloat(key);
            if (!float.IsFinite(value) || value < 0)
            {
                Refuse(store, log, key, $"{value.ToString(CultureInfo.InvariantCulture)}, which is negative");
            }
        }
    }

    private static void Refuse(PreferenceStore store, Log log, string key, string what)
    {
        store.DeleteKey(key);
        log.Error($"Preference '{key}' in {store.Path ?? "the preferences"} held {what}; it was refused and starts from its default.");
    }
}
