using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Routines;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Core;

/// <summary>
/// The per-level controller (one per level scene): it keeps the scene's squad for whoever needs it (perks,
/// the next level taking the squad along) and initialises at the end of its first frame, so every object of
/// the level scene has been set up by then.
/// </summary>
public class GameController : SingletonComponent<GameController>, IColorSchemeTarget
{
    private PlayerController? _playerController;

    /// <summary>The squad of this controller's scene, found when the controller became active.</summary>
    public PlayerController? PlayerController => _playerController.Exists() ? _playerController : null;

    /// <summary>The controller takes no colours of its own.</summary>
    public virtual void SetColorScheme(ColorSchemeSettings settings)
    {
    }

    protected override void OnBecameActive()
    {
        foreach (var squad in World.FindAll<PlayerController>(includeInactive: true))
        {
            if (squad.SceneObject.Scene == SceneObject.Scene)
            {
                _playerController = squad;
                return;
            }
        }
    }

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
