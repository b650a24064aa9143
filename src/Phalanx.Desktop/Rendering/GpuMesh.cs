using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// One uploaded mesh with its own instance buffer. A frame uploads every instance of the mesh once, sorted by
/// material, and draws each material's run by pointing the instance attributes at that run.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private Mesh _mesh;
    private uint _instanceBuffer;
    private int _capacity;

    public GpuMesh(MeshData data)
    {
        _mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        var vertices = _mesh.VerticesAs<Vector3>();
        var normals = _mesh.NormalsAs<Vector3>();
        var uvs = _mesh.TexCoordsAs<Vector2>();
        var indices = _mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.TexCoords[i];
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref _mesh, false);
        IndexCount = data.Indices.Count;
        EnsureCapacity(64);
    }

    public int IndexCount { get; }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Sends the frame's instances; grows the buffer when needed.</summary>
    public void Upload(InstanceData[] instances, int count)
    {
        if (count == 0)
        {
            return;
        }

        EnsureCapacity(count);
        fixed (InstanceData* p = instances)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, count * InstanceData.Size, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> uploaded instances starting at <paramref name="first"/>; the shader must be bound.</summary>
    public void DrawInstances(int first, int count)
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        PointAttributes(first * InstanceData.Size);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
        }

        Raylib.UnloadMesh(_mesh);
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _capacity)
        {
            return;
        }

        var capacity = Math.Max(count, _capacity * 2);
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        }

        Rlgl.EnableVertexArray(_mesh.VaoId);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
        PointAttributes(0);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute((uint)(LitShader.InstanceTransformLocation + i));
            Rlgl.SetVertexAttributeDivisor((uint)(LitShader.InstanceTransformLocation + i), 1);
        }

        Rlgl.EnableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceColorLocation, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _capacity = capacity;
    }

    private static void PointAttributes(int offset)
    {
        for (var i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute((uint)(LitShader.InstanceTransformLocation + i), 4, GlFloat, false, InstanceData.Size, offset + i * 16);
        }

        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, GlFloat, false, InstanceData.Size, offset + 64);
    }
}
