using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class FogPlaceTests
{
    [Theory]
    [InlineData(false, MeshKind.Plane, (int)ShaderVariant.Textured, (int)FogPlace.Folded)] // fog off: nothing passed, whatever the draw
    [InlineData(false, MeshKind.Box, (int)ShaderVariant.Flat, (int)FogPlace.Folded)]
    [InlineData(true, MeshKind.Plane, (int)ShaderVariant.Plain, (int)FogPlace.Pixel)]      // the ground keeps its fog per pixel
    [InlineData(true, MeshKind.Plane, (int)ShaderVariant.Textured, (int)FogPlace.Pixel)]
    [InlineData(true, MeshKind.Capsule, (int)ShaderVariant.Plain, (int)FogPlace.Folded)]   // a smooth colour takes the fog in
    [InlineData(true, MeshKind.Box, (int)ShaderVariant.Flat, (int)FogPlace.Factor)]        // a flat colour would fog each triangle alike
    [InlineData(true, MeshKind.Sphere, (int)ShaderVariant.Textured, (int)FogPlace.Factor)] // the texture multiplies the colour, not the fog
    public void Each_draw_takes_the_cheapest_fog_that_keeps_its_picture(bool fogOn, MeshKind kind, int variant, int expected) =>
        Assert.Equal((FogPlace)expected, RaylibRenderer.FogPlaceFor(fogOn, kind, (ShaderVariant)variant));

    [Fact]
    public void Every_form_has_its_own_place_among_the_renderers_shaders()
    {
        var indices = Enum.GetValues<ShaderVariant>().SelectMany(v => Enum.GetValues<FogPlace>().Select(f => LitShader.IndexOf(v, f))).ToList();
        Assert.Equal(Enumerable.Range(0, LitShader.FormCount), indices.Order());
    }
}
