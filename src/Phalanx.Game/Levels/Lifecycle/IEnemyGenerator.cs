namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>What a survive level asks of its scene's wave generator.</summary>
public interface IEnemyGenerator
{
    /// <summary>Experience all the stages' enemies are worth together.</summary>
    float MaxPossibleExp { get; }

    void Initialize();

    void Deinitialize();
}
