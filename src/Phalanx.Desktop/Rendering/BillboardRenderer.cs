/*
 * Draws a frame's billboards as textured quads that face the camera, inside one transparent pass.
 * Draw walks the copied list in order and starts a new raylib batch only when the texture changes,
 * so neighbours sharing a texture share a batch. The soft dot is created in the constructor and
 * unloaded by Dispose.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>Particles as camera-facing quads through raylib's batch, depth-tested but not writing depth.</summary>
internal sealed class BillboardRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly Texture2D _softDot;

    public BillboardRenderer(TextureCache textures)
    {
        _textures = textures;
        _softDot = TransparentPass.SoftDisc(0f);
    }

    public void Draw(FrameCopy list, Matrix4x4 viewProjectionGl)
    {
        var billboards = list.Billboards;
        if (billboards.Count == 0)
        {
            return;
        }

        var pass = TransparentPass.Begin(viewProjectionGl);

        var right = Vector3.Transform(Vector3.UnitX, list.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, list.CameraRotation);
        // uint.MaxValue means no batch is open yet, so the first quad skips Rlgl.End.
        var currentTexture = uint.MaxValue;
        for (var i = 0; i < billboards.Count; i++)
        {
            var b = billboards[i];
            var texture = b.TextureIndex < 0 ? _softDot : _textures.Get(b.TextureIndex, list.TexturePaths);
            if (texture.Id != currentTexture)
            {
                if (currentTexture != uint.MaxValue)
                {
                    Rlgl.End();
                }

                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                currentTexture = texture.Id;
            }

            var half = b.Size * 0.5f;
            // Degrees, turning the quad in the camera plane: at 90, ax becomes up * half and ay
            // becomes -right * half.
            var (sin, cos) = MathF.SinCos(b.Rotation * (MathF.PI / 180f));
            var ax = (right * cos + up * sin) * half;
            var ay = (up * cos - right * sin) * half;
            var c = ColorConvert.ToRaylib(b.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Unrotated, the corners run top left, bottom left, bottom right, top right, with v =
            // 0 at the top.
            Corner(b.Position - ax + ay, 0, 0);
            Corner(b.Position - ax - ay, 0, 1);
            Corner(b.Position + ax - ay, 1, 1);
            Corner(b.Position + ax + ay, 1, 0);
        }

        // The early return on an empty list guarantees an open batch here.
        Rlgl.End();
        Rlgl.SetTexture(0);
        pass.End();
    }

    public void Dispose() => Raylib.UnloadTexture(_softDot);

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
