namespace Phalanx.Game.Core;

/// <summary>The analytics controller's start, run once remote values are known.</summary>
public interface IAnalyticsInitializer
{
    void Initialize();
}
