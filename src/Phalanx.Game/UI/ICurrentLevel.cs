using Phalanx.Game.Levels;

namespace Phalanx.Game.UI;

/// <summary>What the screens read of the level being played, and the claim of its win (a world service).</summary>
public interface ICurrentLevel
{
    string SceneName { get; }

    LevelType LevelType { get; }

    /// <summary>A won result of this level opens the chest screen (boss levels).</summary>
    bool IsRewardAfterLevel { get; }

    /// <summary>Counts the claimed win: a campaign level moves the campaign on, a survive level counts for itself.</summary>
    void RecordWin();
}
