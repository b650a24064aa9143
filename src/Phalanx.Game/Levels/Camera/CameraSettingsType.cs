namespace Phalanx.Game.Levels.Camera;

/// <summary>The named framings of the level camera.</summary>
public enum CameraSettingsType
{
    None = 0,
    Finish = 1,
    Start = 2,
    Default = 3,
    BunkerFight = 4,

    /// <summary>Optional: the boss arena in view while its boss appears and fights; without it the camera stays.</summary>
    BossFight = 5,
}
