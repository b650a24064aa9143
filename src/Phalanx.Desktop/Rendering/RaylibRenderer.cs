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
    private readonly LitShader[] _shaders = new LitShader[LitShader.FormCount];
    private readonly GpuMesh[] _meshes = new GpuMesh[MeshBatcher.SlotCount];
    private readonly GpuMesh[] _plainMeshes = new GpuMesh[MeshBatcher.SlotCount];
    private readonly InstanceBuffer[] _instances = new InstanceBuffer[MeshBatcher.SlotCount];
    private readonly int[] _shaderFrame = new int[LitShader.FormCount];
    private readonly int[] _shaderUnlit = new int[LitShader.FormCount];

    // About a quarter of a 1,000-enemy crowd's triangles (measured against no flush and against a third of this).
    private const int FlushEveryTriangles = 15000;

    private int _frame;
    private readonly MeshBatcher _batcher;
    private readonly TextureCache _textures;
    private readonly BillboardRenderer _billboards;
    private readonly ShadowRenderer _shadows = new();
    private readonly ShadowBatch _shadowBatch = new();
    private readonly UiRenderer _ui;
    private readonly Log _log;
    private readonly FrameCopy _frameCopy = new();
    private bool _warnedModels;
    private int _width;
    private int _height;
    private Matrix4x4 _viewProjection;

    public RaylibRenderer(string? contentRoot, Log log, MeshDetailSettings? detail = null)
    {
        _log = log;
        _batcher = new MeshBatcher(detail);
        foreach (var variant in Enum.GetValues<ShaderVariant>())
        {
            foreach (var fog in Enum.GetValues<FogPlace>())
            {
                var shader = new LitShader(variant, fog);
                _shaders[shader.Index] = shader;
            }
        }

        // Plain-coloured boxes share their corners and draw flat (a third of the vertices); every other mesh is
        // the same with or without a texture.
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            var kind = MeshBatcher.KindOf(slot);
            var facing = MeshBatcher.FacingOf(slot);
            _meshes[slot] = new GpuMesh(LowPolyMeshes.Build(kind, MeshBatcher.LevelOf(slot), facing));
            _plainMeshes[slot] = kind == MeshKind.Box ? new GpuMesh(LowPolyMeshes.FlatBox(facing)) : _meshes[slot];
            _instances[slot] = new InstanceBuffer();
        }

        _textures = new TextureCache(contentRoot, log);
        _billboards = new BillboardRenderer(_textures);
        Font = UiFont.Load(contentRoot is null ? null : Path.Combine(contentRoot, "fonts"), log.Warning);
        _ui = new UiRenderer(Font, _textures);
    }

    public UiFont Font { get; }

    /// <summary>Whether the content folder's textures are all uploaded (the game keeps its loading cover up until then).</summary>
    public ITextureUploads TextureUploads => _textures;

    /// <summary>On the window's thread before each step, while the world stands still.</summary>
    public void BeforeStep() => _textures.PublishReady();

    /// <summary>Draws one frame between BeginDrawing and EndDrawing: <see cref="Prepare"/> then <see cref="Submit"/>.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        Prepare(list, width, height);
        Submit();
    }

    /// <summary>
    /// Copies what the frame needs from the draw list, touching no GL: once it returns, the world may step on while
    /// <see cref="Submit"/> batches the copy and hands the frame to GL.
    /// </summary>
    public void Prepare(DrawList list, int width, int height)
    {
        _width = width;
        _height = height;
        _frameCopy.CopyFrom(list);
    }

    /// <summary>Draws the prepared frame between BeginDrawing and EndDrawing; reads nothing of the world.</summary>
    public void Submit()
    {
        var list = _frameCopy;
        var (width, height) = (_width, _height);
        if (list.HasCamera)
        {
            // Batching reads only the copy, so it runs beside the world's next step rather than before it.
            _viewProjection = CameraMatrices.ForGl(list, width / (float)Math.Max(1, height));
            _batcher.Build(list.Meshes, list.MaterialCount, list.CameraPosition, MeshBatcher.PixelsPerUnit(height, list.FieldOfView), _viewProjection);
            _shadowBatch.Build(list.Shadows, _viewProjection);
        }

        _textures.UploadAhead();
        Raylib.ClearBackground(ColorConvert.ToRaylib(list.HasCamera ? list.ClearColor : Phalanx.Engine.Rendering.Color.Black));
        if (list.HasCamera)
        {
            var settings = list.Settings;
            if (settings.SkyboxTop is { } top)
            {
                var mid = height / 2;

                // The sky covers the whole window: when its colours are opaque it is drawn without blending, the
                // same picture without the rasteriser reading every pixel back.
                var opaque = top.A >= 1f && settings.SkyboxHorizon.A >= 1f && settings.SkyboxBottom.A >= 1f;
                if (opaque)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                }

                Raylib.DrawRectangleGradientV(0, 0, width, mid, ColorConvert.ToRaylib(top), ColorConvert.ToRaylib(settings.SkyboxHorizon));
                Raylib.DrawRectangleGradientV(0, mid, width, height - mid, ColorConvert.ToRaylib(settings.SkyboxHorizon), ColorConvert.ToRaylib(settings.SkyboxBottom));
                if (opaque)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                }
            }

            DrawMeshes(list, _viewProjection);
            _shadows.Draw(_shadowBatch, _viewProjection);
            _billboards.Draw(list, _viewProjection);
        }

        _ui.Draw(list);
    }

    public void Dispose()
    {
        Font.Dispose();
        _billboards.Dispose();
        _shadows.Dispose();
        _textures.Dispose();
        foreach (var m in _meshes.Concat(_plainMeshes).Distinct())
        {
            m.Dispose();
        }

        foreach (var b in _instances)
        {
            b.Dispose();
        }

        foreach (var s in _shaders)
        {
            s.Dispose();
        }
    }

    private void DrawMeshes(FrameCopy list, Matrix4x4 viewProjection)
    {
        if (_batcher.SkippedModels > 0 && !_warnedModels)
        {
            _warnedModels = true;
            _log.Warning("Model meshes are not drawn by this renderer yet.");
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // The left-handed projection turns outward faces clockwise on screen, which OpenGL calls back faces.
        Rlgl.SetCullFace(0);
        Rlgl.ActiveTextureSlot(0);
        _frame++;
        LitShader? bound = null;
        var blending = true;
        var sinceFlush = 0;
        var fog = list.Settings.FogEnabled;
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            var count = _batcher.Count(slot);
            if (count == 0)
            {
                continue;
            }

            var instances = _instances[slot];
            instances.Upload(_batcher.Instances(slot), count);
            var kind = MeshBatcher.KindOf(slot);
            var flat = kind == MeshKind.Box;
            for (var m = 0; m < list.MaterialCount; m++)
            {
                var (start, run) = _batcher.Run(slot, m);
                if (run == 0)
                {
                    continue;
                }

                var textureIndex = list.MaterialTextures[m];
                var textured = textureIndex >= 0;
                var variant = textured ? ShaderVariant.Textured : flat ? ShaderVariant.Flat : ShaderVariant.Plain;
                var shader = _shaders[LitShader.IndexOf(variant, FogPlaceFor(fog, kind, variant))];
                if (shader != bound)
                {
                    bound = shader;
                    Use(shader, list, viewProjection);
                }

                SetUnlit(shader, list.MaterialUnlit[m]);

                // Blending costs the rasteriser a read of every covered pixel; a run of opaque plain colours gives
                // the same picture without it. A texture may hold see-through texels, so textured runs blend.
                var blend = textured || _batcher.IsSeeThrough(slot, m);
                if (blend != blending)
                {
                    blending = blend;
                    if (blend)
                    {
                        Rlgl.EnableColorBlend();
                    }
                    else
                    {
                        Rlgl.DisableColorBlend();
                    }
                }

                if (textured)
                {
                    Rlgl.EnableTexture(_textures.Get(textureIndex, list.TexturePaths).Id);
                    _meshes[slot].DrawInstances(instances, start, run);
                }
                else
                {
                    _plainMeshes[slot].DrawInstances(instances, start, run);
                }
            }

            // Software GL rasterises only what has been flushed; handing it the frame in parts lets its threads
            // rasterise one part while this thread sets up the next, instead of all of it after the last draw.
            sinceFlush += count * _meshes[slot].TriangleCount;
            if (sinceFlush > FlushEveryTriangles)
            {
                sinceFlush = 0;
                GlFlush.Flush();
            }
        }

        if (!blending)
        {
            Rlgl.EnableColorBlend();
        }

        Rlgl.DisableTexture();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The cheapest place for a draw's fog that keeps its picture: none passed when fog is off; per pixel for the
    /// ground, one large quad whose corners lie beyond the fog's end; otherwise at the vertices.
    /// </summary>
    internal static FogPlace FogPlaceFor(bool fogOn, MeshKind kind, ShaderVariant variant) =>
        !fogOn ? FogPlace.Folded
        : kind == MeshKind.Plane ? FogPlace.Pixel
        : variant == ShaderVariant.Plain ? FogPlace.Folded
        : FogPlace.Factor;

    /// <summary>Binds a form of the lit shader; its frame uniforms are set the first time it is bound in a frame.</summary>
    private void Use(LitShader shader, FrameCopy list, Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(shader.Id);
        var v = shader.Index;
        if (_shaderFrame[v] != _frame)
        {
            _shaderFrame[v] = _frame;
            _shaderUnlit[v] = -1;
            SetFrameUniforms(shader, list, viewProjection);
        }
    }

    private void SetUnlit(LitShader shader, bool unlit)
    {
        var v = shader.Index;
        var value = unlit ? 1 : 0;
        if (_shaderUnlit[v] != value)
        {
            _shaderUnlit[v] = value;
            shader.SetUnlit(unlit);
        }
    }

    private static void SetFrameUniforms(LitShader shader, FrameCopy list, Matrix4x4 viewProjection)
    {
        var s = list.Settings;
        shader.SetViewProjection(viewProjection);
        shader.SetLight(Vector3.Normalize(list.LightDirection), ColorConvert.ToVector3(list.LightColor, list.LightIntensity));
        var k = s.AmbientIntensity;
        switch (s.AmbientMode)
        {
            case AmbientMode.Flat:
                var flat = ColorConvert.ToVector3(s.AmbientSkyColor, k);
                shader.SetAmbient(flat, flat, flat);
                break;
            case AmbientMode.Skybox:
                shader.SetAmbient(ColorConvert.ToVector3(s.SkyboxTop ?? s.AmbientSkyColor, k), ColorConvert.ToVector3(s.SkyboxHorizon, k), ColorConvert.ToVector3(s.SkyboxBottom, k));
                break;
            default:
                shader.SetAmbient(ColorConvert.ToVector3(s.AmbientSkyColor, k), ColorConvert.ToVector3(s.AmbientEquatorColor, k), ColorConvert.ToVector3(s.AmbientGroundColor, k));
                break;
        }

        var mode = !s.FogEnabled ? 0 : s.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        shader.SetFog(mode, ColorConvert.ToVector3(s.FogColor), s.FogStart, s.FogEnd, s.FogDensity, list.CameraPosition);
    }
}
