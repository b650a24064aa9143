using Phalanx.Engine;
using Phalanx.Game.Core;

namespace Phalanx.Game.Tests.Core.Flow;

/// <summary>Stands in for the overlay, analytics, upgrades and level progression, writing what it is asked to a shared list.</summary>
public sealed class StartupProbe : Component, ITransactionOverlay, IAnalyticsInitializer, IUpgradesInitializer, IGameCreator
{
    public List<string> Steps { get; } = new();

    public List<bool> InstantStarts { get; } = new();

    public void SetTransaction(bool isShown) => Steps.Add($"overlay {isShown} @{Time.FrameCount}");

    /// <summary>
    /// Implemented explicitly, like the one below, because both interfaces declare Initialize() and
    /// one shared method could not tell the two calls apart.
    /// </summary>
    void IAnalyticsInitializer.Initialize() => Steps.Add($"analytics @{Time.FrameCount}");

    void IUpgradesInitializer.Initialize() => Steps.Add($"upgrades @{Time.FrameCount}");

    public List<string> SurviveLevels { get; } = new();

    public void CreateSurviveLevel(Phalanx.Game.Levels.Authoring.LevelFile template) => SurviveLevels.Add(template.SceneName);

    public void CreateLocationLevel(bool instantStart)
    {
        InstantStarts.Add(instantStart);
        Steps.Add($"create game @{Time.FrameCount}");
    }
}
