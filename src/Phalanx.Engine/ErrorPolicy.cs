namespace Phalanx.Engine;

public enum ErrorPolicy
{
    /// <summary>An exception in a callback or routine propagates out of <see cref="World.Step"/> (tests).</summary>
    Throw,

    /// <summary>It is logged with its stack and counted, and the frame goes on (the desktop game).</summary>
    LogAndContinue,
}
