using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Camera;

/// <summary>The framings of a level camera and its count-dependent range; levels name one by path.</summary>
public sealed class CameraFramingSettings : SettingsAsset, IContentValidation
{
    public const string DEFAULT_PATH = "Settings/Levels/Camera/Default";

    public List<CameraPositionSettings> Settings { get; set; } = new();

    /// <summary>How the camera shakes on explosions and boss hits.</summary>
    public CameraShakeSettings Shake { get; set; } = new();

    [Range(0, 179)]
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Squad size of the farthest framing in count-dependent mode.</summary>
    [Range(1, 1000)]
    public int MaxCount { get; set; } = 10;

    /// <summary>Maps the squad-size quotient to the blend factor between the lowest and highest framings.</summary>
    public Curve? Curve { get; set; }

    public Vector3 LowestPosition { get; set; }

    public Quaternion LowestRotation { get; set; } = Quaternion.Identity;

    public Vector3 HighestPosition { get; set; }

    public Quaternion HighestRotation { get; set; } = Quaternion.Identity;

    public void Validate(ContentValidation validation)
    {
        // The squad asks for these four; a missing one would fail mid-level.
        foreach (var type in new[] { CameraSettingsType.Start, CameraSettingsType.Default, CameraSettingsType.BunkerFight, CameraSettingsType.Finish })
        {
            validation.Require(Settings.Exists(s => s.Type == type), "settings", $"needs a {type} framing");
        }
    }
}
