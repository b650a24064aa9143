/*
 * Builds level and location data in memory, so tests of level order and progression need no
 * content files. `ThreeLocations` goes through `Pattern` once per location and makes its levels
 * with `Level`, which can also be called alone.
 */
using Phalanx.Engine.Rendering;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Tests.Levels.Fixtures;

/// <summary>Level templates and locations made in code: three locations of ten levels in the default pattern's order.</summary>
public sealed class LevelSet
{
    /// <summary>
    /// Seven General levels and one each of bonus, survive and boss; tests that count levels per
    /// kind depend on these numbers.
    /// </summary>
    public static readonly LevelType[] Pattern =
    {
        LevelType.General, LevelType.General, LevelType.General, LevelType.General, LevelType.GeneralBonus,
        LevelType.General, LevelType.General, LevelType.GeneralSurvive, LevelType.General, LevelType.GeneralBoss,
    };

    public List<LevelFile> AllLevels { get; } = new();

    public List<LevelFile> SurviveLevels { get; } = new();

    public List<LocationSettings> Locations { get; } = new();

    public static LevelFile Level(string name, LevelType type)
    {
        var level = new LevelFile { Type = type };
        level.SetSceneNameEditor(name);
        return level;
    }

    /// <summary>Location l holds levels "L{l}_{k}"; enemy power 100, 200, 300 and HP coefficients 1, 1.5, 2.</summary>
    public static LevelSet ThreeLocations(int surviveCount = 3)
    {
        var set = new LevelSet();
        for (var l = 0; l < 3; l++)
        {
            var location = new LocationSettings
            {
                Id = $"loc{l}",
                EnemyPower = 100 * (l + 1),
                EnemyHpCoeff = 1f + 0.5f * l,
                ColorSchemeSettings = new ColorSchemeSettings { Id = $"scheme{l}", FloorColor = new Color(l / 3f, 0, 0) },
            };
            for (var k = 0; k < Pattern.Length; k++)
            {
                var level = Level($"L{l}_{k}", Pattern[k]);
                location.Levels.Add(level);
                // The location and `AllLevels` share the same object, so a change made through one
                // is seen through the other.
                set.AllLevels.Add(level);
            }

            set.Locations.Add(location);
        }

        for (var s = 0; s < surviveCount; s++)
        {
            // Kept apart from the 30 levels in `AllLevels` and in no location; `surviveCount` 0
            // leaves the list empty.
            set.SurviveLevels.Add(Level($"Survive_{s}", LevelType.Survive));
        }

        return set;
    }
}
