namespace Phalanx.Engine.Ui;

public enum UiScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="UiCanvas.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scaled from <see cref="UiCanvas.ReferenceResolution"/>, matching width or height by <see cref="UiCanvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// Scaled so the whole <see cref="UiCanvas.ReferenceResolution"/> fits the screen: the smaller of the width
    /// and height ratios. A layout made for a portrait phone keeps its spacing in a landscape window (with room
    /// to the sides) and in a taller or wider one alike.
    /// </summary>
    FitReference,
}
