namespace Phalanx.Engine.Ui;

public enum UiScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="UiCanvas.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scaled from <see cref="UiCanvas.ReferenceResolution"/>, matching width or height by <see cref="UiCanvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}
