using Phalanx.Engine.Content;
using Phalanx.Engine.Pooling;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Perks;
using Phalanx.Game.Squad.Formation;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Core;

/// <summary>
/// Checks every settings file and every level file before the game starts, so a broken file stops the start
/// with a message naming the file and the field, instead of failing (or leaving a black window) when a
/// level first reads it. Files the main scene's managers load at start are checked by that load itself.
/// </summary>
public static class StartupContentCheck
{
    // Settings read by levels and screens, each by its own path.
    private static readonly (string Path, Type Type)[] Singles =
    [
        (RewardSettingsLevel.RESOURCE_PATH, typeof(RewardSettingsLevel)),
        (RewardSettingsSurvive.RESOURCE_PATH, typeof(RewardSettingsSurvive)),
        (BonusLevelSettings.RESOURCE_PATH, typeof(BonusLevelSettings)),
        (LevelEnemyKinds.RESOURCE_PATH, typeof(LevelEnemyKinds)),
        (TilePaletteSettings.DEFAULT_PATH, typeof(TilePaletteSettings)),
        (MaterialsStorage.RESOURCE_PATH, typeof(MaterialsStorage)),
        (PlayerPowerSettings.RESOURCE_PATH, typeof(PlayerPowerSettings)),
        (ExpSettings.RESOURCE_PATH, typeof(ExpSettings)),
        (LevelSceneSource.POOL_WARMUP, typeof(PoolWarmupSettings)),
    ];

    // Folders of settings of one type (controller templates beside them are not settings).
    private static readonly (string Folder, Type Type)[] Folders =
    [
        ("Settings/Locations/ColorSchemes", typeof(ColorSchemeSettings)),
        ("Settings/Levels/Camera", typeof(CameraFramingSettings)),
        ("Settings/Formation", typeof(CharactersAllocationSettings)),
        ("Settings/Weapons", typeof(WeaponSettings)),
        ("Settings/Upgrades", typeof(UpgradeSettings)),
        ("Settings/Store/Items", typeof(StoreItemSettings)),
    ];

    private static readonly string[] StartScenes = ["Start", GameInfo.MainScene];

    private static readonly string[] TemplateFolders =
    [
        "Templates", "Characters", "Enemies", "FX", "MapObjects", "Perks", "Projectiles", "Ragdolls", "Weapons", "UI",
    ];

    /// <summary>Every problem found, each naming its file (and field or line); empty when the content is sound.</summary>
    public static List<string> Run(ContentStore store)
    {
        var errors = new List<string>();
        void Try(string path, Action load)
        {
            try
            {
                load();
            }
            catch (ContentException e)
            {
                errors.Add(e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever a file does to its loader, the start ends with its name, never a stack trace.
                errors.Add($"{LevelFileValidator.Display(path)}: {e.Message}");
            }
        }

        foreach (var (path, type) in Singles)
        {
            if (store.Exists(path))
            {
                Try(path, () => store.LoadSettings(path, type));
            }
        }

        foreach (var (folder, type) in Folders)
        {
            foreach (var path in store.List(folder).Where(p => !p.EndsWith("Controller", StringComparison.Ordinal) && !p[(folder.Length + 1)..].Contains('/', StringComparison.Ordinal)))
            {
                Try(path, () => store.LoadSettings(path, type));
            }
        }

        // Object templates that levels instantiate on demand (enemies, map objects, effects, soldiers, ...).
        foreach (var folder in TemplateFolders)
        {
            foreach (var path in store.List(folder).Where(p => IsTemplate(store, p)))
            {
                Try(path, () => store.LoadTemplate(path));
            }
        }

        // The scenes the start opens: read now, their settings come from the cache when they are built.
        foreach (var scene in StartScenes)
        {
            if (store.Exists($"{ContentSceneSource.Folder}/{scene}"))
            {
                Try(scene, () => ContentSceneSource.Check(store, scene));
            }
        }

        foreach (var path in store.List("Settings/Lighting"))
        {
            Try(path, () => LightingSceneSettings.Load(store, path));
        }

        errors.AddRange(LevelFileValidator.ValidateAll(store).Select(e => e.ToString()));
        return errors;
    }

    // Template folders also hold clips and settings; a template is an object with components, children or a base.
    private static bool IsTemplate(ContentStore store, string path)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(store.ReadText(path), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            return root.ValueKind == System.Text.Json.JsonValueKind.Object && (root.TryGetProperty("components", out _) || root.TryGetProperty("children", out _) || root.TryGetProperty("template", out _));
        }
        catch (System.Text.Json.JsonException)
        {
            // Not readable as JSON: loading it as a template reports where.
            return true;
        }
    }
}
