using Phalanx.Engine;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>Marks a floor element of a level.</summary>
public sealed class MapElementFloor : Component
{
}
