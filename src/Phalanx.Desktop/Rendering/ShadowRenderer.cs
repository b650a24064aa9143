using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Blob shadows as soft discs lying flat on the ground, depth-tested against the floor and the units and writing
/// no depth: the frame's discs as one mesh of squares and its rings as another (<see cref="ShadowBatch"/>), each
/// written afresh every frame and drawn in one call, with the fade worked out from the distance to the centre
/// instead of read from a texture. The software rasteriser decides the shape: it pays more for each triangle it
/// sets up than for the pixels of a small one, so a square (two triangles) costs less than an octagon that covers
/// a sixth fewer pixels, or a ring's band without its clear middle; and one plain mesh costs less than an
/// instanced draw, whose vertex work is set up again for every instance (docs/performance.md).
/// </summary>
internal sealed unsafe class ShadowRenderer : IDisposable
{
    /// <summary>Where a filled disc starts to fade, as a share of its radius: it reads as a contact shadow.</summary>
    public const float DiscSolidTo = 0.45f;

    /// <summary>Where a ring's band starts, as a share of the radius; each edge fades over <see cref="RingEdge"/>.</summary>
    public const float RingFrom = 0.72f;

    public const float RingEdge = 0.06f;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec2 fragLocal;
        flat out vec4 fragColor;
        void main()
        {
            fragLocal = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    // The fade of each shape as a function of the distance from the centre, in radii.
    private const string FragmentSource = """
        #version 330
        in vec2 fragLocal;
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragLocal);
            #ifdef RING
            float a = clamp(min((d - RING_FROM) / RING_EDGE, (1.0 - d) / RING_EDGE), 0.0, 1.0);
            #else
            float a = 1.0 - clamp((d - DISC_SOLID_TO) / (1.0 - DISC_SOLID_TO), 0.0, 1.0);
            #endif
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private readonly ShadowMesh _disc;
    private readonly ShadowMesh _ring;

    public ShadowRenderer()
    {
        _disc = new ShadowMesh(Square(), Shader(ring: false));
        _ring = new ShadowMesh(Square(), Shader(ring: true));
    }

    public void Draw(ShadowBatch batch, Matrix4x4 viewProjectionGl)
    {
        if (batch.DiscCount + batch.RingCount == 0)
        {
            return;
        }

        var pass = TransparentPass.Begin(viewProjectionGl);

        // Discs first, then rings over them.
        _disc.Draw(batch.Discs, batch.DiscCount, viewProjectionGl);
        _ring.Draw(batch.Rings, batch.RingCount, viewProjectionGl);
        Rlgl.DisableShader();
        pass.End();
    }

    public void Dispose()
    {
        _disc.Dispose();
        _ring.Dispose();
    }

    /// <summary>The square round the unit circle in the ground plane, two triangles: every shadow's shape.</summary>
    internal static MeshData Square()
    {
        var mesh = new MeshData();
        mesh.AddVertex(new Vector3(-1f, 0f, -1f), Vector3.UnitY, Vector2.Zero);
        mesh.AddVertex(new Vector3(-1f, 0f, 1f), Vector3.UnitY, Vector2.Zero);
        mesh.AddVertex(new Vector3(1f, 0f, 1f), Vector3.UnitY, Vector2.Zero);
        mesh.AddVertex(new Vector3(1f, 0f, -1f), Vector3.UnitY, Vector2.Zero);
        mesh.AddQuad(0, 1, 2, 3);
        return mesh;
    }

    private static Shader Shader(bool ring)
    {
        var defines = FormattableString.Invariant(
            $"#define DISC_SOLID_TO {DiscSolidTo:0.0###}\n#define RING_FROM {RingFrom:0.0###}\n#define RING_EDGE {RingEdge:0.0###}\n") + (ring ? "#define RING\n" : "");
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("#version 330\n", "#version 330\n" + defines));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The shadow shader did not compile; see the log above.");
        }

        return shader;
    }
}
