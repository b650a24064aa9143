namespace Phalanx.Game.Core;

/// <summary>Keeps a reset for each kind of single instance, so tests can forget every stored instance at once.</summary>
internal static class Singletons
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
        lock (Gate)
        {
            foreach (var reset in Resets)
            {
                reset();
            }
        }
    }
}
