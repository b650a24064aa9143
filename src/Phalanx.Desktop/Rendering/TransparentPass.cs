using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The state every see-through pass of the world draws in (billboards, ground shadows): the camera's matrix,
/// depth tested but not written, both faces; <see cref="Begin"/> saves the matrices it replaces and
/// <see cref="End"/> puts them and the state back, so the interface drawn after sees nothing changed.
/// </summary>
internal readonly struct TransparentPass
{
    private readonly Matrix4x4 _savedProjection;
    private readonly Matrix4x4 _savedModelView;

    private TransparentPass(Matrix4x4 projection, Matrix4x4 modelView)
    {
        _savedProjection = projection;
        _savedModelView = modelView;
    }

    public static TransparentPass Begin(Matrix4x4 viewProjectionGl)
    {
        Rlgl.DrawRenderBatchActive();
        var pass = new TransparentPass(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjectionGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        return pass;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    /// <summary>A white disc fading to clear at its edge, solid out to <paramref name="density"/> of the radius.</summary>
    public static Texture2D SoftDisc(float density)
    {
        var image = Raylib.GenImageGradientRadial(64, 64, density, Color.White, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
