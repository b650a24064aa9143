using System.Numerics;
using System.Runtime.InteropServices;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// What the renderer reads of a frame's draw list, copied while the world stands still, so the frame can be
/// handed to GL while the world steps the next one. Buffers are reused: a steady frame allocates nothing.
/// </summary>
internal sealed class FrameCopy
{
    public bool HasCamera { get; private set; }

    public Color ClearColor { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; }

    public float FieldOfView { get; private set; }

    public float Near { get; private set; }

    public float Far { get; private set; }

    public Vector3 LightDirection { get; private set; }

    public Color LightColor { get; private set; }

    public float LightIntensity { get; private set; }

    public RenderSettings Settings { get; } = new();

    /// <summary>The mesh draws, batched for GL once the world steps on (it is the longest list: a plain copy).</summary>
    public List<MeshDraw> Meshes { get; } = new();

    public List<BillboardDraw> Billboards { get; } = new();

    public List<ShadowDraw> Shadows { get; } = new();

    public List<UiDraw> Ui { get; } = new();

    /// <summary>The draw list's texture paths; they only grow, so only new ones are copied.</summary>
    public List<string> TexturePaths { get; } = new();

    public int MaterialCount { get; private set; }

    /// <summary>Per material: the index of its main texture in <see cref="TexturePaths"/>, or -1 for a plain colour.</summary>
    public int[] MaterialTextures { get; private set; } = new int[16];

    public bool[] MaterialUnlit { get; private set; } = new bool[16];

    public void CopyFrom(DrawList list)
    {
        HasCamera = list.HasCamera;
        ClearColor = list.ClearColor;
        CameraPosition = list.CameraPosition;
        CameraRotation = list.CameraRotation;
        FieldOfView = list.FieldOfView;
        Near = list.Near;
        Far = list.Far;
        LightDirection = list.LightDirection;
        LightColor = list.LightColor;
        LightIntensity = list.LightIntensity;
        CopySettings(list.Settings);
        CopyList(list.Meshes, Meshes);
        CopyList(list.Billboards, Billboards);
        CopyList(list.Shadows, Shadows);
        CopyList(list.Ui, Ui);

        var materials = list.Materials.All;
        if (MaterialTextures.Length < materials.Count)
        {
            var size = Math.Max(materials.Count, MaterialTextures.Length * 2);
            MaterialTextures = new int[size];
            MaterialUnlit = new bool[size];
        }

        MaterialCount = materials.Count;
        for (var m = 0; m < materials.Count; m++)
        {
            var material = materials[m];

            // Naming a texture may add it to the draw list's paths, so it is done here and not while drawing.
            MaterialTextures[m] = material.MainTexture is null ? -1 : list.TextureIndex(material.MainTexture);
            MaterialUnlit[m] = material.Unlit;
        }

        for (var i = TexturePaths.Count; i < list.TexturePaths.Count; i++)
        {
            TexturePaths.Add(list.TexturePaths[i]);
        }
    }

    private static void CopyList<T>(List<T> from, List<T> to)
    {
        to.Clear();
        if (to.Capacity < from.Count)
        {
            to.Capacity = Math.Max(from.Count, to.Capacity * 2);
        }

        to.AddRange(CollectionsMarshal.AsSpan(from));
    }

    private void CopySettings(RenderSettings s)
    {
        var c = Settings;
        c.FogEnabled = s.FogEnabled;
        c.FogMode = s.FogMode;
        c.FogColor = s.FogColor;
        c.FogStart = s.FogStart;
        c.FogEnd = s.FogEnd;
        c.FogDensity = s.FogDensity;
        c.AmbientMode = s.AmbientMode;
        c.AmbientSkyColor = s.AmbientSkyColor;
        c.AmbientEquatorColor = s.AmbientEquatorColor;
        c.AmbientGroundColor = s.AmbientGroundColor;
        c.AmbientIntensity = s.AmbientIntensity;
        c.SkyboxTop = s.SkyboxTop;
        c.SkyboxHorizon = s.SkyboxHorizon;
        c.SkyboxBottom = s.SkyboxBottom;
    }
}
