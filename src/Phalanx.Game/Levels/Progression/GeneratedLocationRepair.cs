using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Progression;

/// <summary>
/// Mends a loaded campaign position that the shipped levels no longer match, so an update that renames
/// or drops a level cannot make every start fail: a generated slot whose scene no level carries gets a
/// fresh draw of the pattern's kind for that slot, a missing generated location is generated, and a
/// level index past the end of its location is brought back to the location's last level. Each repair
/// is logged and saved.
/// </summary>
internal static class GeneratedLocationRepair
{
    public static void Repair(LevelsController controller, LevelsController.LocationsData data)
    {
        var changed = false;
        if (data._currentLocationIndex >= controller.Locations.Count)
        {
            if (data._currentLocationLevels is null || data._currentLocationLevels.Count == 0)
            {
                controller.Log.Warning($"levels_data: location {data._currentLocationIndex} has no generated levels; generating them.");
                controller.GenerateLocation();
            }
            else
            {
                changed |= ReplaceMissing(controller, data._currentLocationLevels);
            }
        }

        var count = controller.GetLocationLevels().Count;
        if (count > 0 && data._currentLevelIndex >= count)
        {
            controller.Log.Warning($"levels_data: level index {data._currentLevelIndex} is past the {count} levels of location {data._currentLocationIndex}; playing its last level.");
            data._currentLevelIndex = count - 1;
            changed = true;
        }
        else if (data._currentLevelIndex < 0)
        {
            data._currentLevelIndex = 0;
            changed = true;
        }

        if (changed)
        {
            controller.SaveData();
        }
    }

    private static bool ReplaceMissing(LevelsController controller, List<string> names)
    {
        var changed = false;
        for (var slot = 0; slot < names.Count; slot++)
        {
            if (controller.FindLevel(names[slot]) is not null)
            {
                continue;
            }

            var replacement = Draw(controller, names, slot);
            if (replacement is null)
            {
                controller.Log.Error($"levels_data: generated level '{names[slot]}' no longer exists and no level can replace it; the slot is dropped.");
                names.RemoveAt(slot);
                slot--;
            }
            else
            {
                controller.Log.Warning($"levels_data: generated level '{names[slot]}' no longer exists; replaced with '{replacement.SceneName}'.");
                names[slot] = replacement.SceneName;
            }

            changed = true;
        }

        return changed;
    }

    private static LevelFile? Draw(LevelsController controller, List<string> names, int slot)
    {
        var pattern = controller.LocationPattern;
        var kind = slot < pattern.Count ? pattern[slot] : LevelType.General;
        var pool = controller.LevelsOfType(kind);
        if (pool.Count == 0)
        {
            pool = controller.AllLevels;
        }

        var candidates = pool.Where(l => !names.Contains(l.SceneName)).Distinct().ToList();
        if (candidates.Count == 0)
        {
            candidates = pool.Distinct().ToList();
        }

        return candidates.Count == 0 ? null : candidates[controller.World.Random.Range(0, candidates.Count)];
    }
}
