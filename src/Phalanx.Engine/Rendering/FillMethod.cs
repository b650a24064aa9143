namespace Phalanx.Engine.Rendering;

public enum FillMethod
{
    /// <summary>Cut from the left edge towards the right.</summary>
    Horizontal,

    /// <summary>Cut from the bottom edge towards the top.</summary>
    Vertical,

    /// <summary>A pie slice clockwise from the top.</summary>
    Radial,
}
