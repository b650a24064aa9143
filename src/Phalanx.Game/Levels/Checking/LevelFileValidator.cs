/*
 * Turns a level file, or a whole content folder, into a list of errors with positions. ValidateAll
 * and ValidatePath pick the files, ValidateLevel reads the text and ValidateLevelText hands it to
 * Check, which runs the stages in order: parse, member checks, references, legend and objects,
 * then playability. Later stages rely on what earlier ones accepted, so Check returns early or
 * skips playability once errors exist. The helpers keep no state between calls; they report
 * through a callback that takes a JSON path, which JsonPositionIndex turns into a line and column,
 * or add to the shared error list directly.
 */
using System.Text.Json;
using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels.Checking;

/// <summary>
/// Checks level files before they ship: unknown tile symbols, tile names without a palette entry,
/// missing references, a start and goals the squad can walk to, the data each kind of level needs,
/// and that the campaign's level pool can fill generated locations. Every error names the file, line
/// and column.
/// </summary>
public static class LevelFileValidator
{
    /// <summary>The template that holds the campaign's designer data.</summary>
    public const string CONTROLLER_TEMPLATE = "Templates/Levels/LevelsController";

    /// <summary>
    /// Together with Pillar, which CheckPlayability adds, these are the tiles the squad must be
    /// able to reach from Start.
    /// </summary>
    private static readonly string[] GoalTiles = { TileNames.Teleport, TileNames.Bunker, TileNames.BossArena };

    /// <summary>Every level file under levels/, then the campaign data.</summary>
    public static List<LevelFileError> ValidateAll(ContentStore store)
    {
        var errors = new List<LevelFileError>();
        foreach (var path in store.List(LevelFile.FOLDER))
        {
            errors.AddRange(ValidateLevel(store, path));
        }

        // A store without the controller template is accepted: the campaign checks are skipped and
        // no error is added.
        if (store.Exists(CONTROLLER_TEMPLATE))
        {
            try
            {
                errors.AddRange(ProgressionValidator.Validate(store, CONTROLLER_TEMPLATE));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ContentException or FormatException or KeyNotFoundException or ArgumentException)
            {
                // Members of the wrong JSON type (a number where a list or a name belongs) and broken JSON.
                errors.Add(new LevelFileError(Display(CONTROLLER_TEMPLATE), TextPosition.Start, $"the campaign data cannot be read: {e.Message}"));
            }
        }

        return errors;
    }

    /// <summary>
    /// For authoring tools: a level file or a folder on disk (inside a content folder), or a level's
    /// resource path ("levels/NAME"); a folder validates every level file below it.
    /// </summary>
    public static List<LevelFileError> ValidatePath(string path, ContentStore? store = null)
    {
        var full = Path.GetFullPath(path);
        if (store is null)
        {
            // Palettes name element templates, and templates are read by a world.
            var root = FindContentRoot(full) ?? ContentStore.FindDefaultRoot();
            if (root is null)
            {
                return new() { new LevelFileError(path, TextPosition.Start, "no content folder (with content.json) contains this path") };
            }

            // The world lives only for the nested call. The errors are a finished list by the time
            // it is disposed, so nothing is read from its store afterwards.
            using var world = new Phalanx.Engine.World(new Phalanx.Engine.WorldOptions { ContentRoot = root, Seed = 1, ComponentAssemblies = [typeof(LevelFile).Assembly] });
            return ValidatePath(path, world.Content);
        }

        if (store.Root is null)
        {
            return new() { new LevelFileError(path, TextPosition.Start, "no content folder (with content.json) contains this path") };
        }

        if (Directory.Exists(full))
        {
            // Trailing separators are removed on both sides because the comparison is by text:
            // "content/levels/" would otherwise not equal the combined path, and the campaign data
            // would go unchecked.
            var folder = Path.TrimEndingDirectorySeparator(full);
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(store.Root));
            if (folder == root || folder == Path.Combine(root, LevelFile.FOLDER))
            {
                // The whole level folder: the campaign data that names its files is checked with it.
                return ValidateAll(store);
            }

            var errors = new List<LevelFileError>();
            foreach (var file in Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                errors.AddRange(ValidateLevel(store, ResourcePathOf(store, file)));
            }

            return errors;
        }

        // A rooted path or one ending in .json counts as a disk path even when no such file
        // exists, so it gets the folder check below and is then turned into a resource path. A
        // relative "levels/NAME" without an extension is used as a resource path directly.
        var onDisk = File.Exists(full) || Path.IsPathRooted(path) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        if (onDisk && Path.GetRelativePath(store.Root, full).StartsWith("..", StringComparison.Ordinal))
        {
            return new() { new LevelFileError(path, TextPosition.Start, $"is not inside the content folder {store.Root}") };
        }

        var resource = onDisk ? ResourcePathOf(store, full) : path.Replace('\\', '/');
        return ValidateLevel(store, resource);
    }

    public static List<LevelFileError> ValidateLevel(ContentStore store, string resourcePath)
    {
        var display = Display(resourcePath);
        string text;
        try
        {
            text = store.ReadText(resourcePath);
        }
        catch (ContentException e)
        {
            return new() { new LevelFileError(display, TextPosition.Start, e.Problem) };
        }

        return ValidateLevelText(store, resourcePath, text);
    }

    /// <summary>
    /// Checks a level's text as if it were the file at <paramref name="resourcePath"/>. Never throws on any
    /// text: whatever a file holds comes back as errors.
    /// </summary>
    public static List<LevelFileError> ValidateLevelText(ContentStore store, string resourcePath, string text)
    {
        try
        {
            return Check(store, resourcePath, text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A safety net: each known fault has its own message; this one still names the file.
            return new() { new LevelFileError(Display(resourcePath), TextPosition.Start, $"the file cannot be checked: {e.Message}") };
        }
    }

    private static List<LevelFileError> Check(ContentStore store, string resourcePath, string text)
    {
        var display = Display(resourcePath);
        var errors = new List<LevelFileError>();
        var index = JsonPositionIndex.Build(text);
        void Error(string path, string message) => errors.Add(new LevelFileError(display, index.Find(path), message));

        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(text, store.JsonOptions);
        }
        catch (JsonException e)
        {
            var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.TrimStart('$', '.');
            var at = path is not null && index.TryFind(path, out var p) ? p : new TextPosition((int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
            errors.Add(new LevelFileError(display, at, (path is null ? string.Empty : $"'{path}': ") + CleanJsonMessage(e)));
            return errors;
        }
        catch (ContentException e)
        {
            errors.Add(new LevelFileError(display, TextPosition.Start, e.Message));
            return errors;
        }

        if (level is null)
        {
            Error(string.Empty, "the file is empty");
            return errors;
        }

        level.SetSceneNameEditor(resourcePath[(resourcePath.LastIndexOf('/') + 1)..]);
        var validation = new ContentValidation(display);
        ObjectValidator.Validate(level, validation);
        foreach (var (field, problem) in validation.Errors)
        {
            Error(field, $"'{field}' {problem}");
        }

        if (validation.Errors.Count > 0)
        {
            // The checks below rely on what the member checks just refused (lists, legend, caps).
            return errors;
        }

        // When the level names no palette the default is loaded, and the field is left empty so
        // that a failure points at the root value, as the text holds no palette name to point at.
        var palette = LoadReference<TilePaletteSettings>(store, level.Palette ?? TilePaletteSettings.DEFAULT_PATH, level.Palette is null ? string.Empty : "palette", "tile palette", Error);
        CheckReference(store, level.Lighting, "lighting", "lighting settings", required: true, Error, p => LightingSceneSettings.Load(store, p));
        CheckReference<CameraFramingSettings>(store, level.Camera, "camera", "camera framings", required: false, Error);
        CheckReference<ColorSchemeSettings>(store, level.SurviveInfo?.ColorSettings, "surviveInfo.colorSettings", "colour scheme", required: false, Error);
        if (palette is null)
        {
            return errors;
        }

        CheckLegendAndGrid(level, palette, index, display, errors);
        CheckObjects(level, Error);
        CheckEnemyKinds(store, level, Error);
        // The layout is built only from a level without errors. One bad reference or enemy kind
        // therefore holds back the playability errors, which appear once it is corrected.
        if (errors.Count == 0)
        {
            CheckPlayability(new LevelLayout(level, palette), index, display, errors, Error);
        }

        return errors;
    }

    internal static string Display(string resourcePath) =>
        "content/" + (resourcePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? resourcePath : resourcePath + ".json");

    /// <summary>
    /// Returns the loaded settings, or null after one reported error in each of three cases: a path
    /// the store refuses, a path with nothing behind it, and content that does not load. Callers
    /// can therefore treat such a null as already reported. Only ContentException is translated;
    /// other exceptions pass to the caller. A load function replaces store.LoadSettings for types
    /// that have their own loader.
    /// </summary>
    internal static T? LoadReference<T>(ContentStore store, string path, string field, string what, Action<string, string> error, Func<string, T>? load = null)
        where T : class
    {
        bool exists;
        try
        {
            exists = store.Exists(path);
        }
        catch (ContentException)
        {
            error(field, $"{what} '{path}' is not a path inside the content folder");
            return null;
        }

        if (!exists)
        {
            error(field, $"{what} '{path}' does not exist");
            return null;
        }

        try
        {
            return load is null ? store.LoadSettings<T>(path) : load(path);
        }
        catch (ContentException e)
        {
            error(field, $"{what} '{path}' cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Loads the settings only to prove that they can be used and drops the result. A blank path
    /// counts as not given, which is an error just for a required reference.
    /// </summary>
    private static void CheckReference<T>(ContentStore store, string? path, string field, string what, bool required, Action<string, string> error, Func<string, T>? load = null)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            if (required)
            {
                error(field, $"a level needs {what} (\"{field}\": \"Settings/...\")");
            }

            return;
        }

        LoadReference(store, path, field, what, error, load);
    }

    private static void CheckLegendAndGrid(LevelFile level, TilePaletteSettings palette, JsonPositionIndex index, string display, List<LevelFileError> errors)
    {
        foreach (var (symbol, name) in level.Legend)
        {
            if (palette.Find(name) is null)
            {
                errors.Add(new LevelFileError(display, index.Find($"legend.{symbol}"), $"unknown tile '{name}' (the palette has {string.Join(", ", palette.MapItems.Select(i => i.Name))})"));
            }
        }

        // Cells are looked up by character. Empty cells need no legend entry, and each unknown
        // cell gets its own error, so a symbol used five times is reported five times.
        var legend = level.LegendBySymbol();
        for (var line = 0; line < level.Grid.Count; line++)
        {
            var row = level.Grid[line];
            for (var x = 0; x < row.Length; x++)
            {
                if (row[x] != TileMap.EMPTY && !legend.ContainsKey(row[x]))
                {
                    errors.Add(new LevelFileError(display, CellPosition(index, line, x), $"unknown tile symbol '{row[x]}': the legend has no entry for it"));
                }
            }
        }
    }

    // Caps of the per-cell parameters, far above the shipped levels (counts up to 3, groups up to 6).
    private const int MaxPickUpCount = 100;
    private const int MaxGroup = 1000;

    /// <summary>
    /// Checks that enemy names used in object parameters, bunker waves, survive stages and boss
    /// data exist in the shared kinds file. If that file cannot be loaded, the error has no field
    /// in the level to point at and goes to the root value, and the names are left unchecked.
    /// </summary>
    private static void CheckEnemyKinds(ContentStore store, LevelFile level, Action<string, string> error)
    {
        var kinds = LoadReference<LevelEnemyKinds>(store, LevelEnemyKinds.RESOURCE_PATH, string.Empty, "enemy kinds", error);
        if (kinds is null)
        {
            return;
        }

        void Check(string? kind, string field)
        {
            if (kind is not null && !kinds.Kinds.ContainsKey(kind))
            {
                error(field, $"'{field}': enemy kind '{kind}' is not in {LevelEnemyKinds.RESOURCE_PATH} ({string.Join(", ", kinds.Kinds.Keys.Order(StringComparer.Ordinal))})");
            }
        }

        foreach (var (key, values) in level.Objects)
        {
            if (values.TryGetValue(LevelEnemySpawn.KIND_KEY, out var kind))
            {
                // The parameter is raw JSON, so its kind must be tested before GetString, which
                // throws on a number or an object. An explicit null is refused here as well.
                if (kind.ValueKind != System.Text.Json.JsonValueKind.String)
                {
                    error($"objects.{key}.{LevelEnemySpawn.KIND_KEY}", $"'objects.{key}.{LevelEnemySpawn.KIND_KEY}' must be the name of an enemy kind");
                }
                else
                {
                    Check(kind.GetString(), $"objects.{key}.{LevelEnemySpawn.KIND_KEY}");
                }
            }
        }

        // An absent section becomes an empty list, so its loop does nothing. The indexes rebuild
        // the path under which the scanner recorded the name, such as
        // "bunker.waves[0].enemies[1].enemy".
        var waves = level.Bunker?.Waves ?? new List<LevelBunkerWave>();
        for (var w = 0; w < waves.Count; w++)
        {
            for (var e = 0; e < waves[w].Enemies.Count; e++)
            {
                Check(waves[w].Enemies[e].Enemy, $"bunker.waves[{w}].enemies[{e}].enemy");
            }
        }

        var stages = level.Survive?.Stages ?? new List<LevelSurviveStage>();
        for (var st = 0; st < stages.Count; st++)
        {
            for (var e = 0; e < stages[st].Enemies.Count; e++)
            {
                Check(stages[st].Enemies[e].Enemy, $"survive.stages[{st}].enemies[{e}].enemy");
            }
        }

        var start = level.Survive?.StartStage ?? new List<LevelEnemyEntry>();
        for (var e = 0; e < start.Count; e++)
        {
            Check(start[e].Enemy, $"survive.startStage[{e}].enemy");
        }

        if (level.Boss is { Enemy.Length: > 0 } boss)
        {
            Check(boss.Enemy, "boss.enemy");
            // An unknown kind fails this lookup and so gets just the error from Check; a known one
            // must also carry the EnemyBoss component.
            if (kinds.Kinds.TryGetValue(boss.Enemy, out var template) && template is not null && !template.HasComponent<Phalanx.Game.Enemies.Bosses.EnemyBoss>())
            {
                error("boss.enemy", $"'boss.enemy': enemy kind '{boss.Enemy}' ({template.Path}) is not a boss");
            }
        }
    }

    private static void CheckObjects(LevelFile level, Action<string, string> error)
    {
        foreach (var (key, values) in level.Objects)
        {
            if (values is null)
            {
                error($"objects.{key}", $"'objects.{key}' is null; parameters are an object");
                continue;
            }

            CheckWhole(values, "count", 1, MaxPickUpCount, $"objects.{key}", error);
            CheckWhole(values, LevelEnemySpawn.GROUP_KEY, 0, MaxGroup, $"objects.{key}", error);
        }

        // A key may be a symbol or a tile name of the legend. Names are compared ordinally, so a
        // tile name in a different case does not match.
        var names = new HashSet<string>(level.Legend.Values, StringComparer.Ordinal);
        foreach (var key in level.Objects.Keys)
        {
            if (!level.Legend.ContainsKey(key) && !names.Contains(key))
            {
                error($"objects.{key}", $"parameters for '{key}', which is neither a legend symbol nor a tile name of the legend");
            }
        }
    }

    /// <summary>
    /// An absent parameter is accepted. The kind test must come first because TryGetInt32 throws on
    /// anything but a number; it returns false for a fraction or an overflow. For count, with the
    /// range 1 to 100, 3 passes, while 0, 2.5 and "3" are refused.
    /// </summary>
    private static void CheckWhole(Dictionary<string, System.Text.Json.JsonElement> values, string name, int min, int max, string field, Action<string, string> error)
    {
        if (values.TryGetValue(name, out var value) && (value.ValueKind != System.Text.Json.JsonValueKind.Number || !value.TryGetInt32(out var n) || n < min || n > max))
        {
            error($"{field}.{name}", $"'{field}.{name}' must be a whole number from {min} to {max} (is {value.GetRawText()})");
        }
    }

    private static void CheckPlayability(LevelLayout layout, JsonPositionIndex index, string display, List<LevelFileError> errors, Action<string, string> error)
    {
        var level = layout.Level;
        // A tile knows its map row, while the index is keyed by the line of the grid text, so
        // LineOfRow converts between them.
        TextPosition At(TileInfo t) => CellPosition(index, layout.Map.LineOfRow(t.Row), t.Column);

        // A missing or unwalkable Start ends the checks, because reachability is measured from it.
        // Extra Start cells are only reported, and the first in the list is used.
        var starts = layout.TilesNamed(TileNames.Start);
        if (starts.Count == 0)
        {
            error("grid", "the grid has no Start cell for the squad");
            return;
        }

        foreach (var extra in starts.Skip(1))
        {
            errors.Add(new LevelFileError(display, At(extra), "a second Start cell; the squad starts at one place"));
        }

        var start = starts[0];
        if (!layout.Mask.Walkable[start.Column, start.Row])
        {
            errors.Add(new LevelFileError(display, At(start), "the Start cell is not walkable in the palette"));
            return;
        }

        var reachable = layout.Reachable(start.Column, start.Row);
        var goals = layout.Map.GetActiveTiles().FindAll(t => GoalTiles.Contains(t.Name) || t.Name == TileNames.Pillar);
        // Each goal must be reachable on its own: with two teleports, a route to one does not
        // excuse the other.
        foreach (var goal in goals)
        {
            if (!reachable[goal.Column, goal.Row] && !IsNextToReachable(layout, reachable, goal))
            {
                errors.Add(new LevelFileError(display, At(goal), $"the {goal.Name} cannot be reached from the Start cell"));
            }
        }

        // Looks only among the collected goals, so it answers for Teleport, Bunker, BossArena and
        // Pillar but would be false for other tiles; the Enemy test below asks the layout instead.
        // An unreachable goal still counts as present.
        bool Has(string name) => goals.Exists(g => g.Name == name);
        // Types without a case here get no demands of their own. GeneralSurvive and Survive share
        // one, and the inner type test limits surviveInfo to Survive.
        switch (level.Type)
        {
            case LevelType.General:
                if (!Has(TileNames.Teleport) && !Has(TileNames.Bunker))
                {
                    error("grid", "a General level ends at a Teleport or a Bunker; the grid has neither");
                }

                break;
            case LevelType.GeneralBoss:
                if (!Has(TileNames.BossArena))
                {
                    error("grid", "a GeneralBoss level needs a BossArena cell");
                }

                if (level.Boss is null)
                {
                    error("type", "a GeneralBoss level needs \"boss\" data");
                }

                break;
            case LevelType.GeneralBonus:
                if (!Has(TileNames.Pillar))
                {
                    error("grid", "a GeneralBonus level needs at least one Pillar cell");
                }

                break;
            case LevelType.GeneralSurvive:
            case LevelType.Survive:
                if (level.Survive is null)
                {
                    error("type", $"a {level.Type} level needs \"survive\" stages");
                }

                if (level.Type == LevelType.Survive && level.SurviveInfo is null)
                {
                    error("type", "a Survive level needs \"surviveInfo\" (name and rewards)");
                }

                break;
        }

        if (Has(TileNames.Bunker) && (level.Bunker is null || level.Bunker.Waves.Count == 0))
        {
            error("grid", "the grid has a Bunker but the level has no \"bunker\" waves");
        }

        // A bunker or a boss arena opens when a death leaves no enemy standing: with none placed it never opens
        // and the level cannot be finished.
        if ((Has(TileNames.Bunker) || Has(TileNames.BossArena)) && layout.TilesNamed(TileNames.Enemy).Count == 0)
        {
            error("grid", "a Bunker or BossArena opens once the enemies before it are dead; the grid has no Enemy cell");
        }
    }

    // Pillars and arenas may be solid; they count as reached when the squad can stand beside them.
    private static bool IsNextToReachable(LevelLayout layout, bool[,] reachable, TileInfo tile)
    {
        // A walkable goal has to be in the reachable set itself; standing beside it is not enough.
        if (layout.Mask.Walkable[tile.Column, tile.Row])
        {
            return false;
        }

        // Only the four sides count, not diagonals. Contains must come before the array access:
        // for a tile in column 0 the left neighbour is x = -1. A solid Pillar at (4, 2) counts as
        // reached when (3, 2) is.
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            int x = tile.Column + dx, y = tile.Row + dy;
            if (layout.Map.Contains(x, y) && reachable[x, y])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Uses TryFind for the row because Find could return a parent's position, and adding a column
    /// offset to that would point at unrelated text. With the row's quote at column 5, cell 3 is at
    /// 5 + 1 + 3 = 9.
    /// </summary>
    private static TextPosition CellPosition(JsonPositionIndex index, int line, int column)
    {
        // The row's string starts at its opening quote; grid rows hold no escapes, so characters map to columns.
        return index.TryFind($"grid[{line}]", out var p) ? new TextPosition(p.Line, p.Column + 1 + column) : index.Find("grid");
    }

    /// <summary>
    /// Gives the path relative to the root with forward slashes and no .json ending, so
    /// "levels\NAME.json" becomes "levels/NAME". The caller must have made sure that store.Root is
    /// set.
    /// </summary>
    private static string ResourcePathOf(ContentStore store, string file)
    {
        var relative = Path.GetRelativePath(store.Root!, file).Replace('\\', '/');
        return relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? relative[..^5] : relative;
    }

    /// <summary>
    /// Walks up from the folder itself, or from the folder holding the file, to the nearest one
    /// with a content.json. Null means the top was reached without finding one. The path need not
    /// exist.
    /// </summary>
    private static string? FindContentRoot(string path)
    {
        for (var dir = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path).Directory; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content.json")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>
    /// System.Text.Json appends path and line details to its message, starting with " Path:". They
    /// are cut off because the error already carries a position.
    /// </summary>
    private static string CleanJsonMessage(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
