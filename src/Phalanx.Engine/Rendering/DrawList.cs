using System.Numerics;
using System.Runtime.InteropServices;

namespace Phalanx.Engine.Rendering;

/// <summary>
/// Everything the renderer needs to draw one frame, rebuilt by the world after the late updates. The world
/// is left-handed (x right, y up, z forward); a right-handed backend mirrors x. Buffers are reused, so a
/// steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly Dictionary<string, int> _textureIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _modelIndex = new(StringComparer.Ordinal);

    // Per draw item of this frame's meshes: 1 + the next item whose renderer shares its transform, 0 for none.
    private int[] _chain = new int[256];

    public bool HasCamera { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; }

    public float FieldOfView { get; private set; } = 60f;

    public float Near { get; private set; } = 0.3f;

    public float Far { get; private set; } = 500f;

    public Color ClearColor { get; private set; } = Color.Black;

    public Vector3 LightDirection { get; private set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Color LightColor { get; private set; } = Color.White;

    public float LightIntensity { get; private set; } = 1f;

    /// <summary>Meshes in the order their renderers became active.</summary>
    public List<MeshDraw> Meshes { get; } = new();

    public List<BillboardDraw> Billboards { get; } = new();

    /// <summary>Blob shadows on the ground, drawn after the meshes (filled by <see cref="BlobShadowPass"/>).</summary>
    public List<ShadowDraw> Shadows { get; } = new();

    public List<UiDraw> Ui { get; } = new();

    /// <summary>Texture and sprite content paths referenced by index from the draws; grows, never shrinks.</summary>
    public List<string> TexturePaths { get; } = new();

    public List<string> ModelPaths { get; } = new();

    public RenderSettings Settings { get; private set; } = new();

    public MaterialLibrary Materials { get; private set; } = new();

    public int TextureIndex(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return -1;
        }

        if (!_textureIndex.TryGetValue(path, out var index))
        {
            index = TexturePaths.Count;
            TexturePaths.Add(path);
            _textureIndex.Add(path, index);
        }

        return index;
    }

    public int ModelIndex(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return -1;
        }

        if (!_modelIndex.TryGetValue(path, out var index))
        {
            index = ModelPaths.Count;
            ModelPaths.Add(path);
            _modelIndex.Add(path, index);
        }

        return index;
    }

    internal void Begin(World world)
    {
        Meshes.Clear();
        Billboards.Clear();
        Shadows.Clear();
        Ui.Clear();
        Settings = world.RenderSettings;
        Materials = world.Materials;

        var camera = DrawingCamera(world);
        HasCamera = camera is not null;
        if (camera is not null)
        {
            CameraPosition = camera.Transform.Position;
            CameraRotation = camera.Transform.Rotation;
            FieldOfView = camera.FieldOfView;
            Near = camera.Near;
            Far = camera.Far;
            ClearColor = camera.ClearColor;
        }

        if (world.Lights.Count > 0)
        {
            var light = world.Lights[^1];
            LightDirection = light.Transform.Forward;
            LightColor = light.Color;
            LightIntensity = light.Intensity;
        }

        // Filled in place: one write per field instead of building each draw and copying it in. The matrices
        // come last, from the transforms' sweep, which copies each one while its node is at hand (reading
        // them back in renderer order afterwards missed the cache for most of them).
        var renderers = world.Renderers.Live();
        var store = world.Transforms;
        CollectionsMarshal.SetCount(Meshes, renderers.Length);
        var draws = CollectionsMarshal.AsSpan(Meshes);
        if (_chain.Length < renderers.Length)
        {
            _chain = new int[Math.Max(renderers.Length, _chain.Length * 2)];
        }

        int n;
        try
        {
            n = FillMeshes(renderers, draws, store);
        }
        catch
        {
            // A renderer that cannot be drawn (say, a material id left null) fails this frame only, and leaves
            // no half-filled items behind whose matrices would still be another renderer's.
            store.DropMatrixRequests();
            Meshes.Clear();
            throw;
        }

        CollectionsMarshal.SetCount(Meshes, n);
        store.EnsureAll(CollectionsMarshal.AsSpan(Meshes), _chain);
    }

    /// <summary>Writes every visible renderer's item but its matrix, which it asks the store for; returns the count.</summary>
    private int FillMeshes(Span<RendererSlot> renderers, Span<MeshDraw> draws, TransformStore store)
    {
        var chain = _chain;
        var n = 0;
        for (var i = 0; i < renderers.Length; i++)
        {
            ref var r = ref renderers[i];
            if (!r.Visible)
            {
                continue;
            }

            ref var d = ref draws[n];
            var material = r.Material ??= r.Renderer!.Material;
            d.Mesh = r.Mesh;
            d.ModelIndex = r.Mesh == MeshKind.Model ? ModelIndex(r.Model) : -1;
            d.MaterialIndex = material.Index;
            d.Color = r.Tint is { } tint ? material.Color * tint : material.Color;
            if (r.TransformSlot >= 0)
            {
                chain[n] = store.RequestMatrix(r.TransformSlot, n);
            }
            else
            {
                chain[n] = 0;
                d.World = r.Transform.LocalToWorldMatrix;
            }

            n++;
        }

        return n;
    }

    /// <summary>The camera that draws: the most recently activated live one of the highest depth, or null.</summary>
    internal static CameraComponent? DrawingCamera(World world)
    {
        CameraComponent? camera = null;
        foreach (var c in world.Cameras)
        {
            if (camera is null || c.Depth >= camera.Depth)
            {
                camera = c;
            }
        }

        return camera;
    }

    internal void End(World world)
    {
    }
}
