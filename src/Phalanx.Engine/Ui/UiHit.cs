namespace Phalanx.Engine.Ui;

/// <summary>One raycast graphic of the last pass: its visible (mask-clipped) pixel rectangle, in draw order.</summary>
internal readonly record struct UiHit(UiGraphic Graphic, UiRectangle Visible, bool Interactable, float ScaleFactor);
