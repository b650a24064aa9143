namespace Phalanx.Engine.Ui;

/// <summary>Clips the element's children, for drawing and for the pointer, to its rectangle (scroll lists).</summary>
public sealed class UiMask : Component
{
}
