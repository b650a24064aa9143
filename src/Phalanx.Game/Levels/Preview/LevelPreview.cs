using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// Shows one level as it will look, without the rest of the game: builds its scene, applies its lighting
/// and its colour scheme (the location's that plays it, or a survive level's own) and frames the camera
/// in its play framing. Used by the desktop's level preview.
/// </summary>
public static class LevelPreview
{
    public static SceneOperation Load(World world, string sceneName)
    {
        if (!world.Content.Exists($"{LevelFile.FOLDER}/{sceneName}"))
        {
            throw new ArgumentException($"There is no level '{sceneName}' (content/{LevelFile.FOLDER}/{sceneName}.json).", nameof(sceneName));
        }

        world.Scenes.AddSource(new LevelSceneSource(world));
        NavigationSystem.Install(world);
        var op = world.Scenes.Load(sceneName, SceneLoadMode.Single);
        op.Completed += done =>
        {
            if (done.Error is not null)
            {
                return;
            }

            world.FindFirst<RenderSettingsApplier>()?.Initialize();
            ColorSchemeApplier.Apply(world, SchemeOf(world, sceneName));
            world.FindFirst<CameraController>()?.SetSettings(CameraSettingsType.Default, isImmedetely: true);
        };
        return op;
    }

    /// <summary>The colour scheme a level is played with: its location's, else its own survive scheme.</summary>
    public static ColorSchemeSettings? SchemeOf(World world, string sceneName)
    {
        var content = world.Content;
        var level = content.LoadSettings<LevelFile>($"{LevelFile.FOLDER}/{sceneName}");
        if (level.SurviveInfo?.ColorSettings is { } own)
        {
            return content.LoadSettings<ColorSchemeSettings>(own);
        }

        foreach (var path in content.List("Settings/Locations"))
        {
            if (path.Contains("/ColorSchemes/", StringComparison.Ordinal))
            {
                continue;
            }

            var location = content.LoadSettings<LocationSettings>(path);
            if (location.Levels.Exists(l => l.SceneName == sceneName))
            {
                return location.ColorSchemeSettings;
            }
        }

        return null;
    }
}
