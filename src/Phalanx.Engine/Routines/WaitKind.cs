/*
 * Selects what ends a wait, and so whether WaitInstruction's Seconds, Condition or neither
 * matters.
 */
namespace Phalanx.Engine.Routines;

public enum WaitKind
{
    NextFrame,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
}
