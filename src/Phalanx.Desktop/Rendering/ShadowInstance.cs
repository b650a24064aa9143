using System.Numerics;
using System.Runtime.InteropServices;

namespace Phalanx.Desktop.Rendering;

/// <summary>What one blob shadow sends to the shadow shader: its centre and radius, and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShadowInstance
{
    public const int Size = 32;

    /// <summary>Centre in x, y, z; radius in w.</summary>
    public Vector4 Disc;

    public Vector4 Color;
}
