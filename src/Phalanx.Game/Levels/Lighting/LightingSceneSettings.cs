using System.Text.Json.Serialization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>
/// The lighting of a level scene: ambient mode, fog distances and the directional light template. In
/// content the first key is "kind" ("Gradient" or "Skybox"), naming the subclass.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(LightingSceneGradientSettings), "Gradient")]
[JsonDerivedType(typeof(LightingSceneSkyboxSettings), "Skybox")]
public abstract class LightingSceneSettings : SettingsAsset
{
    public AmbientMode AmbientMode { get; set; } = AmbientMode.Gradient;

    /// <summary>The level's directional light, created when the settings are applied.</summary>
    public Template? LightTemplate { get; set; }

    public bool FogEnabled { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    [Range(0, 10000)]
    public float FogStart { get; set; } = 20f;

    [Range(0, 10000)]
    public float FogEnd { get; set; } = 80f;

    [Range(0, 10)]
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>Sets the renderer's ambient mode and fog distances and creates the light; returns the light's object.</summary>
    public virtual SceneObject? Apply(World world)
    {
        var render = world.RenderSettings;
        render.AmbientMode = AmbientMode;
        render.FogEnabled = FogEnabled;
        render.FogMode = FogMode;
        render.FogStart = FogStart;
        render.FogEnd = FogEnd;
        render.FogDensity = FogDensity;
        return LightTemplate is null ? null : world.Instantiate(LightTemplate);
    }
}
