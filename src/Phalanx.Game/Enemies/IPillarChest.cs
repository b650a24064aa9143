using Phalanx.Engine;

namespace Phalanx.Game.Enemies;

/// <summary>
/// What a pillar needs of the chest it carries: its object (shown only when the chest holds coins) and the
/// moment it is taken. The map-object chest provides it.
/// </summary>
public interface IPillarChest
{
    event Action? OnTaken;

    SceneObject SceneObject { get; }
}
