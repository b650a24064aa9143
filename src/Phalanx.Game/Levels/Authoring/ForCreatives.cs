using Phalanx.Engine;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>Marks objects kept only for promotional captures.</summary>
public sealed class ForCreatives : Component
{
}
