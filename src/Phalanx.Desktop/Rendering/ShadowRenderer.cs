using System.Numerics;
using Phalanx.Engine.Rendering;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Blob shadows as soft discs lying flat on the ground, one batch of quads through raylib's batch: depth-tested
/// against the floor and the units, writing no depth, so a crowd's shadows cost four vertices each.
/// </summary>
internal sealed class ShadowRenderer : IDisposable
{
    private readonly Texture2D _disc;
    private readonly Texture2D _ring;

    public ShadowRenderer()
    {
        // Full strength to about half the radius, then a smooth fall to the edge: reads as a contact shadow.
        _disc = TransparentPass.SoftDisc(0.45f);
        _ring = MakeRing(64);
    }

    public void Draw(FrameCopy list, Matrix4x4 viewProjectionGl)
    {
        var shadows = list.Shadows;
        if (shadows.Count == 0)
        {
            return;
        }

        var pass = TransparentPass.Begin(viewProjectionGl);
        // Discs first, then rings over them: two runs of one texture each.
        DrawRun(shadows, _disc, ring: false);
        DrawRun(shadows, _ring, ring: true);
        pass.End();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_disc);
        Raylib.UnloadTexture(_ring);
    }

    private static void DrawRun(List<ShadowDraw> shadows, Texture2D texture, bool ring)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (s.Ring != ring)
            {
                continue;
            }

            var p = s.Position;
            var r = s.Radius;
            var c = ColorConvert.ToRaylib(s.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(p.X - r, p.Y, p.Z - r, 0, 0);
            Corner(p.X - r, p.Y, p.Z + r, 0, 1);
            Corner(p.X + r, p.Y, p.Z + r, 1, 1);
            Corner(p.X + r, p.Y, p.Z - r, 1, 0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A band from 72 % to 100 % of the radius with soft edges, drawn into an image once.
    private static unsafe Texture2D MakeRing(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - half) * (x + 0.5f - half)) + ((y + 0.5f - half) * (y + 0.5f - half))) / half;
                var a = Math.Clamp(MathF.Min((d - 0.72f) / 0.06f, (1f - d) / 0.06f), 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static void Corner(float x, float y, float z, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, z);
    }
}
