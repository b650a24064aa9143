using Phalanx.Engine;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// A plain camera rig for scenes without the level camera: the squad moves it, and every framing request is
/// reached at once (the camera keeps the pose it was placed with).
/// </summary>
public class SquadCameraRig : Component, ICameraFraming
{
    /// <summary>The last framing asked for (0 before any).</summary>
    public int LastSettingsType { get; private set; }

    public void SetSettings(int cameraSettingsType, bool isImmedetely, Action? onComplete)
    {
        LastSettingsType = cameraSettingsType;
        onComplete?.Invoke();
    }
}
