using System.Numerics;
using System.Runtime.InteropServices;

namespace Phalanx.Desktop.Rendering;

/// <summary>One blob shadow as the shadow pass draws it: its centre and radius, and its colour in bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShadowInstance
{
    /// <summary>Centre in x, y, z; radius in w.</summary>
    public Vector4 Disc;

    public Raylib_cs.Color Color;
}
