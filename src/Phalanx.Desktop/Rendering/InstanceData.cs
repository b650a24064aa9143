using System.Numerics;
using System.Runtime.InteropServices;

namespace Phalanx.Desktop.Rendering;

/// <summary>What one instance sends to the lit shader: its model matrix (row-vector layout) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Size = 80;

    public Matrix4x4 Transform;
    public Vector4 Color;
}
