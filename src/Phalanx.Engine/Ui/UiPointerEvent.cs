using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// One pointer notice. Positions are in canvas units of the canvas the press began on (y down), plus the raw
/// screen pixels; deltas are since the previous notice of the same press.
/// </summary>
public readonly record struct UiPointerEvent
{
    public Vector2 Position { get; init; }

    public Vector2 Delta { get; init; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }

    public Vector2 ScreenPosition { get; init; }

    public Vector2 ScreenDelta { get; init; }

    /// <summary>Screen pixels per canvas unit of the press's canvas.</summary>
    public float ScaleFactor { get; init; }

    /// <summary>On pointer up: whether the pointer is still over the element that received the press.</summary>
    public bool IsOverTarget { get; init; }

    /// <summary>The press ended without a release: input switched off, a drag took it over, or the element went away.</summary>
    public bool IsCanceled { get; init; }

    /// <summary>Total movement since the press, in canvas units.</summary>
    public Vector2 TotalDelta => Position - PressPosition;
}
