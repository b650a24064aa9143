namespace Phalanx.Engine.Routines;

/// <summary>
/// What a routine may yield. <c>yield return null</c> also waits one frame; yielding a <see cref="Routine"/>
/// or an <see cref="System.Collections.IEnumerator"/> waits for it to finish.
/// </summary>
public static class Wait
{
    public static readonly WaitInstruction NextFrame = new(WaitKind.NextFrame, 0, null);

    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Seconds of the game clock: stops while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resumes in the first frame in which the condition holds (checked once per frame).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.While, 0, condition);
}
