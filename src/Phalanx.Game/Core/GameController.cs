using System.Collections;
using Phalanx.Engine.Routines;

namespace Phalanx.Game.Core;

/// <summary>
/// The per-level controller (one per level scene). It initialises at the end of its first frame, so
/// every object of the level scene has been set up by then.
/// </summary>
public class GameController : SingletonComponent<GameController>
{
    protected override void OnBeforeFirstFrame() => StartRoutine(InitializeAtEndOfFrame());

    protected virtual void InitializeInternal()
    {
    }

    private IEnumerator InitializeAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        InitializeInternal();
    }
}
