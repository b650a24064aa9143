/*
 * Turns one valid level text into many broken ones by replacing a single fragment, then passes
 * each to `LevelFileValidator.ValidateLevelText`. A case succeeds when the validator returns
 * normally, reports at least one error, and some message holds the expected word. The text never
 * goes to disk, but the validator gets the shipped content, against which the paths and enemy
 * kinds in the text are checked. A separate test keeps the unbroken text valid, which gives the
 * refusals their meaning.
 */
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Checking;

/// <summary>Level files written to break the game: the check refuses each with an error naming the field, and never throws.</summary>
public sealed class HostileLevelFileTests : IDisposable
{
    /// <summary>
    /// The raw literal drops the indentation of its closing quotes, so the root brace starts at
    /// column 1 and its members are indented by two spaces. Some cases search across a line break
    /// with `\n  `, so changing this layout, or saving the source with CRLF line ends, stops their
    /// fragments from matching.
    /// </summary>
    private const string Good = """
        {
          "type": "General",
          "legend": { "#": "Wall", ".": "Floor", "S": "Start", "T": "Teleport", "a": "Enemy", "2": "AddCharacter" },
          "grid": [
            "#####",
            "#.T.#",
            "#.a.#",
            "#.2.#",
            "#.S.#",
            "#####"
          ],
          "objects": { "a": { "enemy": "Melee", "group": 1 }, "2": { "count": 2 } },
          "lighting": "Settings/Lighting/Meadow"
        }
        """;

    private readonly ContentWorld _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Cases that put a second `grid`, `legend` or `objects` before `lighting` leave the good
    /// member in place, so the name occurs twice and the bad value comes last. The counts of
    /// 2000000000 still fit a 32-bit integer (maximum 2147483647), so their refusal needs a limit
    /// and cannot rely on number overflow. The oversized grid has 6 + 600 = 606 rows, and the
    /// oversized line has 4 + 600 + 1 = 605 characters.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // label, text to find in the good file, its replacement, a word the error must hold
        { "null grid", "\"lighting\"", "\"grid\": null, \"lighting\"", "grid" },
        { "null legend", "\"lighting\"", "\"legend\": null, \"lighting\"", "legend" },
        { "null objects", "\"lighting\"", "\"objects\": null, \"lighting\"", "objects" },
        { "null legend entry", "\"T\": \"Teleport\"", "\"T\": null", "legend" },
        { "null grid line", "\"#.a.#\",", "null,", "grid" },
        { "grid of the wrong type", "\"lighting\"", "\"grid\": 5, \"lighting\"", "grid" },
        { "null parameters", "\"2\": { \"count\": 2 }", "\"2\": null", "objects" },
        { "null lighting", "\"lighting\": \"Settings/Lighting/Meadow\"", "\"lighting\": null", "lighting" },
        { "lighting of the wrong type", "\"lighting\": \"Settings/Lighting/Meadow\"", "\"lighting\": 7", "lighting" },
        { "lighting outside the content folder", "Settings/Lighting/Meadow", "../../../etc/passwd", "lighting" },
        { "absolute lighting path", "Settings/Lighting/Meadow", "/etc/passwd", "lighting" },
        { "lighting that is not lighting", "Settings/Lighting/Meadow", "Settings/Levels/TilePalette", "lighting" },
        { "palette outside the content folder", "\"lighting\"", "\"palette\": \"../content/Settings/Levels/TilePalette\", \"lighting\"", "palette" },
        { "camera outside the content folder", "\"lighting\"", "\"camera\": \"Settings/../../x\", \"lighting\"", "camera" },
        { "unknown enemy kind", "\"enemy\": \"Melee\"", "\"enemy\": \"Dragon\"", "Dragon" },
        { "enemy kind of the wrong type", "\"enemy\": \"Melee\"", "\"enemy\": 5", "enemy" },
        { "billions of soldiers", "\"count\": 2 }", "\"count\": 2000000000 }", "count" },
        { "negative soldiers", "\"count\": 2 }", "\"count\": -4 }", "count" },
        { "negative cell size", "\"type\": \"General\",", "\"type\": \"General\", \"cellSize\": -1,", "cellSize" },
        { "absurd cell size", "\"type\": \"General\",", "\"type\": \"General\", \"cellSize\": 1e30,", "cellSize" },
        { "absurd grid", "\"#####\"\n  ],", "\"#####\"," + string.Join(",", Enumerable.Repeat("\"#\"", 600)) + "\n  ],", "grid" },
        { "absurd grid line", "\"#.S.#\",", "\"#.S." + new string('.', 600) + "#\",", "grid" },
        { "null bunker waves", "\"lighting\"", "\"bunker\": { \"waves\": null }, \"lighting\"", "bunker" },
        { "null bunker wave", "\"lighting\"", "\"bunker\": { \"waves\": [ null ] }, \"lighting\"", "bunker" },
        { "null wave enemies", "\"lighting\"", "\"bunker\": { \"waves\": [ { \"delay\": 1, \"enemies\": null } ] }, \"lighting\"", "enemies" },
        { "billions of bunker enemies", "\"lighting\"", "\"bunker\": { \"waves\": [ { \"delay\": 1, \"enemies\": [ { \"enemy\": \"Melee\", \"count\": 2000000000 } ] } ] }, \"lighting\"", "count" },
        { "unknown bunker enemy", "\"lighting\"", "\"bunker\": { \"waves\": [ { \"delay\": 1, \"enemies\": [ { \"enemy\": \"Dragon\", \"count\": 2 } ] } ] }, \"lighting\"", "Dragon" },
        { "negative wave delay", "\"lighting\"", "\"bunker\": { \"waves\": [ { \"delay\": -5, \"enemies\": [ { \"enemy\": \"Melee\", \"count\": 2 } ] } ] }, \"lighting\"", "delay" },
        { "null survive stages", "\"lighting\"", "\"survive\": { \"stages\": null }, \"lighting\"", "stages" },
        { "absurd survive stage", "\"lighting\"", "\"survive\": { \"stages\": [ { \"duration\": 1e12, \"isWait\": false, \"enemies\": [ { \"enemy\": \"Melee\", \"count\": 8 } ] } ] }, \"lighting\"", "duration" },
        { "survive colour scheme outside", "\"lighting\"", "\"surviveInfo\": { \"name\": \"X\", \"colorSettings\": \"../../x\" }, \"lighting\"", "inside the content folder" },
        { "unknown type", "\"General\"", "\"Dragon\"", "type" },
        { "the root is an array", "{\n  \"type\"", "[{\n  \"type\"", "" },
        { "deeply nested value", "\"lighting\"", "\"x\": " + new string('[', 200) + new string(']', 200) + ", \"lighting\"", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_level_file_is_refused_with_an_error_naming_the_field(string label, string find, string replace, string word)
    {
        // `Replace` returns the text unchanged when it finds nothing, and the case would then fail
        // as "accepted". This assertion shows instead that the fragment no longer matches `Good`.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        // Stays null if the validator throws, which is why `thrown` is asserted before the list is
        // read.
        List<LevelFileError>? errors = null;
        var thrown = Record.Exception(() => errors = LevelFileValidator.ValidateLevelText(_content.Content, "levels/Test", Good.Replace(find, replace, StringComparison.Ordinal)));
        Assert.True(thrown is null, $"{label}: the check threw {thrown}");
        Assert.True(errors!.Count > 0, $"{label}: accepted");
        // One matching message is enough, because a broken value may lead to further errors
        // elsewhere. Case is ignored, so "grid" also matches "Grid".
        Assert.True(errors.Any(e => e.Message.Contains(word, StringComparison.OrdinalIgnoreCase)), $"{label}: {string.Join(" | ", errors)}");
    }

    /// <summary>
    /// If `Good` had an error of its own, the hostile cases could be refused for that reason and
    /// prove nothing about their replacements.
    /// </summary>
    [Fact]
    public void The_good_file_passes() => Assert.Empty(LevelFileValidator.ValidateLevelText(_content.Content, "levels/Test", Good));
}
