using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Camera;

/// <summary>One framing: where the camera sits inside its rig, and how the blend to it runs.</summary>
public sealed class CameraPositionSettings
{
    public CameraSettingsType Type { get; set; }

    /// <summary>When set, its local position and rotation are the target (scene data, not read from files).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public SceneObject? Anchor { get; set; }

    /// <summary>Blend shape over [0, 1]; linear when absent.</summary>
    public Curve? Curve { get; set; }

    [Range(0, 60)]
    public float Duration { get; set; } = 1f;

    public Vector3 TargetPosition { get; set; }

    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;
}
