using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Levels.Lighting;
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
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or NotSupportedException or FormatException)
            {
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

        foreach (var path in store.List("Settings/Lighting"))
        {
            Try(path, () => LightingSceneSettings.Load(store, path));
        }

        errors.AddRange(LevelFileValidator.ValidateAll(store).Select(e => e.ToString()));
        return errors;
    }
}
