namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// What the squad asks of its camera rig: a named framing, at once or blended, with an optional callback when
/// it is reached. The rig's follow is done by the squad itself (it moves the rig's object).
/// </summary>
public interface ICameraFraming
{
    /// <param name="cameraSettingsType">1 finish, 2 start, 3 default play, 4 bunker fight.</param>
    void SetSettings(int cameraSettingsType, bool isImmedetely, Action? onComplete);
}
