/*
 * Checks how LocationGenerator.Generate turns a pattern of level kinds and a pool of levels per
 * kind into a list of levels. Pool builds an input whose supply is exact or one short, and seeded
 * GameRandom instances make the draws repeatable.
 */
using Phalanx.Engine;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Progression;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Progression;

public sealed class LocationGeneratorTests
{
    private static Dictionary<LevelType, List<LevelFile>> Pool(int generals)
    {
        var pool = new Dictionary<LevelType, List<LevelFile>>();
        pool[LevelType.General] = Enumerable.Range(0, generals).Select(i => LevelSet.Level($"G{i}", LevelType.General)).ToList();
        pool[LevelType.GeneralBonus] = new() { LevelSet.Level("Bonus", LevelType.GeneralBonus) };
        pool[LevelType.GeneralSurvive] = new() { LevelSet.Level("Survive", LevelType.GeneralSurvive) };
        // The boss list is present but empty, and a seven-level pool still generates, so the
        // pattern's boss entry draws nothing from it.
        pool[LevelType.GeneralBoss] = new();
        return pool;
    }

    [Fact]
    public void With_exactly_enough_levels_every_location_uses_each_once_in_the_pattern_order()
    {
        var pool = Pool(7);
        var random = new GameRandom(5);
        var firstSlots = new HashSet<string>();

        for (var run = 0; run < 200; run++)
        {
            var location = LocationGenerator.Generate(LevelSet.Pattern, pool, random);

            Assert.Equal(LevelSet.Pattern.Where(k => k != LevelType.GeneralBoss), location.Select(l => l.Type));
            // Seven general levels, one bonus and one survive make nine, so nine distinct entries
            // mean the pool was used up without a repeat.
            Assert.Equal(9, location.Distinct().Count());
            firstSlots.Add(location[0].SceneName);
        }

        // Over 200 runs each of the seven general levels has opened a location, which a fixed draw
        // order would fail.
        Assert.Equal(7, firstSlots.Count);
    }

    [Fact]
    public void Too_few_levels_of_a_kind_stop_the_draw_with_an_error_naming_the_kind()
    {
        var e = Assert.Throws<InvalidOperationException>(() => LocationGenerator.Generate(LevelSet.Pattern, Pool(6), new GameRandom(1)));

        Assert.Contains("General 7 times but only 6", e.Message, StringComparison.Ordinal);
    }
}
