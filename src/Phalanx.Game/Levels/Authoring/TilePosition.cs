namespace Phalanx.Game.Levels.Authoring;

/// <summary>Three ints; see <see cref="TileInfo"/> for which axis holds what.</summary>
public readonly record struct TilePosition(int X, int Y, int Z);
