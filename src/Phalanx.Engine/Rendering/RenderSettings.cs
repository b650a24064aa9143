namespace Phalanx.Engine.Rendering;

/// <summary>Lighting and fog of the world, set by the level's lighting settings.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 80f;

    public float FogDensity { get; set; } = 0.02f;

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Gradient;

    /// <summary>The flat ambient colour, and the sky colour of the gradient.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color AmbientEquatorColor { get; set; } = new(0.4f, 0.4f, 0.4f);

    public Color AmbientGroundColor { get; set; } = new(0.25f, 0.22f, 0.2f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Skybox colours; the skybox is a vertical gradient drawn behind everything when set.</summary>
    public Color? SkyboxTop { get; set; }

    public Color SkyboxHorizon { get; set; } = new(0.7f, 0.8f, 0.9f);

    public Color SkyboxBottom { get; set; } = new(0.5f, 0.5f, 0.55f);
}
