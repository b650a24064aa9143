/*
 * Checks what the level validator reports and where, from single texts up to the whole shipped
 * content. The text tests alter one fragment of `Good` and expect exactly one error, so each
 * replacement must break one rule and keep the others. Other tests go through `ValidateAll` and
 * `ValidatePath` on the real content folder, and the last one calls `LocationPoolCheck` directly
 * with levels made in code.
 */
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Levels.Progression;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Checking;

public sealed class LevelFileValidatorTests : IDisposable
{
    private const string Good = """
        {
          "type": "General",
          "legend": { "#": "Wall", ".": "Floor", "S": "Start", "T": "Teleport" },
          "grid": [
            "#####",
            "#.T.#",
            "#...#",
            "#.S.#",
            "#####"
          ],
          "lighting": "Settings/Lighting/Meadow"
        }
        """;

    private readonly ContentWorld _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// "levels/Test" only names the text in errors; it appears there as `content/levels/Test.json`.
    /// </summary>
    private List<LevelFileError> Check(string text) => LevelFileValidator.ValidateLevelText(_content.Content, "levels/Test", text);

    [Fact]
    public void A_small_sound_level_has_no_errors() => Assert.Empty(Check(Good));

    public static TheoryData<string, string, string, int, int, string> BadFiles => new()
    {
        { "unknown symbol", "\"#.S.#\"", "\"#ZS.#\"", 8, 7, "unknown tile symbol 'Z'" },
        { "unknown tile name", "\"T\": \"Teleport\"", "\"T\": \"Lava\"", 3, 61, "unknown tile 'Lava'" },
        { "missing lighting", "Settings/Lighting/Meadow", "Settings/Lighting/Nowhere", 11, 15, "lighting settings 'Settings/Lighting/Nowhere' does not exist" },
        { "walled-off teleport", "\"#...#\"", "\"#####\"", 6, 8, "the Teleport cannot be reached from the Start cell" },
        { "no start", "\"#.S.#\"", "\"#...#\"", 4, 11, "no Start cell" },
        { "no goal", "\"#.T.#\"", "\"#...#\"", 4, 11, "ends at a Teleport or a Bunker" },
        { "parameters for nothing", "\"lighting\"", "\"objects\": { \"q\": { \"count\": 2 } },\n  \"lighting\"", 11, 21, "neither a legend symbol nor a tile name" },
        { "bunker without waves", "\"T\": \"Teleport\" },\n  \"grid\": [\n    \"#####\",\n    \"#.T.#\",\n    \"#...#\"", "\"T\": \"Bunker\", \"e\": \"Enemy\" },\n  \"grid\": [\n    \"#####\",\n    \"#.T.#\",\n    \"#.e.#\"", 4, 11, "no \"bunker\" waves" },
        { "bunker with no enemy before it", "\"T\": \"Teleport\" },\n  \"grid\": [\n    \"#####\",\n    \"#.T.#\",\n    \"#...#\",\n    \"#.S.#\",\n    \"#####\"\n  ],", "\"T\": \"Bunker\" },\n  \"grid\": [\n    \"#####\",\n    \"#.T.#\",\n    \"#...#\",\n    \"#.S.#\",\n    \"#####\"\n  ],\n  \"bunker\": { \"waves\": [ { \"delay\": 1, \"enemies\": [ { \"enemy\": \"Melee\", \"count\": 2 } ] } ] },", 4, 11, "the grid has no Enemy cell" },
        { "empty bunker wave", "\"lighting\"", "\"bunker\": { \"waves\": [ { \"delay\": 1, \"enemies\": [] } ] },\n  \"lighting\"", 11, 51, "at least one entry" },
        { "broken JSON", "\"type\": \"General\",", "\"type\": \"General\"", 3, 3, "" },
        { "unknown type", "\"General\"", "\"Generic\"", 2, 11, "could not be converted" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Errors_name_the_file_line_and_column(string what, string find, string replace, int line, int column, string message)
    {
        Assert.Contains(find, Good, StringComparison.Ordinal);
        var errors = Check(Good.Replace(find, replace, StringComparison.Ordinal));

        // A second error fails the case too, which is why the "bunker without waves" replacement
        // also adds an Enemy cell: without one it would break that rule as well.
        var error = Assert.Single(errors);
        Assert.True(error.Line == line && error.Column == column && error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
        Assert.StartsWith("content/levels/Test.json:", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// `Good` is a General level without a Bunker cell, yet names in its `bunker`, `survive` and
    /// `boss` sections are still checked. The boss case uses a kind that exists, Melee, and is
    /// refused because that kind is not a boss.
    /// </summary>
    [Theory]
    [InlineData("\"bunker\": { \"waves\": [ { \"delay\": 1, \"enemies\": [ { \"enemy\": \"Meele\", \"count\": 2 } ] } ] },", "enemy kind 'Meele' is not in")]
    [InlineData("\"survive\": { \"stages\": [ { \"duration\": 5, \"enemies\": [ { \"enemy\": \"Ghost\", \"count\": 2 } ] } ] },", "enemy kind 'Ghost' is not in")]
    [InlineData("\"objects\": { \"T\": { \"enemy\": \"Dragon\" } },", "enemy kind 'Dragon' is not in")]
    [InlineData("\"boss\": { \"enemy\": \"Melee\" },", "enemy kind 'Melee' (Enemies/Melee_1) is not a boss")]
    public void Enemy_kinds_a_level_names_must_be_in_the_kind_table(string data, string message)
    {
        var errors = Check(Good.Replace("\"lighting\"", data + "\n  \"lighting\"", StringComparison.Ordinal));

        var error = Assert.Single(errors);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_and_the_campaign_data_validate()
    {
        var errors = LevelFileValidator.ValidateAll(_content.Content);

        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Without a minimum count, an empty or misplaced levels folder would pass with no errors.
        Assert.True(_content.Content.List(LevelFile.FOLDER).Count() >= 35);
    }

    [Fact]
    public void A_path_on_disk_is_validated_inside_its_content_folder()
    {
        // Only the path is passed in, so the validator has to find the content folder from it.
        var errors = LevelFileValidator.ValidatePath(Path.Combine(_content.Root, "levels", "Level_01.json"));

        Assert.Empty(errors);
        // A missing file comes back as a single error in the list, not as an exception.
        var missing = Assert.Single(LevelFileValidator.ValidatePath(Path.Combine(_content.Root, "levels", "NoSuchLevel.json")));
        Assert.Contains("not found", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// `LevelSet.Pattern` needs seven General levels and one each of bonus, survive and boss. Six
    /// General levels are one problem, but a kind with no levels at all, such as zero bonus or zero
    /// boss, is not reported.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 1, 1, 0)]
    [InlineData(6, 1, 1, 1, 1)]
    [InlineData(7, 0, 1, 1, 0)]
    [InlineData(7, 1, 1, 0, 0)]
    public void The_level_pool_must_fill_the_pattern_for_each_kind_it_has(int generals, int bonus, int survive, int boss, int problems)
    {
        var levels = new List<LevelFile>();
        void Add(int n, LevelType type)
        {
            for (var i = 0; i < n; i++)
            {
                levels.Add(LevelSet.Level($"{type}{i}", type));
            }
        }

        Add(generals, LevelType.General);
        Add(bonus, LevelType.GeneralBonus);
        Add(survive, LevelType.GeneralSurvive);
        Add(boss, LevelType.GeneralBoss);
        // Lists the first General level twice. With six of them the list holds seven General
        // entries but six different levels, and the expected problem shows that the repeat does
        // not count.
        levels.Add(levels[0]);

        Assert.Equal(problems, LocationPoolCheck.FindProblems(LevelSet.Pattern, levels).Count);
    }
}
