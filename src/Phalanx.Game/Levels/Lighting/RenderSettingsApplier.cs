using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>Replaces the scene's light with the level's own lighting when the level initialises.</summary>
public sealed class RenderSettingsApplier : Component
{
    private LightingSceneSettings? _lightingSettings;

    /// <summary>Content path of the lighting, for templates; read when no settings were given in code.</summary>
    [Tunable]
    private string? _lightingSettingsPath;

    public string? LightingSettingsPath
    {
        get => _lightingSettingsPath;
        set => _lightingSettingsPath = value;
    }

    public LightingSceneSettings? LightingSettings
    {
        get => _lightingSettings;
        set => _lightingSettings = value;
    }

    /// <summary>The light object created by the last <see cref="Initialize"/>.</summary>
    public SceneObject? CreatedLight { get; private set; }

    /// <summary>Destroys the first light of the loaded scenes, then applies the lighting settings.</summary>
    public void Initialize()
    {
        var light = World.FindFirst<DirectionalLight>(includeInactive: true);
        if (light is not null)
        {
            // Deactivate at once so the old light neither draws this frame nor is found again.
            light.SceneObject.SetActive(false);
            World.Destroy(light.SceneObject);
        }

        if (_lightingSettings is null && !string.IsNullOrEmpty(_lightingSettingsPath))
        {
            _lightingSettings = LightingSceneSettings.Load(World.Content, _lightingSettingsPath);
        }

        CreatedLight = _lightingSettings?.Apply(World);
    }
}
