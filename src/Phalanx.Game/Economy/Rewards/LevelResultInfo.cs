namespace Phalanx.Game.Economy.Rewards;

/// <summary>What a level reward depends on: the location index and the squad size at the end.</summary>
public sealed class LevelResultInfo
{
    public LevelResultInfo(int currentLevel, int charactersCount)
    {
        _currentLevel = currentLevel;
        _charactersCount = charactersCount;
    }

    private readonly int _currentLevel;
    private readonly int _charactersCount;

    /// <summary>The current location index of the campaign.</summary>
    public int CurrentLevel => _currentLevel;

    /// <summary>Soldiers in the squad when the level ended (0 where none is counted).</summary>
    public int CharactersCount => _charactersCount;
}
