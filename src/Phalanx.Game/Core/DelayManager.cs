using System.Collections;
using Phalanx.Engine.Routines;

namespace Phalanx.Game.Core;

/// <summary>Calls back after seconds of the game clock (stops while the game is paused).</summary>
public sealed class DelayManager : SingletonComponent<DelayManager>
{
    public Routine Delay(float delay, Action? onComplete) => StartRoutine(DelayRoutine(delay, onComplete));

    private static IEnumerator DelayRoutine(float delay, Action? onComplete)
    {
        yield return Wait.Seconds(delay);
        onComplete?.Invoke();
    }
}
