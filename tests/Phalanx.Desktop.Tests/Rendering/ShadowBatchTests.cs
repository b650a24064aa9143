using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class ShadowBatchTests
{
    // A camera at the origin looking along +z, 60 degrees high, square, seeing from 0.3 to 100, with GL's depth.
    private static readonly Matrix4x4 View = CameraMatrices.ViewProjection(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f, 1f) * new Matrix4x4(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private static ShadowDraw Shadow(float x, float z, float radius = 0.5f, bool ring = false, float alpha = 0.45f) => new()
    {
        Position = new Vector3(x, -1f, z),
        Radius = radius,
        Color = new Color(0, 0, 0, alpha),
        Ring = ring,
    };

    [Theory]
    [InlineData(0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, -10f, 0.5f, false)]   // behind the camera
    [InlineData(40f, 10f, 0.5f, false)]   // far off to the right
    [InlineData(0f, 200f, 0.5f, false)]   // beyond the far plane
    [InlineData(6.2f, 10f, 0.5f, true)]   // centre just outside the right edge, but the disc reaches in
    [InlineData(6.2f, 10f, 0.05f, false)] // the same place, too small to reach in
    [InlineData(40f, 10f, 60f, true)]     // a wide mark whose centre is off screen
    public void A_shadow_is_kept_when_its_disc_reaches_into_the_view(float x, float z, float radius, bool kept)
    {
        var batch = new ShadowBatch();
        batch.Build([Shadow(x, z, radius), Shadow(x, z, radius, ring: true)], View);
        Assert.Equal(kept ? 1 : 0, batch.DiscCount);
        Assert.Equal(kept ? 1 : 0, batch.RingCount);
        Assert.Equal(kept ? 0 : 2, batch.Culled);
    }

    [Fact]
    public void The_batch_holds_exactly_the_visible_shadows_discs_and_rings_apart_each_in_draw_order()
    {
        List<ShadowDraw> shadows =
        [
            Shadow(-1f, 5f),
            Shadow(0f, -5f),                 // behind
            Shadow(1f, 6f, ring: true),
            Shadow(2f, 7f),
            Shadow(0f, 8f, alpha: 0f),       // draws nothing
            Shadow(50f, 9f, ring: true),     // off to the right
            Shadow(-2f, 10f, ring: true),
            Shadow(0f, 11f, radius: 0f),     // no size
        ];
        var batch = new ShadowBatch();
        batch.Build(shadows, View);

        Assert.Equal([new Vector4(-1f, -1f, 5f, 0.5f), new Vector4(2f, -1f, 7f, 0.5f)], batch.Discs.Take(batch.DiscCount).Select(s => s.Disc));
        Assert.Equal([new Vector4(1f, -1f, 6f, 0.5f), new Vector4(-2f, -1f, 10f, 0.5f)], batch.Rings.Take(batch.RingCount).Select(s => s.Disc));
        Assert.Equal(4, batch.Culled);

        // The colour reaches the screen in bytes, as it always did.
        Assert.Equal(new Raylib_cs.Color(0, 0, 0, 115), batch.Discs[0].Color);

        // Without a camera every shadow that draws anything is kept; the next frame starts afresh.
        batch.Build(shadows, null);
        Assert.Equal((3, 3, 2), (batch.DiscCount, batch.RingCount, batch.Culled));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var shadows = Enumerable.Range(0, 500).Select(i => Shadow(((i % 10) * 0.2f) - 1f, 5 + (i / 10), ring: i % 7 == 0)).ToList();
        var batch = new ShadowBatch();
        batch.Build(shadows, View);
        Assert.Equal(0, AllocationProbe.FewestBytes(3, () => batch.Build(shadows, View)));
        Assert.Equal(500, batch.DiscCount + batch.RingCount);
    }

    [Fact]
    public void The_shape_covers_the_whole_circle_that_the_fade_leaves_visible()
    {
        var square = ShadowRenderer.Square();
        foreach (var p in Circle(1f).Concat(Circle(ShadowRenderer.RingFrom)).Concat(Circle(ShadowRenderer.DiscSolidTo)).Append(Vector2.Zero))
        {
            Assert.True(Covers(square, p), $"{p} is not covered");
        }

        Assert.Equal(2, square.Indices.Count / 3);
    }

    private static IEnumerable<Vector2> Circle(float radius) =>
        Enumerable.Range(0, 360).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 180f), MathF.Sin(i * MathF.PI / 180f)) * radius * 0.9999f);

    private static bool Covers(MeshData mesh, Vector2 p)
    {
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (Flat(mesh, i), Flat(mesh, i + 1), Flat(mesh, i + 2));
            var (d1, d2, d3) = (Cross(b - a, p - a), Cross(c - b, p - b), Cross(a - c, p - c));
            var negative = d1 < 0 || d2 < 0 || d3 < 0;
            var positive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(negative && positive))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Flat(MeshData mesh, int index)
    {
        var p = mesh.Positions[mesh.Indices[index]];
        return new Vector2(p.X, p.Z);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
