using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// One mesh slot's per-instance data on the GPU (model matrix and colour), uploaded once a frame and read by
/// every mesh drawn from the slot: the textured and the plain form of a mesh share it.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public InstanceBuffer(int capacity = 64) => Grow(capacity);

    public uint Id { get; private set; }

    public int Capacity { get; private set; }

    /// <summary>Sends the frame's instances; grows the buffer when needed.</summary>
    public void Upload(InstanceData[] instances, int count)
    {
        if (count == 0)
        {
            return;
        }

        if (count > Capacity)
        {
            Grow(Math.Max(count, Capacity * 2));
        }

        fixed (InstanceData* p = instances)
        {
            Rlgl.UpdateVertexBuffer(Id, p, count * InstanceData.Size, 0);
        }
    }

    public void Dispose()
    {
        if (Id != 0)
        {
            Rlgl.UnloadVertexBuffer(Id);
            Id = 0;
        }
    }

    // The meshes point their instance attributes at the buffer on every draw, so a new buffer needs no rebinding.
    private void Grow(int capacity)
    {
        Dispose();
        Id = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
        Capacity = capacity;
    }
}
