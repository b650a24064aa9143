using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Draws a world's draw list: sky, instanced lit meshes, blob shadows, particles, then the user interface. Must be created
/// and used while the window is open.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly GpuMesh[] _meshes = new GpuMesh[MeshBatcher.SlotCount];
    private readonly MeshBatcher _batcher = new();
    private readonly TextureCache _textures;
    private readonly BillboardRenderer _billboards;
    private readonly ShadowRenderer _shadows = new();
    private readonly UiRenderer _ui;
    private readonly Log _log;
    private bool _warnedModels;

    public RaylibRenderer(string? contentRoot, Log log)
    {
        _log = log;
        _shader = new LitShader();
        for (var k = 0; k < MeshBatcher.KindCount; k++)
        {
            for (var level = 0; level < LowPolyMeshes.LevelCount; level++)
            {
                _meshes[MeshBatcher.Slot((MeshKind)k, level)] = new GpuMesh(LowPolyMeshes.Build((MeshKind)k, level));
            }
        }

        _textures = new TextureCache(contentRoot, log);
        _billboards = new BillboardRenderer(_textures);
        Font = UiFont.Load(contentRoot is null ? null : Path.Combine(contentRoot, "fonts"), log.Warning);
        _ui = new UiRenderer(Font, _textures);
    }

    public UiFont Font { get; }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        Raylib.ClearBackground(ColorConvert.ToRaylib(list.HasCamera ? list.ClearColor : Phalanx.Engine.Rendering.Color.Black));
        if (list.HasCamera)
        {
            var settings = list.Settings;
            if (settings.SkyboxTop is { } top)
            {
                var mid = height / 2;
                Raylib.DrawRectangleGradientV(0, 0, width, mid, ColorConvert.ToRaylib(top), ColorConvert.ToRaylib(settings.SkyboxHorizon));
                Raylib.DrawRectangleGradientV(0, mid, width, height - mid, ColorConvert.ToRaylib(settings.SkyboxHorizon), ColorConvert.ToRaylib(settings.SkyboxBottom));
            }

            var viewProjection = CameraMatrices.ForGl(list, width / (float)Math.Max(1, height));
            DrawMeshes(list, viewProjection, height);
            _shadows.Draw(list, viewProjection);
            _billboards.Draw(list, viewProjection);
        }

        _ui.Draw(list);
    }

    public void Dispose()
    {
        Font.Dispose();
        _billboards.Dispose();
        _shadows.Dispose();
        _textures.Dispose();
        foreach (var m in _meshes)
        {
            m.Dispose();
        }

        _shader.Dispose();
    }

    private void DrawMeshes(DrawList list, Matrix4x4 viewProjection, int height)
    {
        var materials = list.Materials.All;
        var pixelsPerUnit = MeshBatcher.PixelsPerUnit(height, list.FieldOfView);
        _batcher.Build(list.Meshes, materials.Count, list.CameraPosition, pixelsPerUnit, viewProjection);
        if (_batcher.SkippedModels > 0 && !_warnedModels)
        {
            _warnedModels = true;
            _log.Warning("Model meshes are not drawn by this renderer yet.");
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        SetFrameUniforms(list, viewProjection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // The left-handed projection turns outward faces clockwise on screen, which OpenGL calls back faces.
        Rlgl.SetCullFace(0);
        Rlgl.ActiveTextureSlot(0);
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            var count = _batcher.Count(slot);
            if (count == 0)
            {
                continue;
            }

            var mesh = _meshes[slot];
            mesh.Upload(_batcher.Instances(slot), count);
            for (var m = 0; m < materials.Count; m++)
            {
                var (start, run) = _batcher.Run(slot, m);
                if (run == 0)
                {
                    continue;
                }

                var material = materials[m];
                var texture = material.MainTexture is null ? _textures.White : _textures.Get(list.TextureIndex(material.MainTexture), list.TexturePaths);
                Rlgl.EnableTexture(texture.Id);
                _shader.SetUnlit(material.Unlit);
                mesh.DrawInstances(start, run);
            }
        }

        Rlgl.DisableTexture();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableShader();
    }

    private void SetFrameUniforms(DrawList list, Matrix4x4 viewProjection)
    {
        var s = list.Settings;
        _shader.SetViewProjection(viewProjection);
        _shader.SetLight(Vector3.Normalize(list.LightDirection), ColorConvert.ToVector3(list.LightColor, list.LightIntensity));
        var k = s.AmbientIntensity;
        switch (s.AmbientMode)
        {
            case AmbientMode.Flat:
                var flat = ColorConvert.ToVector3(s.AmbientSkyColor, k);
                _shader.SetAmbient(flat, flat, flat);
                break;
            case AmbientMode.Skybox:
                _shader.SetAmbient(ColorConvert.ToVector3(s.SkyboxTop ?? s.AmbientSkyColor, k), ColorConvert.ToVector3(s.SkyboxHorizon, k), ColorConvert.ToVector3(s.SkyboxBottom, k));
                break;
            default:
                _shader.SetAmbient(ColorConvert.ToVector3(s.AmbientSkyColor, k), ColorConvert.ToVector3(s.AmbientEquatorColor, k), ColorConvert.ToVector3(s.AmbientGroundColor, k));
                break;
        }

        var mode = !s.FogEnabled ? 0 : s.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        _shader.SetFog(mode, ColorConvert.ToVector3(s.FogColor), s.FogStart, s.FogEnd, s.FogDensity, list.CameraPosition);
    }
}
