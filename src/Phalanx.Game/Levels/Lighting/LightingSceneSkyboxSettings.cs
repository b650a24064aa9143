/*
 * Writes a sky gradient's three colours and the ambient strength into the world's render settings,
 * and hands back whatever light the base settings produced.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>Ambient light taken from a skybox, which is also drawn behind the level.</summary>
public sealed class LightingSceneSkyboxSettings : LightingSceneSettings
{
    public SkyboxMaterial SkyBoxMaterial { get; set; } = new();

    [Range(0, 8)]
    public float AmbientIntensity { get; set; } = 1f;

    public override SceneObject? Apply(World world)
    {
        // The base applies first, so the sky and ambient values written below win over any it puts
        // in the same properties.
        var light = base.Apply(world);
        var render = world.RenderSettings;
        render.SkyboxTop = SkyBoxMaterial.Top;
        render.SkyboxHorizon = SkyBoxMaterial.Horizon;
        render.SkyboxBottom = SkyBoxMaterial.Bottom;
        render.AmbientIntensity = AmbientIntensity;
        return light;
    }
}
