/*
 * Reads a controller template as JSON and returns the problems found in the campaign data it
 * refers to, each tied to a place in the template text. Validate looks for the controller
 * component first, because the prefix from TryFindController starts the JSON paths of later
 * errors. It then loads the level lists, checks their kinds, compares the locations with the names
 * in allLevels, and finally tests the pattern against the loaded levels.
 */
using System.Text.Json;
using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Progression;

namespace Phalanx.Game.Levels.Checking;

/// <summary>
/// Checks the campaign data held by the levels controller's template: every location, campaign level and
/// survive level loads and has the right kind, and the campaign levels can fill generated locations.
/// </summary>
internal static class ProgressionValidator
{
    public static List<LevelFileError> Validate(ContentStore store, string templatePath)
    {
        var display = LevelFileValidator.Display(templatePath);
        var text = store.ReadText(templatePath);
        var index = JsonPositionIndex.Build(text);
        var errors = new List<LevelFileError>();
        // Turns a JSON path such as components[2].allLevels[0] into a text position through the
        // index, so the paths built below must keep that form. LoadList and LoadReference receive
        // it as a delegate and report into the same list.
        void Error(string path, string message) => errors.Add(new LevelFileError(display, index.Find(path), message));

        // The controller element reads from this document, so the document must stay undisposed
        // until the last check is done.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!TryFindController(doc.RootElement, out var controller, out var prefix))
        {
            Error(string.Empty, "the template has no LevelsController component");
            return errors;
        }

        var pattern = DefaultPattern();
        if (controller.TryGetProperty("locationPattern", out var p))
        {
            // An unknown name becomes None instead of being dropped, so the later slots keep their
            // positions.
            pattern = p.EnumerateArray().Select(e => Enum.TryParse<LevelType>(e.GetString(), out var t) ? t : LevelType.None).ToList();
        }

        var all = LoadList(store, controller, "allLevels", prefix, Error);
        var survives = LoadList(store, controller, "surviveLevels", prefix, Error);
        for (var i = 0; i < all.Count; i++)
        {
            // The pattern does not match null, so a level that did not load is passed over here.
            if (all[i] is { Type: LevelType.Survive or LevelType.None } wrong)
            {
                Error($"{prefix}allLevels[{i}]", $"'{wrong.SceneName}' is a {wrong.Type} level, not a campaign level");
            }
        }

        for (var i = 0; i < survives.Count; i++)
        {
            if (survives[i] is { } s && s.Type != LevelType.Survive)
            {
                Error($"{prefix}surviveLevels[{i}]", $"'{s.SceneName}' is a {s.Type} level, not a Survive level");
            }
        }

        var campaignNames = new HashSet<string>(all.Where(l => l is not null).Select(l => l!.SceneName), StringComparer.Ordinal);
        if (controller.TryGetProperty("locations", out var locations))
        {
            var i = 0;
            foreach (var item in locations.EnumerateArray())
            {
                var path = item.GetString() ?? string.Empty;
                var location = LevelFileValidator.LoadReference<LocationSettings>(store, path, $"{prefix}locations[{i}]", "location", Error);
                foreach (var level in location?.Levels ?? new())
                {
                    if (!campaignNames.Contains(level.SceneName))
                    {
                        Error($"{prefix}locations[{i}]", $"location '{location!.Id}' plays '{level.SceneName}', which allLevels does not list");
                    }
                }

                // Also counts locations that did not load, so i stays the index in the template's
                // array.
                i++;
            }

            if (i == 0)
            {
                Error($"{prefix}locations", "at least one designed location is needed");
            }
        }
        else
        {
            Error(prefix.TrimEnd('.'), "the LevelsController lists no locations");
        }

        foreach (var problem in LocationPoolCheck.FindProblems(pattern, all))
        {
            // The default pattern has no place in the template, so its problems are shown at
            // allLevels instead.
            Error(controller.TryGetProperty("locationPattern", out _) ? $"{prefix}locationPattern" : $"{prefix}allLevels", problem);
        }

        return errors;
    }

    /// <summary>
    /// Ten slots, used when the template gives no pattern: the bonus level is at index 4, the
    /// survive level at 7 and the boss at 9.
    /// </summary>
    private static List<LevelType> DefaultPattern() => new()
    {
        LevelType.General, LevelType.General, LevelType.General, LevelType.General, LevelType.GeneralBonus,
        LevelType.General, LevelType.General, LevelType.GeneralSurvive, LevelType.General, LevelType.GeneralBoss,
    };

    /// <summary>
    /// Keeps one entry per array item, null where nothing was loaded, so result[3] belongs to item
    /// 3 and Validate can build error paths from the index. A missing member gives an empty list
    /// and no error.
    /// </summary>
    private static List<LevelFile?> LoadList(ContentStore store, JsonElement controller, string member, string prefix, Action<string, string> error)
    {
        var result = new List<LevelFile?>();
        if (!controller.TryGetProperty(member, out var list))
        {
            return result;
        }

        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = item.GetString() ?? string.Empty;
            result.Add(LevelFileValidator.LoadReference<LevelFile>(store, path, $"{prefix}{member}[{i}]", "level", error));
            i++;
        }

        return result;
    }

    /// <summary>
    /// Takes the first component with the matching type. If that is the third in the array, prefix
    /// becomes "components[2]." with the dot ready for a member name.
    /// </summary>
    private static bool TryFindController(JsonElement node, out JsonElement controller, out string prefix)
    {
        controller = default;
        prefix = string.Empty;
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("components", out var components))
        {
            return false;
        }

        var i = 0;
        foreach (var c in components.EnumerateArray())
        {
            if (c.TryGetProperty("type", out var type) && type.GetString() == nameof(LevelsController))
            {
                controller = c;
                prefix = $"components[{i}].";
                return true;
            }

            i++;
        }

        return false;
    }
}
