using Phalanx.Engine;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>Ambient light from three colours: sky, equator and ground.</summary>
public sealed class LightingSceneGradientSettings : LightingSceneSettings
{
    public Color SkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color EquatorColor { get; set; } = new(0.4f, 0.4f, 0.4f);

    public Color GroundColor { get; set; } = new(0.25f, 0.22f, 0.2f);

    public override SceneObject? Apply(World world)
    {
        var light = base.Apply(world);
        var render = world.RenderSettings;
        render.AmbientSkyColor = SkyColor;
        render.AmbientEquatorColor = EquatorColor;
        render.AmbientGroundColor = GroundColor;

        // A skybox left by an earlier level would still be drawn behind this one.
        render.SkyboxTop = null;
        return light;
    }
}
