/*
 * Loads lighting settings from content files and checks what applying them writes to the world's
 * render settings. One test uses the shipped Meadow and Glacier files; the other writes a faulty
 * file to a temporary folder and expects loading to refuse it.
 */
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Lighting;

public sealed class LightingSettingsTests : IDisposable
{
    private readonly ContentWorld _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Gradient_lighting_sets_the_three_ambient_colours_the_fog_and_creates_its_light()
    {
        var lighting = Assert.IsType<LightingSceneGradientSettings>(LightingSceneSettings.Load(_content.Content, "Settings/Lighting/Meadow"));
        // Lights the world with Glacier first, so the checks below show that Meadow takes over a
        // world already lit.
        LightingSceneSettings.Load(_content.Content, "Settings/Lighting/Glacier").Apply(_content.World);

        var light = lighting.Apply(_content.World);

        var render = _content.World.RenderSettings;
        Assert.Equal(AmbientMode.Gradient, render.AmbientMode);
        Assert.Equal((lighting.SkyColor, lighting.EquatorColor, lighting.GroundColor), (render.AmbientSkyColor, render.AmbientEquatorColor, render.AmbientGroundColor));
        Assert.Equal((true, lighting.FogStart, lighting.FogEnd), (render.FogEnabled, render.FogStart, render.FogEnd));
        Assert.Null(render.SkyboxTop);
        Assert.NotNull(light!.GetComponent<DirectionalLight>());
    }

    [Fact]
    public void Lighting_of_no_known_kind_is_refused_naming_the_field()
    {
        // The GUID gives each run its own folder, so runs at the same time do not collide.
        var folder = Path.Combine(Path.GetTempPath(), "phalanx-lighting-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "L"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "L", "Odd.json"), "{ \"kind\": \"Neon\" }");
            var store = new ContentStore(folder);

            var e = Assert.Throws<ContentException>(() => LightingSceneSettings.Load(store, "L/Odd"));

            // The exception names the faulty field, which tells a content author where to look.
            Assert.Equal("kind", e.Field);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
