using Phalanx.Engine;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>Marks the object that holds a level's floor elements.</summary>
public sealed class LevelFloorUpdater : Component
{
}
