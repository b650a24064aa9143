using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Physics;

/// <summary>
/// Settings of a physics world. The defaults suit the game's metre-sized characters; a game may load its
/// own from content ("Settings/Physics") and pass them to <see cref="PhysicsWorld.Install"/>.
/// </summary>
public sealed class PhysicsSettings : SettingsAsset
{
    /// <summary>Edge of a broad-phase cell on the x–z plane; a few times the typical collider size works best.</summary>
    public float CellSize { get; set; } = 4f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>When on, bodies rest on an endless ground plane at <see cref="GroundHeight"/>.</summary>
    public bool GroundEnabled { get; set; } = true;

    public float GroundHeight { get; set; }

    /// <summary>A grounded body slower than this (linear and angular) is stopped dead.</summary>
    public float RestSpeed { get; set; } = 0.05f;

    /// <summary>Longest body integration step; longer frames are split.</summary>
    public float MaxSubstep { get; set; } = 1f / 30f;

    public int MaxSubsteps { get; set; } = 8;

    /// <summary>Layer pairs that never touch, by name: [["Bullet", "Bullet"], ...].</summary>
    public List<string[]> IgnoredLayerPairs { get; set; } = new();
}
