namespace Phalanx.Desktop.Tests;

/// <summary>
/// Test classes that run game worlds or listen to the game's class-wide events: the game keeps its single
/// instances and events in statics, so these run one after the other instead of side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWorldsCollection
{
    public const string Name = "Game worlds";
}
