using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Many copies of one flat shape (a shadow's disc or ring) written into one vertex buffer each frame, each copy
/// moved to its shadow's centre and scaled to its radius on the processor, and drawn with one call per 65,536
/// corners (the reach of 16-bit indices). The indices repeat the shape's and never change.
/// </summary>
internal sealed unsafe class ShadowMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int MaxCorners = 65536;

    private readonly Vector2[] _corners;
    private readonly ushort[] _shapeIndices;
    private readonly Shader _shader;
    private readonly int _viewProjection;
    private readonly int _perDraw;
    private readonly uint _vao;
    private uint _vertexBuffer;
    private uint _indexBuffer;
    private ShadowVertex[] _vertices = [];
    private int _capacity;

    /// <param name="shape">The shape at radius 1 in the ground plane (x, z); its indices, in triangles.</param>
    public ShadowMesh(MeshData shape, Shader shader)
    {
        _corners = shape.Positions.Select(p => new Vector2(p.X, p.Z)).ToArray();
        _shapeIndices = shape.Indices.ToArray();
        _shader = shader;
        _viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        _perDraw = MaxCorners / _corners.Length;
        _vao = Rlgl.LoadVertexArray();
    }

    /// <summary>Writes the copies of the shape for the given shadows and draws them; the pass state must be set.</summary>
    public void Draw(ShadowInstance[] shadows, int count, Matrix4x4 viewProjectionGl)
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_vao);
        Ensure(count);
        Fill(shadows, count);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjectionGl));
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        Rlgl.EnableVertexBufferElement(_indexBuffer);
        for (var first = 0; first < count; first += _perDraw)
        {
            var offset = first * _corners.Length * ShadowVertex.Size;
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, ShadowVertex.Size, offset);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, ShadowVertex.Size, offset + 12);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, ShadowVertex.Size, offset + 20);
            Rlgl.DrawVertexArrayElements(0, Math.Min(_perDraw, count - first) * _shapeIndices.Length, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        if (_vertexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
        }

        Rlgl.UnloadVertexArray(_vao);
    }

    private void Fill(ShadowInstance[] shadows, int count)
    {
        var corners = _corners;
        var v = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var s = ref shadows[i];
            var (x, y, z, r) = (s.Disc.X, s.Disc.Y, s.Disc.Z, s.Disc.W);
            for (var c = 0; c < corners.Length; c++)
            {
                ref var vertex = ref _vertices[v++];
                vertex.Position = new Vector3(x + (corners[c].X * r), y, z + (corners[c].Y * r));
                vertex.Local = corners[c];
                vertex.Color = s.Color;
            }
        }

        fixed (ShadowVertex* p = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vertexBuffer, p, v * ShadowVertex.Size, 0);
        }
    }

    // The vertex array must be bound: the index buffer is part of its state.
    private void Ensure(int count)
    {
        if (count <= _capacity)
        {
            return;
        }

        _capacity = Math.Max(count, Math.Max(256, _capacity * 2));
        _vertices = new ShadowVertex[_capacity * _corners.Length];
        if (_vertexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
        }

        _vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertices.Length * ShadowVertex.Size, true);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(3);

        // Every draw starts again at the first corner, so one draw's worth of indices serves all.
        var copies = Math.Min(_capacity, _perDraw);
        var indices = new ushort[copies * _shapeIndices.Length];
        for (var i = 0; i < copies; i++)
        {
            for (var k = 0; k < _shapeIndices.Length; k++)
            {
                indices[(i * _shapeIndices.Length) + k] = (ushort)((i * _corners.Length) + _shapeIndices[k]);
            }
        }

        fixed (ushort* p = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ShadowVertex
    {
        public const int Size = 24;

        public Vector3 Position;
        public Vector2 Local;
        public Raylib_cs.Color Color;
    }
}
