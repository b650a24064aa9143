using Phalanx.Game.Core;

namespace Phalanx.Game;

/// <summary>
/// Clears every class-wide event and stored single instance of the game, so a second game can start in
/// the same process from a clean slate (tests, restarts on the headless host). The classes register their
/// own resets (<see cref="StaticResets"/>); nothing is listed here.
/// </summary>
internal static class GameStatics
{
    internal static void ResetAll() => StaticResets.ResetAll();
}
