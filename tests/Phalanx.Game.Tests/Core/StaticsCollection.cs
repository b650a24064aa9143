namespace Phalanx.Game.Tests.Core;

/// <summary>Tests that touch the game's statics (saved values, game events, single instances) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
    public const string Name = "Statics";
}
