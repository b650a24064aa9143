namespace Phalanx.Game.Core;

/// <summary>
/// The resets of the game's class-wide state. Each class with a class-wide event or a stored single
/// instance registers its own reset from its static constructor, so the state exists only once its reset
/// is known and <see cref="ResetAll"/> cannot miss one (a new class needs no line anywhere else).
/// </summary>
internal static class StaticResets
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    internal static void Register(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = Resets.ToArray();
        }

        // Outside the lock: a reset may touch a class whose static constructor registers another.
        foreach (var reset in resets)
        {
            reset();
        }
    }
}
