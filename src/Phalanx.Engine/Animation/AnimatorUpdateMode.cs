namespace Phalanx.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops at time scale 0.</summary>
    Normal,

    /// <summary>Real frame time: keeps playing while the game is paused (menus, the perk offer).</summary>
    UnscaledTime,
}
