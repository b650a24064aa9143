namespace Phalanx.Game.Levels.Camera;

/// <summary>The named framings of the level camera.</summary>
public enum CameraSettingsType
{
    None = 0,
    Finish = 1,
    Start = 2,
    Default = 3,
    BunkerFight = 4,
}
