/*
 * Copies its fog and ambient values into the world's render settings in OnCreated, then defines
 * each listed material from its DemoMaterial. The initial values below are what the world gets for
 * anything not set before OnCreated runs. A property changed after that reaches the world by no
 * path in this class.
 */
using Phalanx.Engine;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Demo;

/// <summary>Sets the demo scene's fog, ambient light and materials from the scene file.</summary>
public sealed class DemoEnvironment : Component
{
    public bool FogEnabled { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 80f;

    public float FogDensity { get; set; } = 0.02f;

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Gradient;

    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color AmbientEquatorColor { get; set; } = new(0.4f, 0.4f, 0.4f);

    public Color AmbientGroundColor { get; set; } = new(0.25f, 0.22f, 0.2f);

    public float AmbientIntensity { get; set; } = 1f;

    public DemoMaterial[] Materials { get; set; } = [];

    protected override void OnCreated()
    {
        var s = World.RenderSettings;
        s.FogEnabled = FogEnabled;
        s.FogMode = FogMode;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.FogDensity = FogDensity;
        s.AmbientMode = AmbientMode;
        s.AmbientSkyColor = AmbientSkyColor;
        s.AmbientEquatorColor = AmbientEquatorColor;
        s.AmbientGroundColor = AmbientGroundColor;
        s.AmbientIntensity = AmbientIntensity;
        // Materials are defined in array order. The default empty array defines none, while a null
        // array would throw here, after the render settings are already written.
        foreach (var m in Materials)
        {
            World.Materials.Define(m.Id, m.Color, m.MainTexture, m.Unlit);
        }
    }
}
