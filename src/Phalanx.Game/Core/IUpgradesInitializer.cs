namespace Phalanx.Game.Core;

/// <summary>The upgrades controller's start, run once remote values are known.</summary>
public interface IUpgradesInitializer
{
    void Initialize();
}
