namespace Phalanx.Engine.Ui;

public enum TweenLoopMode
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate direction (pulses, bobbing).</summary>
    Yoyo,
}
