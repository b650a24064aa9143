using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// Shows one whole level from above, without the rest of the game: builds its scene, applies its lighting
/// (without fog, which would hide the far end from that height) and its colour scheme (the location's that
/// plays it, or a survive level's own), and puts a <see cref="LevelPreviewOverlay"/> over it: a camera
/// straight above that fits the level left of a legend, and a badge on every enemy, pick-up, pillar,
/// chest, bunker, boss arena, teleport and the start. Used by the desktop's level preview.
/// </summary>
public static class LevelPreview
{
    public static SceneOperation Load(World world, string sceneName)
    {
        if (!world.Content.Exists($"{LevelFile.FOLDER}/{sceneName}"))
        {
            throw new ArgumentException($"There is no level '{sceneName}' (content/{LevelFile.FOLDER}/{sceneName}.json).", nameof(sceneName));
        }

        // A tour of several levels loads them one after another into the same world.
        if (world.GetService<LevelSceneSource>() is null)
        {
            var source = new LevelSceneSource(world);
            world.SetService(source);
            world.Scenes.AddSource(source);
        }

        NavigationSystem.Install(world);
        var op = world.Scenes.Load(sceneName, SceneLoadMode.Single);
        op.Completed += done =>
        {
            if (done.Error is not null)
            {
                return;
            }

            world.FindFirst<RenderSettingsApplier>()?.Initialize();
            world.RenderSettings.FogEnabled = false;
            ColorSchemeApplier.Apply(world, SchemeOf(world, sceneName));
            ShowOverhead(world);
        };
        return op;
    }

    /// <summary>Puts the overhead camera, the badges and the legend over a built level scene.</summary>
    public static LevelPreviewOverlay? ShowOverhead(World world)
    {
        if (world.FindFirst<LevelSceneData>() is not { Level: { } level, Layout: { } layout })
        {
            return null;
        }

        var settings = world.Content.Exists(LevelPreviewSettings.RESOURCE_PATH)
            ? world.Content.LoadSettings<LevelPreviewSettings>(LevelPreviewSettings.RESOURCE_PATH)
            : new LevelPreviewSettings();
        var background = world.FindFirst<CameraController>()?.Camera?.ClearColor ?? new Engine.Rendering.Color(0.2f, 0.2f, 0.25f);
        // Created in the level scene (the active one after its load), so the next level's load removes it.
        var root = world.CreateObject("LevelPreview");
        var overlay = root.AddComponent<LevelPreviewOverlay>();
        overlay.Show(level, layout, PreviewMarkers.Collect(world, level), settings, background);
        world.Log.Info($"Preview of {level.SceneName}: " + string.Join("; ", overlay.LegendLines));
        return overlay;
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
