namespace Phalanx.Engine.Ui;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,

    /// <summary>Overshoots the end a little, then settles (pop-in panels and buttons).</summary>
    OutBack,
    InBack,
}
