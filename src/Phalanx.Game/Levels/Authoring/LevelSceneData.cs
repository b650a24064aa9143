using Phalanx.Engine;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The level file a scene was built from and its layout, for the level's own managers.</summary>
public sealed class LevelSceneData : Component
{
    public LevelFile? Level { get; internal set; }

    public LevelLayout? Layout { get; internal set; }
}
