namespace Phalanx.Game.UI.Hud;

/// <summary>How a damage number moves after it appears.</summary>
public enum UpdateMode
{
    /// <summary>Stays where it was first placed on screen.</summary>
    None = 0,

    /// <summary>Stays on the world point of the hit, re-projected every frame as the camera moves.</summary>
    StayInStartPosition = 1,

    /// <summary>Follows the enemy's damage-label anchor.</summary>
    FollowCharacter = 2,
}
