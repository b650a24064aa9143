/*
 * Checks how the campaign data in `LevelsController.json` is validated against the levels and
 * locations it names. The constructor builds a small content folder under the temp path with six
 * General levels, one Survive level and a location; `Check` then adds the controller text and runs
 * `ValidateAll` on a new `ContentStore`. `Dispose` deletes the folder.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Checking;

namespace Phalanx.Game.Tests.Levels.Checking;

public sealed class ProgressionValidatorTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "phalanx-campaign-" + Guid.NewGuid().ToString("N"));

    public ProgressionValidatorTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates", "Levels"));
        File.WriteAllText(Path.Combine(_root, "content.json"), "{}");
        for (var i = 0; i < 6; i++)
        {
            Write($"levels/G{i}.json", "{ \"type\": \"General\", \"grid\": [\"S\"] }");
        }

        Write("levels/Arena.json", "{ \"type\": \"Survive\", \"grid\": [\"S\"] }");
        // Lists G0 and G5, so a controller whose `allLevels` lacks G5 disagrees with this
        // location.
        Write("Location.json", "{ \"id\": \"one\", \"levels\": [\"levels/G0\", \"levels/G5\"] }");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    private List<LevelFileError> Check(string controller)
    {
        Write("Templates/Levels/LevelsController.json", controller);
        // `ValidateAll` also looks at the bare one-cell level files; the filter keeps only errors
        // placed in the controller file.
        return LevelFileValidator.ValidateAll(new ContentStore(_root)).FindAll(e => e.File.EndsWith("LevelsController.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Too_few_levels_for_the_default_pattern_are_reported_at_the_level_pool()
    {
        var errors = Check("""
            {
              "components": [
                {
                  "type": "LevelsController",
                  "locations": ["Location"],
                  "allLevels": ["levels/G0", "levels/G1", "levels/G2", "levels/G3", "levels/G4", "levels/G5"],
                  "surviveLevels": ["levels/Arena"]
                }
              ]
            }
            """);

        var error = Assert.Single(errors);
        // With no `locationPattern` in the text, the error points at the opening bracket of
        // `allLevels`: six spaces, eleven characters of quoted name, a colon and a space put it at
        // column 20.
        Assert.Equal((6, 20), (error.Line, error.Column));
        Assert.Contains("General 7 times but only 6", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Wrong_kinds_missing_levels_and_unlisted_location_levels_are_reported_where_they_are_named()
    {
        var errors = Check("""
            {
              "components": [
                {
                  "type": "LevelsController",
                  "locationPattern": ["General", "General"],
                  "locations": ["Location"],
                  "allLevels": ["levels/G0", "levels/Arena", "levels/Gone"],
                  "surviveLevels": ["levels/G1"]
                }
              ]
            }
            """);

        // The order of the errors is compared too. Only G0 counts as General here, since Arena is
        // a Survive level and Gone has no file, so a pattern asking for two falls one short.
        Assert.Equal(
            new[] { (7, 50, "does not exist"), (7, 34, "not a campaign level"), (8, 25, "not a Survive level"), (6, 21, "'G5', which allLevels does not list"), (5, 26, "General 2 times but only 1") },
            errors.Select(e => (e.Line, e.Column, Fragment(e.Message))));

        // Cuts a message down to the known fragment it contains; `First` throws if there is none.
        static string Fragment(string message) =>
            new[] { "does not exist", "not a campaign level", "not a Survive level", "'G5', which allLevels does not list", "General 2 times but only 1" }.First(message.Contains);
    }
}
