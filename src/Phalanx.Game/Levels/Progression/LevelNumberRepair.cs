using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Levels.Progression;

/// <summary>
/// Rebuilds the level number ("current_level_key") from the campaign position when the preferences lost
/// it (reset, damaged and set aside, or refused as out of range) while "levels_data" kept its place, so the
/// number shown and the level played agree: one plus every level of the locations before, plus the index.
/// </summary>
internal static class LevelNumberRepair
{
    public static void Repair(LevelsController controller, LevelsController.LocationsData data, bool loadedFromFile)
    {
        if (!loadedFromFile || Saves.Store.HasKey(Saves.CURRENT_LEVEL_KEY))
        {
            return;
        }

        var number = NumberOf(controller, data);
        if (number != Saves.CurrentLevel.Value)
        {
            controller.Log.Warning($"The level number was missing from the preferences; rebuilt from levels_data as {number} (location {data._currentLocationIndex}, index {data._currentLevelIndex}).");
            Saves.CurrentLevel.Value = number;
        }
    }

    /// <summary>The level number of a campaign position.</summary>
    public static int NumberOf(LevelsController controller, LevelsController.LocationsData data)
    {
        long number = 1 + (long)Math.Max(0, data._currentLevelIndex);
        var designed = controller.Locations;
        var location = Math.Max(0, data._currentLocationIndex);
        for (var i = 0; i < Math.Min(location, designed.Count); i++)
        {
            number += designed[i].Levels.Count;
        }

        if (location > designed.Count)
        {
            var generated = controller.LocationPattern.Count(kind => controller.LevelsOfType(kind).Count > 0);
            number += (long)(location - designed.Count) * generated;
        }

        return (int)Math.Min(number, int.MaxValue);
    }
}
