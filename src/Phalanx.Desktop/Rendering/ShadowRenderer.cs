using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Blob shadows as soft discs lying flat on the ground, depth-tested against the floor and the units and writing
/// no depth: one instanced draw of the frame's discs and one of its rings (<see cref="ShadowBatch"/>). Each disc is
/// an octagon just round its circle (a sixth fewer pixels than a square), each ring an octagonal band without the
/// clear middle, and the fade is worked out from the distance to the centre instead of read from a texture.
/// </summary>
internal sealed unsafe class ShadowRenderer : IDisposable
{
    public const int InstanceDiscLocation = 8;
    public const int InstanceColorLocation = 9;

    /// <summary>Where a filled disc starts to fade, as a share of its radius: it reads as a contact shadow.</summary>
    public const float DiscSolidTo = 0.45f;

    /// <summary>Where a ring's band starts, as a share of the radius; each edge fades over <see cref="RingEdge"/>.</summary>
    public const float RingFrom = 0.72f;

    public const float RingEdge = 0.06f;

    private const int GlFloat = 0x1406;
    private const int Sides = 8;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceDisc;
        layout(location = 9) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec2 fragLocal;
        flat out vec4 fragColor;
        void main()
        {
            fragLocal = vertexPosition.xz;
            fragColor = instanceColor;
            gl_Position = viewProjection * vec4(instanceDisc.xyz + vertexPosition * instanceDisc.w, 1.0);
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

    private readonly Shape _disc;
    private readonly Shape _ring;
    private uint _buffer;
    private int _capacity;

    public ShadowRenderer()
    {
        _disc = new Shape(Disc(), ring: false);
        _ring = new Shape(Ring(), ring: true);
        Grow(256);
    }

    public void Draw(ShadowBatch batch, Matrix4x4 viewProjectionGl)
    {
        var (discs, rings) = (batch.DiscCount, batch.RingCount);
        if (discs + rings == 0)
        {
            return;
        }

        if (discs + rings > _capacity)
        {
            Grow(Math.Max(discs + rings, _capacity * 2));
        }

        fixed (ShadowInstance* d = batch.Discs)
        {
            Rlgl.UpdateVertexBuffer(_buffer, d, discs * ShadowInstance.Size, 0);
        }

        fixed (ShadowInstance* r = batch.Rings)
        {
            Rlgl.UpdateVertexBuffer(_buffer, r, rings * ShadowInstance.Size, discs * ShadowInstance.Size);
        }

        var pass = TransparentPass.Begin(viewProjectionGl);

        // Discs first, then rings over them.
        _disc.Draw(_buffer, 0, discs, viewProjectionGl);
        _ring.Draw(_buffer, discs, rings, viewProjectionGl);
        Rlgl.DisableShader();
        pass.End();
    }

    public void Dispose()
    {
        _disc.Dispose();
        _ring.Dispose();
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
    }

    /// <summary>An octagon whose sides touch the unit circle, in the ground plane, as a fan.</summary>
    internal static MeshData Disc()
    {
        var mesh = new MeshData();
        for (var i = 0; i < Sides; i++)
        {
            mesh.AddVertex(Corner(i, 1f / MathF.Cos(MathF.PI / Sides)), Vector3.UnitY, Vector2.Zero);
        }

        for (var i = 1; i < Sides - 1; i++)
        {
            mesh.AddTriangle(0, i, i + 1);
        }

        return mesh;
    }

    /// <summary>A band between an octagon inside the circle of the ring's inner edge and one round the unit circle.</summary>
    internal static MeshData Ring()
    {
        var mesh = new MeshData();
        for (var i = 0; i < Sides; i++)
        {
            mesh.AddVertex(Corner(i, RingFrom), Vector3.UnitY, Vector2.Zero);
            mesh.AddVertex(Corner(i, 1f / MathF.Cos(MathF.PI / Sides)), Vector3.UnitY, Vector2.Zero);
        }

        for (var i = 0; i < Sides; i++)
        {
            var next = (i + 1) % Sides;
            mesh.AddQuad(2 * i, (2 * i) + 1, (2 * next) + 1, 2 * next);
        }

        return mesh;
    }

    private static Vector3 Corner(int i, float radius)
    {
        var angle = (i + 0.5f) * MathF.Tau / Sides;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    // The mesh points its instance attributes at the buffer on every draw, so a new buffer needs no rebinding.
    private void Grow(int capacity)
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
        }

        _buffer = Rlgl.LoadVertexBuffer(null, capacity * ShadowInstance.Size, true);
        _capacity = capacity;
    }

    /// <summary>One shape's mesh on the GPU with the shader that fades it.</summary>
    private sealed class Shape : IDisposable
    {
        private readonly Mesh _mesh;
        private readonly int _indexCount;
        private readonly Shader _shader;
        private readonly int _viewProjection;

        public Shape(MeshData data, bool ring)
        {
            _mesh = GpuMesh.Upload(data);
            _indexCount = data.Indices.Count;
            var defines = FormattableString.Invariant(
                $"#define DISC_SOLID_TO {DiscSolidTo:0.0###}\n#define RING_FROM {RingFrom:0.0###}\n#define RING_EDGE {RingEdge:0.0###}\n") + (ring ? "#define RING\n" : "");
            _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("#version 330\n", "#version 330\n" + defines));
            if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("The shadow shader did not compile; see the log above.");
            }

            _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
            Rlgl.EnableVertexArray(_mesh.VaoId);
            foreach (var location in (ReadOnlySpan<uint>)[InstanceDiscLocation, InstanceColorLocation])
            {
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }

            Rlgl.DisableVertexArray();
        }

        public void Draw(uint buffer, int first, int count, Matrix4x4 viewProjectionGl)
        {
            if (count == 0)
            {
                return;
            }

            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjectionGl));
            Rlgl.EnableVertexArray(_mesh.VaoId);
            Rlgl.EnableVertexBuffer(buffer);
            var offset = first * ShadowInstance.Size;
            Rlgl.SetVertexAttribute(InstanceDiscLocation, 4, GlFloat, false, ShadowInstance.Size, offset);
            Rlgl.SetVertexAttribute(InstanceColorLocation, 4, GlFloat, false, ShadowInstance.Size, offset + 16);
            Rlgl.DrawVertexArrayElementsInstanced(0, _indexCount, null, count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        public void Dispose()
        {
            Raylib.UnloadShader(_shader);
            Raylib.UnloadMesh(_mesh);
        }
    }
}
