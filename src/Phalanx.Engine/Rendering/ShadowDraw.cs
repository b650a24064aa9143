using System.Numerics;

namespace Phalanx.Engine.Rendering;

/// <summary>A soft dark disc on the ground under a unit or pick-up (a blob shadow).</summary>
public struct ShadowDraw
{
    /// <summary>Centre of the disc, on the ground.</summary>
    public Vector3 Position;

    public float Radius;

    /// <summary>Colour and opacity at the centre; the disc fades to nothing at its edge.</summary>
    public Color Color;

    /// <summary>Drawn as a thin ring instead of a filled disc (a mark on the ground, such as a unit's tier).</summary>
    public bool Ring;
}
