using Phalanx.Game.Levels;

namespace Phalanx.Game.UI;

/// <summary>What the screens read of the level being played (the level object answers it).</summary>
public interface ICurrentLevel
{
    string SceneName { get; }

    LevelType LevelType { get; }
}
