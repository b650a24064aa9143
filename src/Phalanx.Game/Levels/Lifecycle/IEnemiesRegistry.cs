namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// What a level asks of its scene's enemy registry (<see cref="Enemies.EnemiesController"/>): set-up with the HP
/// coefficient, waking, stopping and the killed share.
/// </summary>
public interface IEnemiesRegistry
{
    void Initialize(float hpCoefficient);

    void Activate();

    void Deinitialize();

    /// <summary>Share of the level's enemies killed, 0 to 1.</summary>
    float Percent();
}
