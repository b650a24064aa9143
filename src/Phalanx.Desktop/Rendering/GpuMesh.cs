using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// One uploaded mesh. A frame uploads every instance of a mesh slot once, sorted by material, into the slot's
/// <see cref="InstanceBuffer"/>, and draws each material's run by pointing the instance attributes at that run.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private Mesh _mesh;

    public GpuMesh(MeshData data)
    {
        _mesh = Upload(data);
        IndexCount = data.Indices.Count;
        VertexCount = data.Positions.Count;

        // The instance attributes step once per instance; where they read from is set on each draw.
        Rlgl.EnableVertexArray(_mesh.VaoId);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute((uint)(LitShader.InstanceTransformLocation + i));
            Rlgl.SetVertexAttributeDivisor((uint)(LitShader.InstanceTransformLocation + i), 1);
        }

        Rlgl.EnableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceColorLocation, 1);
        Rlgl.DisableVertexArray();
    }

    public int IndexCount { get; }

    public int VertexCount { get; }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="instances"/> from <paramref name="first"/> on; the shader must be bound.</summary>
    public void DrawInstances(InstanceBuffer instances, int first, int count)
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.EnableVertexBuffer(instances.Id);
        var offset = first * InstanceData.Size;
        for (var i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute((uint)(LitShader.InstanceTransformLocation + i), 4, GlFloat, false, InstanceData.Size, offset + i * 16);
        }

        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, GlFloat, false, InstanceData.Size, offset + 64);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Copies a mesh's vertices, normals, texture coordinates and indices into a Raylib mesh on the GPU.</summary>
    internal static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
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

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
